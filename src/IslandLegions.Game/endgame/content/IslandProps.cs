/*
 * Scatters decoration around an island so that the layout looks random yet repeats for the same
 * data. Scatter walks the island's prop entries, gives each its own seeded generator and creates
 * one node per item under a shared "Props" node, setting place, yaw and scale there. It then
 * passes the node and that same generator to Make, which hangs the coloured shapes on it. Both
 * methods draw from one sequence, so adding, removing or reordering a draw in either moves the
 * later items of that entry.
 */
using System.Numerics;
using IslandLegions.Engine;
using static tumbark.content.IslandParts;

namespace tumbark.content
{
    /// <summary>The decoration kinds an island may scatter: along its edges, or out on the water.</summary>
    public static class IslandProps
    {
        /// <summary>
        /// Make needs a case with exactly the same text for each name here. A name without one
        /// would still get its nodes from Scatter, but they would stay empty.
        /// </summary>
        public static readonly string[] Kinds = { "tree", "pine", "palm", "cactus", "rock", "flower", "crystal", "lava", "fern", "mushroom", "islet", "cloud" };

        static readonly Color Trunk = Color.Hex("#8C5A2B");

        public static void Scatter(Transform t, float half, IslandData data, IslandColours pal)
        {
            var root = Node(t, "Props", Vector3.Zero);
            foreach (var prop in data.props)
            {
                // Seed 2 on island 3 gives 2 * 7919 + 3 = 15841, so a seed reused on another
                // island yields another layout. Entries with equal seeds on one island draw equal
                // numbers, which puts a tree and a rock of the same index on the same spot; keep
                // seeds distinct within an island.
                var rng = new Random(prop.seed * 7919 + data.endgameID);
                // An empty colour, or one TryColor rejects, falls back to the palette's accent.
                Color tint = !string.IsNullOrEmpty(prop.color) && tumbark.managers.GameConfigLoader.TryColor(prop.color, out var c) ? c : pal.accent;
                bool water = prop.kind is "islet" or "cloud";
                for (int i = 0; i < prop.count; i++)
                {
                    // Even items go to negative x and odd ones to positive x, so a count of 5 puts
                    // three on one side and two on the other.
                    float side = (i & 1) == 0 ? -1f : 1f;
                    // Edge items land 8.2 to 9.8 from the centre line, water items 14 to 28. Both
                    // branches use exactly one draw.
                    float x = water ? side * (14f + (float)rng.NextDouble() * 14f) : side * (8.2f + (float)rng.NextDouble() * 1.6f);
                    // Keeps node centres 3 units clear of both ends: a half of 20 gives z from -17
                    // to 17.
                    float z = -half + 3f + (float)rng.NextDouble() * (half * 2f - 6f);
                    float s = 0.8f + (float)rng.NextDouble() * 0.5f;
                    // Clouds alone take an extra draw here, for a height of 6 to 10, and it comes
                    // before the yaw draw. The index restarts with each entry, so two entries of
                    // one kind repeat names such as "tree0".
                    var at = Node(root.transform, prop.kind + i, new Vector3(x, water && prop.kind == "cloud" ? 6f + (float)rng.NextDouble() * 4f : 0f, z));
                    at.transform.localRotation = Rotations.Euler(0, (float)rng.NextDouble() * 360f, 0);
                    at.transform.localScale = new Vector3(s);
                    Make(at.transform, prop.kind, tint, pal, rng);
                }
            }
        }

        /// <summary>
        /// Offsets and sizes are local to the item's node, so its scale of 0.8 to 1.3 multiplies
        /// both. Rock and cloud ignore the tint and keep fixed or palette colours.
        /// </summary>
        static void Make(Transform p, string kind, Color tint, IslandColours pal, Random rng)
        {
            switch (kind)
            {
                case "tree":
                    Shape(p, "Trunk", Mesh.Cylinder, Trunk, new Vector3(0, 0.7f, 0), new Vector3(0.35f, 1.4f, 0.35f));
                    Shape(p, "Crown", Mesh.LowSphere, tint, new Vector3(0, 2f, 0), new Vector3(1.9f, 1.7f, 1.9f), shadow: true);
                    Shape(p, "Crown2", Mesh.LowSphere, IslandColours.Shade(tint, 1.12f), new Vector3(0.4f, 2.5f, 0.2f), new Vector3(1.1f), shadow: true);
                    break;
                case "pine":
                    Shape(p, "Trunk", Mesh.Cylinder, Trunk, new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.8f, 0.3f));
                    // Each tier sits 0.75 higher, is 0.45 narrower and a step lighter: heights
                    // 1.1, 1.85, 2.6 and widths 1.8, 1.35, 0.9. A fifth tier would reach width 0.
                    for (int k = 0; k < 3; k++)
                        Shape(p, "Tier" + k, Mesh.Cone, IslandColours.Shade(tint, 1f + 0.08f * k), new Vector3(0, 1.1f + k * 0.75f, 0), new Vector3(1.8f - k * 0.45f, 1.2f, 1.8f - k * 0.45f), shadow: true);
                    break;
                case "palm":
                    Shape(p, "Trunk", Mesh.Cylinder, Color.Hex("#B98A56"), new Vector3(0.15f, 1.3f, 0), new Vector3(0.28f, 2.6f, 0.28f), new Vector3(0, 0, -6));
                    // Five leaves at 72 degree steps close the circle; a different leaf count
                    // needs a different step.
                    for (int k = 0; k < 5; k++)
                        Shape(p, "Leaf" + k, Mesh.Cube, tint, new Vector3(0.3f, 2.65f, 0), new Vector3(1.9f, 0.08f, 0.45f), new Vector3(0, k * 72f, -18f), shadow: true);
                    Shape(p, "Nut", Mesh.Sphere, Trunk, new Vector3(0.3f, 2.5f, 0), new Vector3(0.35f));
                    break;
                case "cactus":
                    Shape(p, "Stem", Mesh.Capsule, tint, new Vector3(0, 1f, 0), new Vector3(0.6f, 1f, 0.6f), shadow: true);
                    Shape(p, "Arm", Mesh.Capsule, tint, new Vector3(0.5f, 1.2f, 0), new Vector3(0.35f, 0.45f, 0.35f), new Vector3(0, 0, -35));
                    Shape(p, "Bloom", Mesh.Sphere, Color.Hex("#F06AA0"), new Vector3(0, 2.05f, 0), new Vector3(0.3f));
                    break;
                case "rock":
                    Shape(p, "Rock", Mesh.LowSphere, IslandColours.Shade(pal.cliff, 0.95f), new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.8f, 1.1f), shadow: true);
                    Shape(p, "Pebble", Mesh.LowSphere, IslandColours.Shade(pal.cliff, 1.1f), new Vector3(0.7f, 0.2f, 0.3f), new Vector3(0.5f, 0.35f, 0.5f));
                    break;
                case "flower":
                    for (int k = 0; k < 4; k++)
                    {
                        // One offset of up to 0.7 either way on x and z serves both stalk and
                        // petals, keeping them together. These eight draws per item also shift
                        // where the entry's next flower stands.
                        var off = new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * 1.4f;
                        Shape(p, "Stalk" + k, Mesh.Cylinder, Color.Hex("#3E9A3A"), off + new Vector3(0, 0.25f, 0), new Vector3(0.06f, 0.5f, 0.06f));
                        Shape(p, "Petals" + k, Mesh.Sphere, k % 2 == 0 ? tint : Color.Hex("#FFFFFF"), off + new Vector3(0, 0.55f, 0), new Vector3(0.32f, 0.18f, 0.32f));
                    }
                    break;
                case "crystal":
                    // Shards run from left to right at x -0.35, 0 and 0.35 with heights 1.2, 1.6
                    // and 2. The middle one stands upright and is set 0.3 off the line.
                    for (int k = 0; k < 3; k++)
                        Shape(p, "Shard" + k, Mesh.Cone, IslandColours.Shade(tint, 1f + 0.1f * k), new Vector3(k * 0.35f - 0.35f, 0.6f, (k % 2) * 0.3f), new Vector3(0.5f, 1.2f + 0.4f * k, 0.5f), new Vector3(k * 9f - 9f, 0, k * 12f - 12f), shadow: true, unlit: true);
                    break;
                case "lava":
                    Shape(p, "Rock", Mesh.LowSphere, Color.Hex("#3B302D"), new Vector3(0, 0.4f, 0), new Vector3(1.5f, 0.9f, 1.3f), shadow: true);
                    Shape(p, "Glow", Mesh.Sphere, tint, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 0.35f, 0.7f), unlit: true);
                    Shape(p, "Ember", Mesh.Sphere, Color.Hex("#FFE07A"), new Vector3(0.3f, 1f, 0.1f), new Vector3(0.2f), unlit: true);
                    break;
                case "fern":
                    // Six fronds share one centre, 60 degrees apart, with shades from 0.9 to 1.1
                    // telling them apart.
                    for (int k = 0; k < 6; k++)
                        Shape(p, "Frond" + k, Mesh.Cube, IslandColours.Shade(tint, 0.9f + 0.04f * k), new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.06f, 0.35f), new Vector3(0, k * 60f, 28f), shadow: true);
                    break;
                case "mushroom":
                    Shape(p, "Stem", Mesh.Cylinder, Color.Hex("#F3EBDD"), new Vector3(0, 0.45f, 0), new Vector3(0.35f, 0.9f, 0.35f));
                    Shape(p, "Cap", Mesh.Sphere, tint, new Vector3(0, 0.95f, 0), new Vector3(1.2f, 0.6f, 1.2f), shadow: true);
                    Shape(p, "Dot", Mesh.Sphere, Color.Hex("#FFFFFF"), new Vector3(0.25f, 1.2f, 0.1f), new Vector3(0.22f, 0.1f, 0.22f));
                    break;
                case "islet":
                    // Scatter puts islets at y 0 like the edge props, so these negative offsets
                    // alone lower the ground. They scale with the node: the sand centre lies at
                    // -1.36 for scale 0.8 and -2.21 for 1.3.
                    Shape(p, "Sand", Mesh.Cylinder, Color.Hex("#E8D39A"), new Vector3(0, -1.7f, 0), new Vector3(4f, 0.8f, 3.4f));
                    Shape(p, "Top", Mesh.Cylinder, pal.grass, new Vector3(0, -1.25f, 0), new Vector3(3f, 0.3f, 2.6f));
                    Shape(p, "Trunk", Mesh.Cylinder, Trunk, new Vector3(0, -0.5f, 0), new Vector3(0.3f, 1.3f, 0.3f));
                    Shape(p, "Crown", Mesh.LowSphere, tint, new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.4f, 1.6f), shadow: true);
                    break;
                case "cloud":
                    // Puffs lie 0.9 apart from x -1.3 to 1.4, and every second one is raised by
                    // 0.3 to break up the outline.
                    for (int k = 0; k < 4; k++)
                        Shape(p, "Puff" + k, Mesh.LowSphere, Color.Hex("#FFFFFF"), new Vector3(k * 0.9f - 1.3f, (k % 2) * 0.3f, 0), new Vector3(1.6f, 1.2f, 1.3f), unlit: true);
                    break;
            }
        }
    }
}
