using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using Vantor;

namespace tumbark.content
{
    /// <summary>
    /// The track items of the castle area: enemy squads standing on the road, the side areas that hold
    /// the steering back at the road's edges, and pressure plates that start a spike trap. Positions are
    /// local to the module.
    /// </summary>
    public static class CastleItems
    {
        /// <summary>Squads reach across the whole road and look often, so an army passing by always meets them.</summary>
        public const float SquadRadius = 7.5f;
        public const float SquadSearchSeconds = 0.25f;
        public const float RoadHalfWidth = 5f;

        static AnimatorController _spikeTrap;

        /// <summary>
        /// A block of <paramref name="cols"/> × <paramref name="rows"/> enemies facing the army, centred on
        /// <paramref name="center"/>. Their capsules stay off in a module template until the module is placed.
        /// </summary>
        public static List<EnemyController> BuildSquad(GameObject module, Vector3 center, int cols, int rows, float spacing = 1.1f,
            int id = -1, float radius = SquadRadius, float circleTime = SquadSearchSeconds, bool capsulesOff = true)
        {
            var squad = CastleLook.Child(module, "Squad", center);
            CastleLook.Part(squad, "Rug", Mesh.RoundedBox, CastleLook.Rug, new Vector3(0, 0.01f, 0),
                new Vector3(cols * spacing + 0.8f, 0.02f, rows * spacing + 0.8f));
            var list = new List<EnemyController>();
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    // Every other row is shifted by half a step, so the squad reads as a crowd.
                    float x = (c - (cols - 1) / 2f) * spacing + (r % 2 == 1 ? spacing * 0.25f : 0f);
                    var go = CastleLook.Child(squad, "Enemy", new Vector3(x, 0.05f, (r - (rows - 1) / 2f) * spacing), Rotations.Euler(0, 180f, 0));
                    UnitTemplates.EnemyBody(go);
                    var e = go.GetComponent<EnemyController>();
                    e.state = State.Attack_1;
                    e.id = id;
                    e.radius = radius;
                    e.circleTime = circleTime;
                    if (capsulesOff) go.GetComponent<CharacterController>().enabled = false;
                    list.Add(e);
                }
            return list;
        }

        /// <summary>Three strips across a stretch of road: the left edge stops steering left, the right edge right, the middle frees it again.</summary>
        public static List<ColliderArea> BuildSideAreas(GameObject module, float z, float length, float edge = 1.6f)
        {
            var root = CastleLook.Child(module, "SideAreas", new Vector3(0, 0, z));
            var list = new List<ColliderArea>();
            float middle = (RoadHalfWidth - edge) * 2f;
            (string name, float x, float width, MoveType type)[] strips =
            {
                ("EdgeLeft", -RoadHalfWidth + edge / 2f, edge, MoveType.StopLeft),
                ("Middle", 0f, middle, MoveType.None),
                ("EdgeRight", RoadHalfWidth - edge / 2f, edge, MoveType.StopRight),
            };
            foreach (var s in strips)
            {
                var go = CastleLook.Child(root, s.name, new Vector3(s.x, 1f, 0));
                CastleLook.Trigger(go, new Vector3(s.width, 2f, length));
                var area = go.AddComponent<ColliderArea>();
                area.moveType = s.type;
                list.Add(area);
                if (s.type == MoveType.None) continue;
                // Hazard chevrons painted along the edge.
                for (float dz = -length / 2f + 0.6f; dz < length / 2f; dz += 1.4f)
                    CastleLook.Part(go, "Chevron", Mesh.Cube, dz % 2.8f < 1.4f ? "#FFC83D" : "#2E2F3A", new Vector3(0, -0.985f, dz),
                        new Vector3(s.width * 0.8f, 0.01f, 0.7f));
            }
            return list;
        }

        /// <summary>
        /// A pressure plate at <paramref name="plate"/> and a row of spikes at <paramref name="spikes"/>
        /// that the first unit to step on the plate sets rising and falling.
        /// </summary>
        public static TriggerController BuildPlateTrap(GameObject module, Vector3 plate, Vector3 spikes, float spikeWidth = 4f)
        {
            var root = CastleLook.Child(module, "Plate", plate);
            CastleLook.Trigger(root, new Vector3(1.8f, 1.2f, 1.8f), new Vector3(0, 0.6f, 0));
            var tc = root.AddComponent<TriggerController>();
            CastleLook.Part(root, "Frame", Mesh.Cube, CastleLook.StoneDark, new Vector3(0, 0.03f, 0), new Vector3(2f, 0.06f, 2f));
            // Turned so the top's local z points up: pressing it slides it down.
            var slot = CastleLook.Child(root, "Slot", new Vector3(0, 0.02f, 0), Rotations.Euler(-90f, 0, 0));
            var top = CastleLook.Child(slot, "Top", Vector3.Zero);
            CastleLook.Part(top, "Mesh", Mesh.Cube, "#F0524A", new Vector3(0, 0, 0.1f), new Vector3(1.6f, 1.6f, 0.2f));
            CastleLook.Part(top, "Mark", Mesh.Cube, "#FFC83D", new Vector3(0, 0, 0.205f), new Vector3(0.9f, 0.25f, 0.01f));
            tc.trigger = top.transform;

            var trap = CastleLook.Child(module, "SpikeTrap", spikes);
            CastleLook.Part(trap, "Bed", Mesh.Cube, CastleLook.Iron, new Vector3(0, 0.02f, 0), new Vector3(spikeWidth, 0.04f, 1.2f));
            var blades = CastleLook.Child(trap, "Spikes", new Vector3(0, -0.9f, 0));
            CastleLook.Trigger(blades, new Vector3(spikeWidth, 0.7f, 1f), new Vector3(0, 0.35f, 0));
            blades.tag = "Obstacle";
            int count = Math.Max(2, (int)(spikeWidth / 0.5f));
            for (int i = 0; i < count; i++)
                for (int j = -1; j <= 1; j++)
                    CastleLook.Part(blades, "Spike", Mesh.Cone, "#D3DCE6", new Vector3((i - (count - 1) / 2f) * 0.5f, 0.35f, j * 0.35f),
                        new Vector3(0.28f, 0.7f, 0.28f), shadow: true);
            var animator = trap.AddComponent<Animator>();
            animator.runtimeAnimatorController = SpikeTrapController;
            animator.enabled = false; // the plate switches it on
            tc.animators.Add(animator);
            return tc;
        }

        /// <summary>Spikes shoot up, hold, sink, and again, for as long as the level lasts.</summary>
        public static AnimatorController SpikeTrapController => _spikeTrap ??= MakeSpikeTrap();

        static AnimatorController MakeSpikeTrap()
        {
            var clip = new AnimationClip("SpikesCycle", 2.2f, true);
            clip.AddCurve("Spikes", AnimatedProperty.LocalPosition)
                .Key(0f, new Vector3(0, -0.9f, 0))
                .Key(0.15f, new Vector3(0, 0f, 0))
                .Key(1.1f, new Vector3(0, 0f, 0))
                .Key(1.5f, new Vector3(0, -0.9f, 0))
                .Key(2.2f, new Vector3(0, -0.9f, 0));
            var c = new AnimatorController("SpikeTrap");
            c.baseLayer.defaultState = c.AddState("Cycle", clip);
            return c;
        }
    }
}
