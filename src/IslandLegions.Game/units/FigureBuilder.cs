using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;

namespace Vantor
{
    /// <summary>
    /// Builds the chunky low-poly figures of every unit on the shared bone tree: a big round head (about a
    /// third of the height), a short body, stubby limbs, flat colours from a <see cref="FigurePalette"/>,
    /// a blob shadow, and the silhouette features of its <see cref="FigureDetail"/>. A built figure has an
    /// <see cref="Animator"/> on the figure controller, a <see cref="CharacterAnimator"/>, an
    /// <see cref="ItemController"/> for its sword and shield, and a <see cref="FigurePaint"/>.
    /// The bones hang under a "Pivot" child; at rest the figure stands straight and faces +Z.
    /// </summary>
    public static class FigureBuilder
    {
        public const string PivotName = "Pivot";
        public const int Levels = 16;
        /// <summary>Growth per unit level.</summary>
        public const float GrowthPerLevel = 1.08f;
        public static readonly Quaternion HalfTurn = Rotations.Euler(0f, 180f, 0f);

        // Low-poly on purpose: flat shading shows the facets, and crowds of figures stay cheap.
        public static readonly Mesh Ball = new(MeshShape.Sphere, 8, "FigureBall");
        public static readonly Mesh Bead = new(MeshShape.Sphere, 5, "FigureBead");
        public static readonly Mesh Limb = new(MeshShape.Capsule, 6, "FigureLimb");
        public static readonly Mesh Ring = new(MeshShape.Cylinder, 8, "FigureRing");
        public static readonly Mesh Spike = new(MeshShape.Cone, 6, "FigureSpike");

        /// <summary>Screen radius in pixels under which small details (eyes, buckles, marks, gems) are left out:
        /// a pixel or two of colour that costs the renderer as much as a whole limb.</summary>
        public const float DetailPixels = 6f;
        /// <summary>The same for details on the front (eyes, buckles), which are also left out while seen from behind.</summary>
        public const float FacePixels = 3f;
        /// <summary>Screen radius in pixels under which thin trim bands (helmet and plate rims) are left out.</summary>
        public const float BandPixels = 20f;

        /// <summary>Height factor of a unit level (1 at level 0, +8 % a level).</summary>
        public static float LevelScale(int level) => MathF.Pow(GrowthPerLevel, Math.Clamp(level, 0, Levels - 1));

        /// <summary>The features a unit level wears: every level adds or swaps one.</summary>
        public static FigureDetail LevelDetail(int level) => Math.Clamp(level, 0, Levels - 1) switch
        {
            0 => FigureDetail.None,
            1 => FigureDetail.Headband,
            2 => FigureDetail.Cap | FigureDetail.Belt,
            3 => FigureDetail.Cap | FigureDetail.NoseGuard | FigureDetail.Belt | FigureDetail.Pads,
            4 => FigureDetail.Cap | FigureDetail.Plume | FigureDetail.Belt,
            5 => FigureDetail.Cap | FigureDetail.Plume | FigureDetail.Belt | FigureDetail.Pads,
            6 => FigureDetail.Cap | FigureDetail.Horns | FigureDetail.Belt | FigureDetail.Beard,
            7 => FigureDetail.Cap | FigureDetail.Horns | FigureDetail.Plates | FigureDetail.Belt | FigureDetail.Beard,
            8 => FigureDetail.Cap | FigureDetail.Horns | FigureDetail.Plates | FigureDetail.Chest,
            9 => FigureDetail.Cap | FigureDetail.Plume | FigureDetail.Cape | FigureDetail.Belt | FigureDetail.Pads,
            10 => FigureDetail.FullHelm | FigureDetail.TallPlume | FigureDetail.Plates | FigureDetail.Cape,
            11 => FigureDetail.FullHelm | FigureDetail.Horns | FigureDetail.Plates | FigureDetail.Chest | FigureDetail.Cape,
            12 => FigureDetail.Crown | FigureDetail.Cape | FigureDetail.Pads | FigureDetail.Belt,
            13 => FigureDetail.Crown | FigureDetail.Cape | FigureDetail.Plates | FigureDetail.Chest | FigureDetail.Beard,
            14 => FigureDetail.Crown | FigureDetail.Gems | FigureDetail.Cape | FigureDetail.Plates | FigureDetail.Chest,
            _ => FigureDetail.Crown | FigureDetail.Gems | FigureDetail.Cape | FigureDetail.Plates | FigureDetail.Chest | FigureDetail.GoldArmour | FigureDetail.TallPlume,
        };

        /// <summary>Fills <paramref name="root"/> (a template or a scene object) with the figure of a unit level.</summary>
        public static GameObject Build(GameObject root, FigurePalette palette, int level, FigurePalette enemyPalette = null) =>
            Build(root, palette, LevelDetail(level), LevelScale(level), enemyPalette);

        /// <summary>Fills <paramref name="root"/> with a figure wearing <paramref name="detail"/>, <paramref name="height"/> times the base size.
        /// <paramref name="enemyPalette"/>, when given, is worn while the figure serves an enemy.</summary>
        public static GameObject Build(GameObject root, FigurePalette palette, FigureDetail detail, float height = 1f, FigurePalette enemyPalette = null)
        {
            ArgumentNullException.ThrowIfNull(root);
            ArgumentNullException.ThrowIfNull(palette);
            root.transform.localScale = new Vector3(height);
            var pivot = NewChild(root, PivotName, root.transform);
            var bones = HumanoidRig.Build(pivot);
            var paint = root.GetComponent<FigurePaint>() ?? root.AddComponent<FigurePaint>();
            var parts = new FigureParts(root, palette, paint);

            Body(parts, bones, detail);
            Head(parts, bones[HumanoidRig.Head], detail);
            Limbs(parts, bones, detail);
            paint.Setup(palette, enemyPalette);

            var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
            animator.runtimeAnimatorController = FigureController.Shared;
            // Headless, or wherever nothing draws it, the figure keeps its clock and hit events but poses no bones.
            animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
            if (root.GetComponent<CharacterAnimator>() == null) root.AddComponent<CharacterAnimator>();
            var items = root.GetComponent<ItemController>() ?? root.AddComponent<ItemController>();
            items.leftHand = bones[HumanoidRig.HandL];
            items.rightHand = bones[HumanoidRig.HandR];
            return root;
        }

        /// <summary>Fills <paramref name="root"/> with a boss: the boss palette (dark red, gold trim), a crown, horns and
        /// plates, <paramref name="height"/> times the base size, with a war hammer or, for a magic boss, a staff.</summary>
        public static GameObject BuildBoss(GameObject root, bool magic, float height = 2.3f, FigurePalette palette = null)
        {
            var detail = magic
                ? FigureDetail.Crown | FigureDetail.Gems | FigureDetail.Cape | FigureDetail.Plates | FigureDetail.Beard
                : FigureDetail.FullHelm | FigureDetail.Horns | FigureDetail.Plates | FigureDetail.Chest | FigureDetail.Cape | FigureDetail.Belt;
            Build(root, palette ?? FigurePalette.Boss(magic ? "boss_magic" : "boss_hammer"), detail, height);
            var hand = root.GetComponent<ItemController>().rightHand;
            var weapon = NewChild(root, magic ? "Staff" : "Hammer", hand);
            if (magic) WeaponBuilder.Staff(weapon); else WeaponBuilder.Hammer(weapon);
            return root;
        }

        /// <summary>Holds a built figure in its clean standing pose, facing +Z (skin icons, previews): the animator stops
        /// and the bones go back to rest.</summary>
        public static void StandStill(GameObject figure)
        {
            var animator = figure.GetComponent<Animator>();
            if (animator != null)
            {
                animator.Rebind();
                animator.enabled = false;
            }
            var driver = figure.GetComponent<CharacterAnimator>();
            if (driver != null) driver.enabled = false;
            var pivot = figure.transform.Find(PivotName);
            if (pivot != null) pivot.localRotation = Quaternion.Identity;
        }

        static void Body(FigureParts p, Dictionary<string, Transform> bones, FigureDetail d)
        {
            var spine = bones[HumanoidRig.Spine];
            bool gold = d.HasFlag(FigureDetail.GoldArmour);
            // The torso carries the blob shadow.
            p.Add(spine, "Torso", Mesh.RoundedBox, FigureRole.Body, new Vector3(0, 0.13f, 0), new Vector3(0.36f, 0.34f, 0.27f), shadow: true);
            if (d.HasFlag(FigureDetail.Belt) || d.HasFlag(FigureDetail.Chest))
            {
                p.Add(spine, "Belt", Mesh.Cube, FigureRole.Dark, new Vector3(0, 0.0f, 0), new Vector3(0.38f, 0.055f, 0.29f));
                p.Add(spine, "Buckle", Mesh.Cube, FigureRole.Gold, new Vector3(0, 0.0f, 0.146f), new Vector3(0.08f, 0.06f, 0.02f), minPixels: FacePixels, frontOnly: true);
            }
            if (d.HasFlag(FigureDetail.Chest))
            {
                p.Add(spine, "Chest", Mesh.RoundedBox, gold ? FigureRole.Gold : FigureRole.Metal, new Vector3(0, 0.16f, 0.12f), new Vector3(0.3f, 0.22f, 0.06f));
                p.Add(spine, "ChestMark", Mesh.Cube, FigureRole.Trim, new Vector3(0, 0.17f, 0.155f), new Vector3(0.05f, 0.14f, 0.01f), minPixels: FacePixels, frontOnly: true);
            }
            if (d.HasFlag(FigureDetail.Cape))
            {
                var cape = p.Add(spine, "Cape", Mesh.RoundedBox, FigureRole.Cape, new Vector3(0, 0.05f, -0.16f), new Vector3(0.34f, 0.42f, 0.035f));
                cape.localRotation = Rotations.Euler(-10f, 0, 0);
                p.Add(spine, "CapeClasp", Mesh.Cube, FigureRole.Gold, new Vector3(0, 0.26f, -0.14f), new Vector3(0.3f, 0.04f, 0.05f));
            }
        }

        static void Head(FigureParts p, Transform head, FigureDetail d)
        {
            p.Add(head, "HeadMesh", Ball, FigureRole.Head, new Vector3(0, 0.12f, 0), new Vector3(0.44f, 0.42f, 0.42f));
            bool visor = d.HasFlag(FigureDetail.FullHelm);
            if (!visor)
            {
                p.Add(head, "EyeL", Bead, FigureRole.Dark, new Vector3(-0.075f, 0.15f, 0.19f), new Vector3(0.075f, 0.1f, 0.05f), minPixels: FacePixels, frontOnly: true);
                p.Add(head, "EyeR", Bead, FigureRole.Dark, new Vector3(0.075f, 0.15f, 0.19f), new Vector3(0.075f, 0.1f, 0.05f), minPixels: FacePixels, frontOnly: true);
            }
            if (d.HasFlag(FigureDetail.Beard))
                p.Add(head, "Beard", Bead, FigureRole.Trim, new Vector3(0, 0.02f, 0.15f), new Vector3(0.26f, 0.16f, 0.14f));
            if (d.HasFlag(FigureDetail.Headband))
            {
                p.Add(head, "Headband", Ring, FigureRole.Trim, new Vector3(0, 0.22f, 0), new Vector3(0.445f, 0.07f, 0.43f));
                var tail = p.Add(head, "BandTail", Mesh.Cube, FigureRole.Trim, new Vector3(0.05f, 0.17f, -0.23f), new Vector3(0.05f, 0.14f, 0.02f), minPixels: DetailPixels);
                tail.localRotation = Rotations.Euler(0, 0, 25f);
            }
            if (d.HasFlag(FigureDetail.Cap))
            {
                // In the unit's colour, so a crowd seen from above stays one clear colour.
                p.Add(head, "Helmet", Ball, FigureRole.Body, new Vector3(0, 0.2f, -0.01f), new Vector3(0.47f, 0.36f, 0.45f));
                p.Add(head, "HelmetRim", Ring, FigureRole.Trim, new Vector3(0, 0.2f, -0.01f), new Vector3(0.48f, 0.035f, 0.46f), minPixels: BandPixels);
            }
            if (visor)
            {
                p.Add(head, "Helmet", Ball, FigureRole.Metal, new Vector3(0, 0.13f, 0), new Vector3(0.5f, 0.48f, 0.48f));
                p.Add(head, "Visor", Mesh.Cube, FigureRole.Dark, new Vector3(0, 0.15f, 0.225f), new Vector3(0.3f, 0.05f, 0.04f));
                p.Add(head, "VisorRidge", Mesh.Cube, FigureRole.Trim, new Vector3(0, 0.26f, 0.2f), new Vector3(0.05f, 0.14f, 0.06f), minPixels: DetailPixels);
            }
            if (d.HasFlag(FigureDetail.NoseGuard))
                p.Add(head, "NoseGuard", Mesh.Cube, FigureRole.Metal, new Vector3(0, 0.12f, 0.215f), new Vector3(0.04f, 0.13f, 0.03f), minPixels: FacePixels, frontOnly: true);
            if (d.HasFlag(FigureDetail.Plume) || d.HasFlag(FigureDetail.TallPlume))
            {
                bool tall = d.HasFlag(FigureDetail.TallPlume);
                float h = tall ? 0.16f : 0.1f;
                var plume = p.Add(head, "Plume", Limb, FigureRole.Plume, new Vector3(0, 0.38f + h * 0.5f, -0.04f), new Vector3(0.07f, h, 0.2f));
                plume.localRotation = Rotations.Euler(-20f, 0, 0);
                p.Add(head, "PlumeBase", Ring, FigureRole.Gold, new Vector3(0, 0.36f, 0), new Vector3(0.08f, 0.05f, 0.08f), minPixels: DetailPixels);
            }
            if (d.HasFlag(FigureDetail.Horns))
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    var horn = p.Add(head, side < 0 ? "HornL" : "HornR", Spike, FigureRole.Horn, new Vector3(0.21f * side, 0.3f, 0), new Vector3(0.09f, 0.22f, 0.09f));
                    horn.localRotation = Rotations.Euler(0, 0, -38f * side);
                }
            }
            if (d.HasFlag(FigureDetail.Crown))
            {
                p.Add(head, "Crown", Ring, FigureRole.Gold, new Vector3(0, 0.33f, 0), new Vector3(0.3f, 0.09f, 0.3f));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    p.Add(head, "CrownPoint" + i, Spike, FigureRole.Gold, new Vector3(MathF.Sin(a) * 0.13f, 0.42f, MathF.Cos(a) * 0.13f), new Vector3(0.06f, 0.1f, 0.06f));
                }
                if (d.HasFlag(FigureDetail.Gems))
                    for (int i = -1; i <= 1; i++)
                        p.Add(head, "Gem" + (i + 1), Bead, FigureRole.Gem, new Vector3(0.08f * i, 0.33f, 0.148f), new Vector3(0.05f, 0.05f, 0.03f), minPixels: FacePixels, frontOnly: true);
            }
        }

        static void Limbs(FigureParts p, Dictionary<string, Transform> bones, FigureDetail d)
        {
            bool gold = d.HasFlag(FigureDetail.GoldArmour);
            foreach (var (arm, hand, side) in new[] { (HumanoidRig.ArmL, HumanoidRig.HandL, -1f), (HumanoidRig.ArmR, HumanoidRig.HandR, 1f) })
            {
                string s = side < 0 ? "L" : "R";
                p.Add(bones[arm], "Arm" + s, Limb, FigureRole.Body, new Vector3(0.01f * side, -0.1f, 0), new Vector3(0.12f, 0.12f, 0.12f));
                p.Add(bones[hand], "Fist" + s, Bead, FigureRole.Head, Vector3.Zero, new Vector3(0.12f));
                if (d.HasFlag(FigureDetail.Plates))
                {
                    p.Add(bones[arm], "Plate" + s, Ball, gold ? FigureRole.Gold : FigureRole.Metal, new Vector3(0.02f * side, 0.0f, 0), new Vector3(0.2f, 0.14f, 0.2f));
                    p.Add(bones[arm], "PlateRim" + s, Ring, FigureRole.Trim, new Vector3(0.02f * side, -0.03f, 0), new Vector3(0.2f, 0.025f, 0.2f), minPixels: BandPixels);
                }
                else if (d.HasFlag(FigureDetail.Pads))
                {
                    p.Add(bones[arm], "Pad" + s, Bead, FigureRole.Metal, new Vector3(0.015f * side, 0.0f, 0), new Vector3(0.16f, 0.1f, 0.16f));
                }
            }
            foreach (var (leg, foot, side) in new[] { (HumanoidRig.LegL, HumanoidRig.FootL, -1f), (HumanoidRig.LegR, HumanoidRig.FootR, 1f) })
            {
                string s = side < 0 ? "L" : "R";
                p.Add(bones[leg], "Leg" + s, Limb, FigureRole.Legs, new Vector3(0, -0.17f, 0), new Vector3(0.14f, 0.13f, 0.14f));
                p.Add(bones[foot], "Boot" + s, Mesh.RoundedBox, FigureRole.Dark, new Vector3(0, 0.03f, 0.025f), new Vector3(0.13f, 0.08f, 0.19f));
            }
        }

        internal static GameObject NewChild(GameObject root, string name, Transform parent)
        {
            var go = root.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
            go.layer = root.layer;
            go.transform.SetParent(parent, false);
            return go;
        }

        /// <summary>Adds coloured parts to one figure and records them for repainting.</summary>
        sealed class FigureParts
        {
            readonly GameObject _root;
            readonly FigurePalette _palette;
            readonly FigurePaint _paint;

            public FigureParts(GameObject root, FigurePalette palette, FigurePaint paint)
            {
                _root = root;
                _palette = palette;
                _paint = paint;
            }

            public Transform Add(Transform parent, string name, Mesh mesh, FigureRole role, Vector3 at, Vector3 scale, bool shadow = false, float minPixels = 0f, bool frontOnly = false)
            {
                var go = NewChild(_root, name, parent);
                go.transform.localPosition = at;
                go.transform.localScale = scale;
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.material = _palette.Material(role);
                r.castShadow = shadow;
                r.minPixels = minPixels;
                r.frontOnly = frontOnly;
                _paint.Record(r, role);
                return go.transform;
            }
        }
    }
}
