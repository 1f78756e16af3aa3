/*
 * Builds the ground of a module and ties item kind names to the builders of this class.
 * RegisterKinds hands each builder to ModuleItems as a delegate, so it must run before items of
 * those kinds are built. BuildRoad lays road, banks and optional walls around z = 0, then lets
 * Scenery scatter trees and rocks from a seed that Hash derives from the module root's name.
 * BuildKey stands apart: it dresses an object it is given as the key pickup.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;

namespace tumbark.content
{
    /// <summary>The item kinds of the track itself, and the road every module stands on.</summary>
    public static partial class TrackItems
    {
        /// <summary>
        /// Distance from the centre line to the road's edge. Gates, pads, banks, walls and the
        /// recruits' limit are placed from it, but GateWidth is a number of its own and would have
        /// to be adjusted by hand.
        /// </summary>
        public const float RoadHalfWidth = 5f;
        public const float WallHeight = 0.9f;

        /// <summary>Registers gates, recruits, obstacles, ramps, boost pads, bombs and scenery.</summary>
        public static void RegisterKinds()
        {
            // A new kind needs a builder with these same two parameters and a line here.
            ModuleItems.Register("gates", Gates);
            ModuleItems.Register("recruits", Recruits);
            ModuleItems.Register("wall", Wall);
            ModuleItems.Register("blade", Blade);
            ModuleItems.Register("hammer", Hammer);
            ModuleItems.Register("roller", Roller);
            ModuleItems.Register("spikes", Spikes);
            ModuleItems.Register("ramp", Ramp);
            ModuleItems.Register("boost", Boost);
            ModuleItems.Register("bomb", Bomb);
            ModuleItems.Register("trees", Trees);
        }

        /// <summary>The road of the module's length, with its edge stripes, side walls and grass banks.</summary>
        public static void BuildRoad(ModuleContext m, bool walls, string theme)
        {
            // m.length is half of the road's extent: a value of 20 lays 40 of road, from z = -20
            // to 20.
            float len = m.length * 2f;
            // Sunk by half its thickness so that the top of the road is at y = 0, the level from
            // which items measure their heights.
            var road = m.Child("Road", new Vector3(0f, -0.5f, 0f));
            var box = road.AddComponent<BoxCollider>();
            box.size = new Vector3(RoadHalfWidth * 2f, 1f, len);
            TrackLook.Part(road, "Surface", Mesh.Cube, TrackLook.Road, Vector3.Zero, new Vector3(RoadHalfWidth * 2f, 1f, len));
            // Heights here are relative to the road's centre, whose top face is at 0.5. The
            // stripes at 0.52 and the seams at 0.515 sit just above it, so they are not hidden in
            // the surface.
            foreach (float side in new[] { -1f, 1f })
                TrackLook.Part(road, side < 0 ? "EdgeL" : "EdgeR", Mesh.Cube, TrackLook.RoadEdge,
                    new Vector3(side * (RoadHalfWidth - 0.35f), 0.52f, 0f), new Vector3(0.3f, 0.02f, len));
            // Seams across the road every few metres, so the run reads as motion.
            for (float z = -m.length + 2f; z < m.length; z += 4f)
                TrackLook.Part(road, "Seam", Mesh.Cube, TrackLook.RoadSeam, new Vector3(0f, 0.515f, z), new Vector3(RoadHalfWidth * 2f - 1.4f, 0.02f, 0.18f));

            foreach (float side in new[] { -1f, 1f })
            {
                // A bank is 7 wide and centred 3.5 past the edge, so it runs from 5 to 12 without
                // a gap. Its grass tops out at -0.45 + 0.25 = -0.2, the height at which trees are
                // planted.
                var bank = m.Child(side < 0 ? "BankL" : "BankR", new Vector3(side * (RoadHalfWidth + 3.5f), -0.45f, 0f));
                TrackLook.Part(bank, "Grass", Mesh.Cube, TrackLook.Grass, Vector3.Zero, new Vector3(7f, 0.5f, len));
                TrackLook.Part(bank, "Cliff", Mesh.Cube, TrackLook.Cliff, new Vector3(0f, -0.6f, 0f), new Vector3(6.8f, 0.8f, len));
                // Skips this side's wall only; the banks are built either way.
                if (!walls) continue;
                // Half of the wall's 0.5 thickness is added to the edge, so its inner face stands
                // exactly at the road's edge and takes no width from it.
                var wall = m.Child(side < 0 ? "WallL" : "WallR", new Vector3(side * (RoadHalfWidth + 0.25f), WallHeight / 2f, 0f));
                var wc = wall.AddComponent<BoxCollider>();
                wc.size = new Vector3(0.5f, WallHeight, len);
                TrackLook.Part(wall, "Stone", Mesh.Cube, TrackLook.Wall, Vector3.Zero, new Vector3(0.5f, WallHeight, len));
                TrackLook.Part(wall, "Cap", Mesh.Cube, TrackLook.WallTop, new Vector3(0f, WallHeight / 2f + 0.05f, 0f), new Vector3(0.6f, 0.1f, len));
            }
            // Scenery is left out for "none" alone; another theme, or null, gets it. Modules with
            // the same root name and length get the same layout.
            if (theme != "none") Scenery(m, Hash(m.root.name));
        }

        /// <summary>Trees and rocks on the banks, placed the same way every time for a module.</summary>
        static void Scenery(ModuleContext m, uint seed)
        {
            // The generator would stay at zero for ever if it started there, so the lowest bit is
            // forced on. Seeds that differ only in that bit, such as 6 and 7, give the same
            // scenery.
            uint s = seed | 1u;
            // One xorshift step; its low 24 bits divided by 2^24 give a value from 0 up to but not
            // including 1. A float holds 24 bits exactly, so rounding cannot produce 1.
            float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFFFF) / (float)0x1000000; }
            // One tree or rock for each full 4 of half length: 20 gives 5, and less than 4 gives
            // none.
            int count = (int)(m.length / 4f);
            for (int i = 0; i < count; i++)
            {
                // The order of the Next calls is part of the layout: adding, removing or moving
                // one shifts everything placed after it.
                float side = Next() < 0.5f ? -1f : 1f;
                // Gives 6.6 to 11 from the middle, clear of the walls and inside the bank's outer
                // edge at 12.
                float x = side * (RoadHalfWidth + 1.6f + Next() * 4.4f);
                float z = -m.length + 1f + Next() * (m.length * 2f - 2f);
                if (Next() < 0.75f) Tree(m, new Vector3(x, -0.2f, z), 0.8f + Next() * 0.6f);
                else TrackLook.Part(m.root, "Rock", Mesh.LowSphere, TrackLook.Rock, new Vector3(x, -0.1f, z), new Vector3(1.1f, 0.6f, 0.9f) * (0.7f + Next()));
            }
        }

        /// <summary>
        /// Offsets and scales are both multiplied by size, so crown and top keep their place on the
        /// trunk however large the tree is.
        /// </summary>
        static void Tree(ModuleContext m, Vector3 at, float size)
        {
            var tree = m.Child("Tree", at);
            TrackLook.Part(tree, "Trunk", Mesh.Cylinder, TrackLook.Trunk, new Vector3(0f, 0.6f * size, 0f), new Vector3(0.35f, 1.2f, 0.35f) * size);
            TrackLook.Part(tree, "Crown", Mesh.Cone, TrackLook.Leaves, new Vector3(0f, 1.9f * size, 0f), new Vector3(1.6f, 2f, 1.6f) * size, shadow: true);
            TrackLook.Part(tree, "Top", Mesh.Cone, TrackLook.LeavesLight, new Vector3(0f, 2.7f * size, 0f), new Vector3(1.1f, 1.4f, 1.1f) * size);
        }

        /// <summary>Extra trees: {"side": -1|1, "z": …, "size": …}.</summary>
        static void Trees(ModuleItem item, ModuleContext m)
        {
            // Only the sign of side counts, with zero taken as positive, so -5 and -1 mean the
            // same. The distance comes from offset: the default of 3 plants the tree at x = ±8.
            float side = item.Float("side", 1f) < 0f ? -1f : 1f;
            Tree(m, new Vector3(side * (RoadHalfWidth + item.Float("offset", 3f)), -0.2f, item.Float("z")), item.Float("size", 1f));
        }

        /// <summary>
        /// FNV-1a over the string's UTF-16 characters, relying on unsigned multiplication to wrap.
        /// string.GetHashCode would not do, because .NET varies it between processes and the
        /// scenery must repeat. Null hashes like an empty string.
        /// </summary>
        static uint Hash(string text)
        {
            uint h = 2166136261;
            foreach (char c in text ?? "") { h ^= c; h *= 16777619; }
            return h;
        }

        /// <summary>The key pickup: a gold key turning above the road, picked up by a unit's capsule.</summary>
        public static void BuildKey(GameObject key)
        {
            key.tag = "Key";
            // The collider sits on the key itself and the Spinner on the child below, so the box
            // stays still while the model turns.
            var box = key.AddComponent<BoxCollider>();
            box.size = new Vector3(1.2f, 1.8f, 0.6f);
            box.center = new Vector3(0f, 0.9f, 0f);
            var visual = GameObject.CreateTemplate("Visual");
            visual.transform.SetParent(key.transform, false);
            visual.transform.localPosition = new Vector3(0f, 1.1f, 0f);
            visual.AddComponent<Spinner>().speed = 120f;
            var tilt = Rotations.Euler(90f, 0f, 0f);
            TrackLook.Part(visual, "Ring", new Mesh(MeshShape.Torus, 16, "KeyRing"), TrackLook.Key, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.6f, 0.6f), tilt, shadow: true);
            TrackLook.Part(visual, "Shaft", Mesh.Cube, TrackLook.Key, new Vector3(0f, -0.2f, 0f), new Vector3(0.14f, 0.8f, 0.14f));
            TrackLook.Part(visual, "Tooth1", Mesh.Cube, TrackLook.Key, new Vector3(0.14f, -0.5f, 0f), new Vector3(0.22f, 0.1f, 0.12f));
            TrackLook.Part(visual, "Tooth2", Mesh.Cube, TrackLook.Key, new Vector3(0.14f, -0.32f, 0f), new Vector3(0.16f, 0.1f, 0.12f));
            var sparkle = visual.AddComponent<ParticleEmitter>();
            sparkle.loop = true;
            // With a lifetime of 0.8 this keeps about five sparkles alive at once, 6 × 0.8 = 4.8.
            sparkle.rateOverTime = 6f;
            sparkle.startColor = Color.Hex("#FFF4C2");
            sparkle.startSize = 0.15f;
            sparkle.endSize = 0f;
            sparkle.startSpeed = 0.8f;
            sparkle.spreadAngle = 180f;
            sparkle.startLifetime = 0.8f;
            sparkle.shapeRadius = 0.5f;
        }
    }
}
