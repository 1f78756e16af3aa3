/*
 * Builds the hazards of a module: wall, spinning blade, swinging hammer, rolling log and spike
 * strip. Each builder makes a parent that holds the position, adds one or more tagged triggers
 * through Obstacle, and hangs visible parts on them through TrackLook.Part, which adds no
 * collider. Where a hazard moves, its motion component sits on a parent of the trigger, so what is
 * seen and what is touched move as one.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;

namespace tumbark.content
{
    public static partial class TrackItems
    {
        public const string ObstacleTag = "Obstacle";

        /// <summary>An obstacle part: a trigger that kills a unit, or breaks when the army is boosting.</summary>
        static GameObject Obstacle(GameObject parent, string name, Vector3 localPosition, Vector3 size, Vector3 center)
        {
            var go = GameObject.CreateTemplate(name);
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = localPosition;
            go.tag = ObstacleTag;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = size;
            // The offset lets an object keep its origin on the ground while its box stands above
            // it. The hammer head passes zero, because its origin is its own middle.
            box.center = center;
            return go;
        }

        /// <summary>A block across part of the road: {"x", "z", "width": 3, "height": 1.6}.</summary>
        static void Wall(ModuleItem item, ModuleContext m)
        {
            float w = item.Float("width", 3f), h = item.Float("height", 1.6f);
            // Checked before anything is built, as these values become the collider's size and the
            // block's scale.
            if (w <= 0f || h <= 0f) throw new ModuleItemException("width", "width and height must be above 0");
            var at = m.Child("Barrier", item.Position());
            var wall = Obstacle(at, "Wall", Vector3.Zero, new Vector3(w, h, 0.7f), new Vector3(0f, h / 2f, 0f));
            TrackLook.Part(wall, "Block", Mesh.RoundedBox, TrackLook.Hazard, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, 0.7f));
            // One stripe for each full 0.9 of width, and at least one: the default width of 3
            // gives 3, and a width of 0.5 still gives 1.
            int stripes = Math.Max(1, (int)(w / 0.9f));
            for (int i = 0; i < stripes; i++)
            {
                // Centres the stripes in equal slots: a width of 3 with 3 stripes gives -1, 0 and
                // 1. The z of -0.36 below puts them just in front of the block's face at -0.35,
                // where they stay visible.
                float x = -w / 2f + (i + 0.5f) * w / stripes;
                TrackLook.Part(wall, "Stripe", Mesh.Cube, TrackLook.HazardStripe, new Vector3(x, h * 0.55f, -0.36f), new Vector3(w / stripes * 0.45f, h * 0.7f, 0.02f), Rotations.Euler(0f, 0f, 30f));
            }
        }

        /// <summary>A bar spinning flat over the road: {"x", "z", "radius": 2.2, "speed": 180}.</summary>
        static void Blade(ModuleItem item, ModuleContext m)
        {
            float r = item.Float("radius", 2.2f);
            var at = m.Child("Blade", item.Position());
            var hub = Obstacle(at, "Hub", Vector3.Zero, new Vector3(0.6f, 1.2f, 0.6f), new Vector3(0f, 0.6f, 0f));
            TrackLook.Part(hub, "Post", Mesh.Cylinder, TrackLook.SteelDark, new Vector3(0f, 0.55f, 0f), new Vector3(0.5f, 1.1f, 0.5f));
            // The bar hangs on its own child so that Spinner turns it while the hub and its post,
            // under the outer parent, stand still. Both are obstacles.
            var rotor = m.Child("Rotor", Vector3.Zero, at.transform);
            var spin = rotor.AddComponent<Spinner>();
            spin.speed = item.Float("speed", 180f);
            // The bar reaches r to either side, 4.4 from end to end by default. Its trigger spans
            // heights 0.5 to 1, taller than the 0.18 of visible steel, so a change to one does not
            // change the other.
            var bar = Obstacle(rotor, "Bar", Vector3.Zero, new Vector3(r * 2f, 0.5f, 0.4f), new Vector3(0f, 0.75f, 0f));
            TrackLook.Part(bar, "Steel", Mesh.Cube, TrackLook.Steel, new Vector3(0f, 0.75f, 0f), new Vector3(r * 2f, 0.18f, 0.4f));
            // Each tip is 0.5 long and centred 0.25 inside the end, so it finishes flush with the
            // bar. It is slightly thicker than the steel, which keeps their faces from coinciding.
            foreach (float s in new[] { -1f, 1f })
                TrackLook.Part(bar, "Tip", Mesh.Cube, TrackLook.Hazard, new Vector3(s * (r - 0.25f), 0.75f, 0f), new Vector3(0.5f, 0.22f, 0.46f));
            TrackLook.Part(bar, "Cap", Mesh.Cylinder, TrackLook.Hazard, new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.16f, 0.7f));
        }

        /// <summary>A hammer on a frame swinging across the road: {"z", "swing": 55, "period": 2, "phase": 0}.</summary>
        static void Hammer(ModuleItem item, ModuleContext m)
        {
            // The pivot is at 5.2 and the head hangs 4.3 below it, so at rest the head's centre is
            // at 0.9 and its 1.1 high block clears the ground by 0.35. Change the two together.
            const float top = 5.2f, arm = 4.3f;
            var at = m.Child("HammerFrame", new Vector3(item.Float("x"), 0f, item.Float("z")));
            // At 5.3 from the middle and 0.5 wide, the pillars start at 5.05, just outside the
            // road's edge. They are looks only and get no collider.
            foreach (float s in new[] { -1f, 1f })
                TrackLook.Part(at, "Pillar", Mesh.RoundedBox, TrackLook.Wood, new Vector3(s * (RoadHalfWidth + 0.3f), top / 2f, 0f), new Vector3(0.5f, top, 0.5f));
            TrackLook.Part(at, "Beam", Mesh.RoundedBox, TrackLook.WoodDark, new Vector3(0f, top, 0f), new Vector3(RoadHalfWidth * 2f + 1.2f, 0.45f, 0.5f));
            var pivot = m.Child("Pivot", new Vector3(0f, top, 0f), at.transform);
            var swing = pivot.AddComponent<Swinger>();
            swing.amplitude = item.Float("swing", 55f);
            swing.period = item.Float("period", 2f);
            swing.phase = item.Float("phase");
            // Turning about the axis that runs along the road makes the head swing from side to
            // side across it.
            swing.axis = Vectors.Forward;
            // Lowered by half its length so that its upper end stays at the pivot. Arm and head
            // are both children of the pivot and follow its swing.
            TrackLook.Part(pivot, "Arm", Mesh.Cube, TrackLook.SteelDark, new Vector3(0f, -arm / 2f, 0f), new Vector3(0.16f, arm, 0.16f));
            var head = Obstacle(pivot, "Head", new Vector3(0f, -arm, 0f), new Vector3(1.5f, 1.1f, 1.1f), Vector3.Zero);
            TrackLook.Part(head, "Block", Mesh.RoundedBox, TrackLook.Wood, Vector3.Zero, new Vector3(1.5f, 1.1f, 1.1f), shadow: true);
            foreach (float s in new[] { -1f, 1f })
                TrackLook.Part(head, "Band", Mesh.Cube, TrackLook.SteelDark, new Vector3(s * 0.55f, 0f, 0f), new Vector3(0.14f, 1.14f, 1.14f));
        }

        /// <summary>A log rolling to and fro across the road: {"z", "range": 3.2, "period": 3, "phase": 0}.</summary>
        static void Roller(ModuleItem item, ModuleContext m)
        {
            var at = m.Child("Roller", new Vector3(item.Float("x"), 0f, item.Float("z")));
            // The Slider goes on the parent, so the log's trigger and its parts travel together.
            // The next line fetches this same component to set the rest.
            at.AddComponent<Slider>().range = item.Float("range", 3.2f);
            var s = at.GetComponent<Slider>();
            s.period = item.Float("period", 3f);
            s.phase = item.Float("phase");
            var log = Obstacle(at, "Log", Vector3.Zero, new Vector3(2.6f, 1f, 1f), new Vector3(0f, 0.5f, 0f));
            // The quarter turn about z lays the cylinder across the road, so its y scale of 2.6
            // runs along x and matches the trigger's width.
            TrackLook.Part(log, "Wood", Mesh.Cylinder, TrackLook.Wood, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 2.6f, 1f), Rotations.Euler(0f, 0f, 90f));
            foreach (float x in new[] { -1.31f, 1.31f })
                TrackLook.Part(log, "Ring", Mesh.Cylinder, TrackLook.WoodDark, new Vector3(x, 0.5f, 0f), new Vector3(0.8f, 0.04f, 0.8f), Rotations.Euler(0f, 0f, 90f));
        }

        /// <summary>
        /// Each spike is an object of its own, so this bounds how many objects one item can create.
        /// </summary>
        const int MaxSpikes = 2000;

        /// <summary>A strip of floor spikes: {"x", "z", "width": 4, "depth": 1}.</summary>
        static void Spikes(ModuleItem item, ModuleContext m)
        {
            float w = item.Float("width", 4f), d = item.Float("depth", 1f);
            var at = m.Child("SpikeStrip", item.Position());
            var strip = Obstacle(at, "Spikes", Vector3.Zero, new Vector3(w, 0.6f, d), new Vector3(0f, 0.3f, 0f));
            TrackLook.Part(strip, "Base", Mesh.Cube, TrackLook.SteelDark, new Vector3(0f, 0.05f, 0f), new Vector3(w, 0.1f, d));
            // One spike for each full 0.6 in either direction, at least one: the default 4 × 1
            // strip gives 6 × 1.
            int nx = Math.Max(1, (int)(w / 0.6f)), nz = Math.Max(1, (int)(d / 0.6f));
            // Multiplied as long because the product of two large counts could overflow int and
            // slip under the limit. The check has to come before the loops that create the spikes.
            if ((long)nx * nz > MaxSpikes) throw new ModuleItemException("width", $"a strip of {w} × {d} holds {(long)nx * nz} spikes; at most {MaxSpikes}");
            // Spikes stand in the middle of equal cells: with a width of 4 and 6 columns, x runs
            // from about -1.67 to 1.67, so the outer ones stay inside the strip.
            for (int i = 0; i < nx; i++)
                for (int k = 0; k < nz; k++)
                    TrackLook.Part(strip, "Spike", Mesh.Cone, TrackLook.Steel,
                        new Vector3(-w / 2f + (i + 0.5f) * w / nx, 0.35f, -d / 2f + (k + 0.5f) * d / nz), new Vector3(0.32f, 0.55f, 0.32f));
        }
    }
}
