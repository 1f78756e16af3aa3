/*
 * Assembles weapons from simple meshes under a root object handed in by the caller. StyleOf turns
 * a template name or index into a Style, by which Sword and Shield pick shapes, sizes and
 * materials; Hammer and Staff have one fixed look. All four overwrite the root's local rotation,
 * add children through Part (the round shield pieces by way of Disc) and return the same root.
 * Nothing clears earlier children, so a second call on one root stacks another weapon on it. The
 * materials are static and shared by the weapons built here.
 */
using System.Numerics;
using IslandLegions.Engine;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// Builds the swords and shields the units carry: bright and oversized, so they read at track distance.
    /// A sword sits in the right hand pointing forward and up; a shield on the left hand faces outwards.
    /// The look follows the template's name ("wood", "iron", "steel", "gold"), else its index.
    /// </summary>
    public static class WeaponBuilder
    {
        /// <summary>
        /// The order matters: StyleOf casts an index from 0 to 3 straight to this enum, so a new
        /// style also needs its modulus changed.
        /// </summary>
        public enum Style { Wood, Iron, Steel, Gold }

        static readonly Material Grip = new(Color.Hex("#4A3322"), "weapon_grip");
        static readonly Material Wood = new(Color.Hex("#B9793F"), "weapon_wood");
        static readonly Material WoodDark = new(Color.Hex("#8A5529"), "weapon_wood_dark");
        static readonly Material Iron = new(Color.Hex("#A7B1BC"), "weapon_iron");
        static readonly Material IronDark = new(Color.Hex("#5F6873"), "weapon_iron_dark");
        static readonly Material Steel = new(Color.Hex("#EEF3F8"), "weapon_steel");
        static readonly Material Blue = new(Color.Hex("#2F7CF6"), "weapon_blue");
        static readonly Material GoldM = new(Color.Hex("#FFC83D"), "weapon_gold");
        static readonly Material GoldDark = new(Color.Hex("#E59A12"), "weapon_gold_dark");
        static readonly Material Ruby = new(Color.Hex("#E5483B"), "weapon_ruby");
        static readonly Material Orb = new(Color.Hex("#B27CFF"), "weapon_orb") { unlit = true };

        public static Style StyleOf(string name, int index)
        {
            // A null name becomes empty and falls through to the index. The tests run in order and
            // the first hit wins, so "IronWood" gives Wood. Without a hit, index 5 gives 5 % 4 =
            // 1, Iron, and a negative index counts as 0, Wood.
            string n = (name ?? "").ToLowerInvariant();
            if (n.Contains("wood")) return Style.Wood;
            if (n.Contains("iron")) return Style.Iron;
            if (n.Contains("steel")) return Style.Steel;
            if (n.Contains("gold")) return Style.Gold;
            return (Style)(Math.Max(0, index) % 4);
        }

        /// <summary>Fills <paramref name="root"/> with a sword of the style.</summary>
        public static GameObject Sword(GameObject root, Style style)
        {
            root.transform.localRotation = Rotations.Euler(-35f, 0f, 0f);
            // The last arm serves Gold and any value outside the enum. Length and width feed the
            // positions below, so the guard, tip and fuller follow a changed blade.
            var (blade, guard, length, width) = style switch
            {
                Style.Wood => (Wood, WoodDark, 0.42f, 0.1f),
                Style.Iron => (Iron, IronDark, 0.5f, 0.085f),
                Style.Steel => (Steel, Blue, 0.58f, 0.09f),
                _ => (GoldM, Ruby, 0.62f, 0.1f),
            };
            Part(root, "Grip", FigureBuilder.Ring, Grip, new Vector3(0, 0, 0.02f), new Vector3(0.045f, 0.14f, 0.045f), x90: true, minPixels: FigureBuilder.DetailPixels);
            Part(root, "Guard", Mesh.RoundedBox, guard, new Vector3(0, 0, 0.1f), new Vector3(width * 2.4f, 0.05f, 0.05f));
            // The centre lies half a length past z = 0.12, so the blade grows forward from the
            // guard: for Iron the centre is 0.37 and the blade runs from 0.12 to 0.62.
            Part(root, "Blade", Mesh.Cube, blade, new Vector3(0, 0, 0.12f + length / 2f), new Vector3(width, 0.03f, length));
            // With x90 the spike's local Y lies along Z: 0.1 is its length, and the 0.05 offset is
            // half of that, which makes it start where the blade ends. The 0.03 matches the
            // blade's thickness.
            Part(root, "Tip", FigureBuilder.Spike, blade, new Vector3(0, 0, 0.12f + length + 0.05f), new Vector3(width, 0.1f, 0.03f), x90: true);
            if (style == Style.Gold)
                Part(root, "Gem", FigureBuilder.Bead, Ruby, new Vector3(0, 0.03f, 0.1f), new Vector3(0.05f), minPixels: FigureBuilder.DetailPixels);
            // The blade's upper face is at y = 0.015. This strip spans 0.0145 to 0.0195, so it
            // overlaps the blade slightly and still shows above it.
            if (style == Style.Steel)
                Part(root, "Fuller", Mesh.Cube, IronDark, new Vector3(0, 0.017f, 0.12f + length * 0.45f), new Vector3(width * 0.25f, 0.005f, length * 0.7f), minPixels: FigureBuilder.BandPixels);
            return root;
        }

        /// <summary>Fills <paramref name="root"/> with a shield of the style.</summary>
        public static GameObject Shield(GameObject root, Style style)
        {
            // Facing outwards and a little back, so the army shows its shields to the camera behind it.
            root.transform.localRotation = Rotations.Euler(0f, -25f, 0f);
            // Outwards is negative X here, so a piece that must show in front of another needs a
            // smaller X.
            switch (style)
            {
                case Style.Wood:
                    Disc(root, "Face", Wood, 0.4f);
                    Part(root, "Plank", Mesh.Cube, WoodDark, new Vector3(-0.088f, 0, 0), new Vector3(0.01f, 0.36f, 0.05f), minPixels: FigureBuilder.BandPixels);
                    Part(root, "Boss", FigureBuilder.Bead, IronDark, new Vector3(-0.1f, 0, 0), new Vector3(0.06f, 0.11f, 0.11f), minPixels: FigureBuilder.DetailPixels);
                    break;
                case Style.Iron:
                    Disc(root, "Rim", IronDark, 0.46f);
                    // The extra -0.012 puts the centre at x = -0.082 against the rim's -0.07; at
                    // the same depth the two discs would share a front face.
                    Disc(root, "Face", Iron, 0.38f, -0.012f);
                    Part(root, "Boss", FigureBuilder.Bead, IronDark, new Vector3(-0.11f, 0, 0), new Vector3(0.07f, 0.13f, 0.13f), minPixels: FigureBuilder.DetailPixels);
                    break;
                case Style.Steel:
                    Part(root, "Face", Mesh.RoundedBox, Steel, new Vector3(-0.08f, 0, 0), new Vector3(0.05f, 0.52f, 0.4f));
                    // The face ends at x = -0.105 and the bars reach -0.112, so they stand out by
                    // 0.007. Both bars share depth and material, which keeps their overlap from
                    // showing.
                    Part(root, "CrossV", Mesh.Cube, Blue, new Vector3(-0.107f, 0, 0), new Vector3(0.01f, 0.44f, 0.09f));
                    Part(root, "CrossH", Mesh.Cube, Blue, new Vector3(-0.107f, 0.06f, 0), new Vector3(0.01f, 0.09f, 0.32f));
                    break;
                default:
                    Disc(root, "Rim", Steel, 0.5f);
                    Disc(root, "Face", GoldM, 0.42f, -0.012f);
                    Disc(root, "Ring", GoldDark, 0.26f, -0.02f);
                    Part(root, "Gem", FigureBuilder.Bead, Ruby, new Vector3(-0.13f, 0, 0), new Vector3(0.07f, 0.12f, 0.12f));
                    break;
            }
            return root;
        }

        /// <summary>Fills <paramref name="root"/> with a boss's war hammer: a long haft and a heavy gold-banded head.</summary>
        public static GameObject Hammer(GameObject root)
        {
            root.transform.localRotation = Rotations.Euler(-35f, 0f, 0f);
            Part(root, "Haft", FigureBuilder.Ring, WoodDark, new Vector3(0, 0, 0.22f), new Vector3(0.05f, 0.36f, 0.05f), x90: true);
            Part(root, "HammerHead", Mesh.RoundedBox, IronDark, new Vector3(0, 0, 0.6f), new Vector3(0.34f, 0.2f, 0.2f));
            // At 0.215 against the head's 0.2, each band stands out 0.0075 on every side it wraps;
            // equal sizes would make the surfaces coincide.
            Part(root, "BandL", Mesh.Cube, GoldM, new Vector3(-0.1f, 0, 0.6f), new Vector3(0.04f, 0.215f, 0.215f));
            Part(root, "BandR", Mesh.Cube, GoldM, new Vector3(0.1f, 0, 0.6f), new Vector3(0.04f, 0.215f, 0.215f));
            return root;
        }

        /// <summary>Fills <paramref name="root"/> with a magic boss's staff crowned by a glowing orb.</summary>
        public static GameObject Staff(GameObject root)
        {
            root.transform.localRotation = Rotations.Euler(-80f, 0f, 0f);
            Part(root, "Shaft", FigureBuilder.Ring, Grip, new Vector3(0, 0, 0.25f), new Vector3(0.045f, 0.45f, 0.045f), x90: true);
            Part(root, "Claw", FigureBuilder.Ring, GoldM, new Vector3(0, 0, 0.7f), new Vector3(0.12f, 0.05f, 0.12f), x90: true);
            var orb = Part(root, "Orb", FigureBuilder.Ball, Orb, new Vector3(0, 0, 0.8f), new Vector3(0.16f));
            // Part returns the transform, so the renderer is reached through it. The orb's
            // material is unlit, and the orb casts no shadow either.
            orb.GetComponent<MeshRenderer>().castShadow = false;
            return root;
        }

        static void Disc(GameObject root, string name, Material m, float diameter, float outward = 0f)
        {
            // The mesh's local Y becomes the shield's X through the rotation below, so the middle
            // scale value, 0.05, is the thickness and the other two are the diameter.
            var t = Part(root, name, FigureBuilder.Ring, m, new Vector3(-0.07f + outward, 0, 0), new Vector3(diameter, 0.05f, diameter));
            t.localRotation = Rotations.Euler(0, 0, 90f);
        }

        static Transform Part(GameObject root, string name, Mesh mesh, Material m, Vector3 at, Vector3 scale, bool x90 = false, float minPixels = 0f)
        {
            // Parts follow their root: a template root gets template children, any other root gets
            // ordinary objects.
            var go = root.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = at;
            go.transform.localScale = scale;
            // Turns the mesh's Y axis onto Z, the direction in which the weapons extend. Scale
            // applies before rotation, so callers give the length as the scale's Y.
            if (x90) go.transform.localRotation = Rotations.Euler(90f, 0, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = m;
            r.minPixels = minPixels;
            return go.transform;
        }
    }
}
