/*
 * Builds what a unit meets on the road besides gates and hazards: grids of recruits, jump ramps,
 * boost stretches and bombs. Each builder reads one ModuleItem, places its objects through
 * ModuleContext.Child and leaves the behaviour to the tags, names and components it sets. Boost
 * lays both of its ends with Pad. Recruits and Boost also check their input and throw
 * ModuleItemException when a grid or stretch cannot be laid out.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using Vantor;

namespace tumbark.content
{
    public static partial class TrackItems
    {
        /// <summary>
        /// Idle units waiting to join: {"x", "z", "cols": 3, "rows": 1, "spacing": 1.2, "idleDie": false, "id": -1}.
        /// With id −1 a recruit takes the player's skin.
        /// </summary>
        static void Recruits(ModuleItem item, ModuleContext m)
        {
            int cols = item.Int("cols", 3), rows = item.Int("rows", 1);
            if (cols < 1 || rows < 1) throw new ModuleItemException("cols", "cols and rows must be 1 or more");
            // Limits the grid before the loops start, since each cell becomes a complete player
            // body.
            if (cols * rows > ModuleItem.MaxUnits) throw new ModuleItemException("cols", $"cols × rows is {cols * rows}; an item stands at most {ModuleItem.MaxUnits} units");
            float spacing = item.Float("spacing", 1.2f);
            bool idleDie = item.Bool("idleDie");
            int id = item.Int("id", -1);
            var origin = item.Position();
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    // Centres the grid on the item's position: three columns at spacing 1.2 stand
                    // at -1.2, 0 and 1.2, and two at -0.6 and 0.6. Rows are spread along z in the
                    // same way.
                    var p = origin + new Vector3((c - (cols - 1) / 2f) * spacing, 0f, (r - (rows - 1) / 2f) * spacing);
                    // The whole capsule must fit on the road, so its radius comes off the half
                    // width. Each unit is tested because columns and spacing can push the outer
                    // ones off even when the item's own x is well inside.
                    if (MathF.Abs(p.X) > RoadHalfWidth - UnitTemplates.CapsuleRadius)
                        throw new ModuleItemException("x", $"a recruit at x = {p.X:0.##} stands off the road (±{RoadHalfWidth - UnitTemplates.CapsuleRadius:0.##})");
                    var unit = m.Child("Recruit", p);
                    // Half a turn about the vertical axis, so recruits face the opposite way to an
                    // unrotated object.
                    unit.transform.localRotation = Rotations.Euler(0f, 180f, 0f);
                    // Has to come before the lines below, which use the unit's PlayerController
                    // and CharacterController without a null check.
                    UnitTemplates.PlayerBody(unit, State.Idle, capsule: true);
                    var pc = unit.GetComponent<PlayerController>();
                    pc.idleDie = idleDie;
                    pc.id = id;
                    // The module switches the capsule on once it stands in place.
                    unit.GetComponent<CharacterController>().enabled = false;
                }
        }

        /// <summary>A ramp that makes a unit jump: {"x", "z", "width": 4, "length": 3, "height": 0.9}.</summary>
        static void Ramp(ModuleItem item, ModuleContext m)
        {
            float w = item.Float("width", 4f), l = item.Float("length", 3f), h = item.Float("height", 0.9f);
            var at = m.Child("Ramp", item.Position());
            TrackLook.Part(at, "Wedge", Mesh.Wedge, TrackLook.Boost, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, l));
            // The arrow is tilted to the ramp's incline: with the defaults atan2(0.9, 3) is about
            // 16.7 degrees, converted because Euler takes degrees. Slope repeats the same angle
            // below, so a change to one needs a change to the other.
            TrackLook.Part(at, "Arrow", Mesh.Cube, TrackLook.BoostArrow, new Vector3(0f, h / 2f + 0.02f, 0f), new Vector3(w * 0.5f, 0.02f, l * 0.9f),
                Rotations.Euler(-MathF.Atan2(h, l) * 180f / MathF.PI, 0f, 0f));
            var slope = GameObject.CreateTemplate("Slope");
            slope.transform.SetParent(at.transform, false);
            slope.tag = "Jump";
            // Lowered by 0.12, half the slab's thickness, so that its upper face lies close to the
            // visible incline instead of above it.
            slope.transform.localPosition = new Vector3(0f, h / 2f - 0.12f, 0f);
            slope.transform.localRotation = Rotations.Euler(-MathF.Atan2(h, l) * 180f / MathF.PI, 0f, 0f);
            var box = slope.AddComponent<BoxCollider>();
            // The depth is the length of the incline, not of its footprint: about 3.13 for a ramp
            // 3 long and 0.9 high. With l alone the box would stop short of both ends.
            box.size = new Vector3(w, 0.24f, MathF.Sqrt(l * l + h * h));
        }

        /// <summary>A boost stretch: {"from": -8, "to": 8}. Its start pad sets the army boosting, its end pad stops it.</summary>
        static void Boost(ModuleItem item, ModuleContext m)
        {
            float from = item.Float("from"), to = item.Float("to");
            // Equal values are refused as well, because the start and end pads would then lie in
            // the same place.
            if (to <= from) throw new ModuleItemException("to", $"the boost must end ({to}) after it starts ({from})");
            Pad(m, "BeginBoosting", from, TrackLook.Boost);
            Pad(m, "EndBoosting", to, TrackLook.RoadEdge);
            // Chevrons start 2.5 after the first pad and stop at least 1 before the last. From -8
            // to 8 they stand at -5.5, -3, -0.5, 2 and 4.5; a stretch of 3.5 or less gets none.
            for (float z = from + 2.5f; z < to - 1f; z += 2.5f)
            {
                var chevron = m.Child("Chevron", new Vector3(0f, 0.02f, z));
                // Two strokes mirrored in both offset and turn meet as a V.
                foreach (float s in new[] { -1f, 1f })
                    TrackLook.Part(chevron, "Stroke", Mesh.Cube, TrackLook.BoostArrow, new Vector3(s * 0.7f, 0f, 0f), new Vector3(1.8f, 0.02f, 0.45f), Rotations.Euler(0f, s * 35f, 0f));
            }
        }

        /// <summary>
        /// Lays one strip across nearly the full road. Name, place and colour are all that tell a
        /// start pad from an end pad, as no tag or component set here marks which is which, so take
        /// care when renaming.
        /// </summary>
        static void Pad(ModuleContext m, string name, float z, string hex)
        {
            var pad = m.Child(name, new Vector3(0f, 0.04f, z));
            var box = pad.AddComponent<BoxCollider>();
            box.size = new Vector3(RoadHalfWidth * 2f - 0.2f, 0.08f, 1.2f);
            TrackLook.Part(pad, "Plate", Mesh.Cube, hex, Vector3.Zero, new Vector3(RoadHalfWidth * 2f - 0.2f, 0.08f, 1.2f));
        }

        /// <summary>A bomb that blows up when a unit touches it: {"x", "z", "radius": 3}.</summary>
        static void Bomb(ModuleItem item, ModuleContext m)
        {
            var go = m.Child("Bomb", item.Position());
            go.tag = CanonBoom.BoomTag;
            var sphere = go.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            // This is only the distance at which the bomb is touched; the reach of the blast is
            // the separate boom.radius below, 3 by default.
            sphere.radius = 0.7f;
            sphere.center = new Vector3(0f, 0.7f, 0f);
            TrackLook.Part(go, "Shell", Mesh.Sphere, TrackLook.Bomb, new Vector3(0f, 0.7f, 0f), new Vector3(1.3f, 1.3f, 1.3f), shadow: true);
            TrackLook.Part(go, "Band", Mesh.Cylinder, TrackLook.Hazard, new Vector3(0f, 0.7f, 0f), new Vector3(1.34f, 0.16f, 1.34f));
            TrackLook.Part(go, "Fuse", Mesh.Cylinder, TrackLook.Wood, new Vector3(0f, 1.45f, 0f), new Vector3(0.12f, 0.35f, 0.12f));
            var spark = GameObject.CreateTemplate("Spark");
            spark.transform.SetParent(go.transform, false);
            spark.transform.localPosition = new Vector3(0f, 1.65f, 0f);
            var e = spark.AddComponent<ParticleEmitter>();
            e.loop = true;
            e.rateOverTime = 18f;
            e.startColor = Color.Hex("#FFB020");
            e.endTint = Color.Hex("#F0524A");
            e.startLifetime = 0.4f;
            e.startSpeed = 1.5f;
            e.spreadAngle = 60f;
            e.startSize = 0.14f;
            e.endSize = 0.02f;
            var boom = go.AddComponent<CanonBoom>();
            boom.radius = item.Float("radius", 3f);
            boom.auto = false;
        }
    }
}
