/*
 * Assembles castle bosses and kings on template roots. Both follow the same path: a controller, a
 * capsule and a Character go on the root, then a figure is built on a "Model" child, and its
 * animator is handed to the Character. A boss's name picks its weapon, reach and strength, and it
 * also gets a tag, a weapon in hand and a health bar. A king instead exposes the renderer of its
 * body to its controller.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using Vantor;

namespace tumbark.content
{
    /// <summary>
    /// The bosses and kings: big figures in the boss palette (darker red, gold trim) carrying their
    /// own model, a hammer or a staff, and, for bosses, a health bar.
    /// </summary>
    public static class BossFigure
    {
        public const float BossHeight = 2.3f;
        public const float KingHeight = 1.35f;

        static readonly FigurePalette BossPalette = FigurePalette.Boss("boss");
        static readonly FigurePalette MagePalette = new("boss_mage", Color.Hex("#8F2430"), Color.Hex("#FFC83D"), Color.Hex("#FFC83D"),
            Color.Hex("#4A1A6B"), Color.Hex("#1E1E1E"), Color.Hex("#C98BFF"));
        static readonly FigurePalette KingPalette = new("king", Color.Hex("#B3362B"), Color.Hex("#FFC83D"), Color.Hex("#FFC83D"),
            Color.Hex("#6B2BB0"), Color.Hex("#FFFFFF"), Color.Hex("#3DDC67"));

        /// <summary>Fills a boss template: its kind and strength come from its name.</summary>
        public static GameObject Build(GameObject root, int id)
        {
            string name = root.name ?? "";
            // The two name tests are independent and ignore case. A name holding both "magic" and
            // "storm" gives a staff boss with damage 3 and the taller figure; a name with none of
            // the words gives a plain hammer boss with damage 2.
            bool magic = name.Contains("magic", StringComparison.OrdinalIgnoreCase);
            bool strong = name.Contains("heavy", StringComparison.OrdinalIgnoreCase) || name.Contains("storm", StringComparison.OrdinalIgnoreCase);
            root.tag = UnitTemplates.EnemyTag;
            var boss = root.AddComponent<BossController>();
            boss.id = id;
            boss.state = State.Idle;
            boss.bossType = magic ? BossController.BossType.Magic : BossController.BossType.Hammer;
            // The swing threshold is a squared distance: hammers strike at about 2.7 m, mages cast from 6 m.
            boss.radiusToAttack = magic ? 36f : 7.5f;
            boss.radiusDamage = magic ? 2.2f : 2.4f;
            boss.totalDamage = strong ? 3 : 2;

            // A strong boss stands 2.3 × 1.12 = 2.576 tall.
            float height = strong ? BossHeight * 1.12f : BossHeight;
            // The capsule height scales with the figure: 2.4 for a plain boss, 2.4 × 1.12 = 2.688
            // for a strong one. The radius stays 0.75 for both.
            var ch = Locomotion(root, boss, 0.75f, 2.4f * height / BossHeight);
            ch.MovementSettings.MaxHorizontalSpeed = magic ? 3f : 3.6f;

            var model = CastleLook.Child(root, "Model", Vector3.Zero);
            // Strong bosses swap the beard for horns and gems, so the two strengths differ in
            // outline as well as size.
            var detail = FigureDetail.Crown | FigureDetail.Plates | FigureDetail.Cape | FigureDetail.Belt | FigureDetail.Chest
                | (strong ? FigureDetail.Horns | FigureDetail.Gems : FigureDetail.Beard);
            FigureBuilder.Build(model, magic ? MagePalette : BossPalette, detail, height);
            // Must follow the figure build: the hand bone and the animator are looked up on the
            // finished model. The animator is used right below without a null check, so the model
            // has to have one.
            var anim = Arm(model, magic);
            // The boss keeps its own weapon: the army's sword and shield upgrades are not its business.
            var items = model.GetComponent<ItemController>();
            if (items != null) items.enabled = false;
            // True for the hammer only; a mage gets false even though a staff is attached to its
            // hand.
            anim.hasWeapon = !magic;
            ch._characterAnimator = anim;
            UnitTemplates.HealthBar(root);
            return root;
        }

        /// <summary>A king for the castle walls: a crowned figure that jumps down and watches.</summary>
        public static GameObject King(GameObject root)
        {
            var king = root.AddComponent<KingController>();
            // A slimmer capsule than a boss's, and 1.3 high against the 1.35 figure.
            var ch = Locomotion(root, king, 0.35f, 1.3f);
            var model = CastleLook.Child(root, "Model", Vector3.Zero);
            FigureBuilder.Build(model, KingPalette, FigureDetail.Crown | FigureDetail.Cape | FigureDetail.Beard | FigureDetail.Belt, KingHeight);
            var items = model.GetComponent<ItemController>();
            if (items != null) items.enabled = false;
            var anim = model.GetComponent<CharacterAnimator>();
            ch._characterAnimator = anim;
            // The body's renderer is found by comparing materials, so this must ask the same
            // palette the figure was built with. The first match wins, and the field becomes null
            // when none matches.
            var body = KingPalette.Material(FigureRole.Body);
            king.skinnedMeshRenderer = model.GetComponentsInChildren<MeshRenderer>(true).FirstOrDefault(r => r.material == body);
            return root;
        }

        /// <summary>
        /// Unlike the ordinary units' version, this one always adds a capsule. Centring it at half
        /// its height keeps its bottom at the root's origin, for example 1.2 for a 2.4 capsule.
        /// </summary>
        static Character Locomotion(GameObject root, Controller controller, float radius, float height)
        {
            var cc = root.AddComponent<CharacterController>();
            cc.radius = radius;
            cc.height = height;
            cc.center = new Vector3(0, height / 2f, 0);
            var ch = root.AddComponent<Character>();
            ch.Controller = controller;
            ch._characterController = cc;
            return ch;
        }

        /// <summary>A two-handed hammer, or a staff with a glowing orb, in the right hand.</summary>
        static CharacterAnimator Arm(GameObject model, bool magic)
        {
            // A model without a right hand bone gets no weapon, but its animator is still
            // returned.
            var hand = model.transform.FindDeep(HumanoidRig.HandR);
            if (hand != null)
            {
                // The grip carries the tilt of -70 degrees about X, and the weapon's parts are
                // placed in its local space. Moving or turning the grip therefore moves the whole
                // weapon, and the parts can be laid out along a straight Y axis.
                var grip = CastleLook.Child(hand.gameObject, magic ? "Staff" : "Hammer", Vector3.Zero, Rotations.Euler(-70f, 0f, 0f));
                if (magic)
                {
                    CastleLook.Part(grip, "Shaft", Mesh.Cylinder, CastleLook.WoodDark, new Vector3(0, 0.1f, 0), new Vector3(0.05f, 0.75f, 0.05f));
                    CastleLook.Part(grip, "Claw", Mesh.Torus, CastleLook.Gold, new Vector3(0, 0.5f, 0), new Vector3(0.18f, 0.18f, 0.18f), Rotations.Euler(90f, 0, 0));
                    var orb = CastleLook.Part(grip, "Orb", Mesh.Sphere, CastleLook.Magic, new Vector3(0, 0.55f, 0), new Vector3(0.16f), unlit: true).gameObject;
                    var glow = orb.AddComponent<ParticleEmitter>();
                    glow.loop = true;
                    // Ten particles a second living 0.6 s each means about 6 alive at once, well
                    // under the cap of 16; raising the rate or lifetime much further would run
                    // into that cap.
                    glow.rateOverTime = 10f;
                    glow.startColor = Color.Hex("#E2C2FF");
                    glow.startSize = 0.12f;
                    glow.endSize = 0f;
                    glow.startSpeed = 0.5f;
                    glow.spreadAngle = 180f;
                    glow.startLifetime = 0.6f;
                    glow.maxParticles = 16;
                }
                else
                {
                    CastleLook.Part(grip, "Handle", Mesh.Cylinder, CastleLook.WoodDark, new Vector3(0, 0.18f, 0), new Vector3(0.05f, 0.62f, 0.05f));
                    CastleLook.Part(grip, "Head", Mesh.RoundedBox, CastleLook.Iron, new Vector3(0, 0.5f, 0), new Vector3(0.34f, 0.2f, 0.2f), shadow: true);
                    // The bands are scaled to 0.22 in height and depth against the head's 0.2, so
                    // they stand out from its surface instead of sharing its faces.
                    CastleLook.Part(grip, "BandL", Mesh.Cube, CastleLook.Gold, new Vector3(-0.1f, 0.5f, 0), new Vector3(0.04f, 0.22f, 0.22f));
                    CastleLook.Part(grip, "BandR", Mesh.Cube, CastleLook.Gold, new Vector3(0.1f, 0.5f, 0), new Vector3(0.04f, 0.22f, 0.22f));
                }
            }
            return model.GetComponent<CharacterAnimator>();
        }
    }
}
