/*
 * Turns the empty template objects of a game configuration into usable units. Registration hands
 * the loader a builder; when invoked, it models the level figures, shapes the swords and shields,
 * then equips each skin row's bodies. Player and enemy bodies share the same wiring: a controller,
 * a Character pointing back to it, an optional capsule and a health bar. Only components are added
 * to the bodies here, not a model.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace tumbark.content
{
    /// <summary>
    /// Fills the catalogue's unit templates: the 16 unit models by level, the swords and shields, and the
    /// bodies of every skin row (preview figure, run body, enemy body).
    /// </summary>
    public static class UnitTemplates
    {
        public const string Name = "units";
        public const string PlayerTag = "Player", EnemyTag = "Enemy";
        /// <summary>Capsule of every unit body.</summary>
        public const float CapsuleRadius = 0.3f, CapsuleHeight = 1.1f;
        static readonly Color FallbackColor = Color.Hex("#2F7CF6");

        public static void Register() => GameConfigLoader.RegisterBuilder(Name, (config, data, dir) => Fill(config));

        /// <summary>
        /// Works in place on the objects the config lists and does not look for an earlier fill, so
        /// it expects to run once per config.
        /// </summary>
        public static void Fill(GameConfig config)
        {
            for (int id = 0; id < config.characters.Count; id++)
            {
                // A colour list shorter than the character list is allowed: with 14 colours, ids
                // 14 and 15 get the fallback blue.
                var color = id < config.playerColors.Count ? config.playerColors[id] : FallbackColor;
                FigureBuilder.Build(config.characters[id], FigurePalette.Player(color, "unit_" + id), id, FigurePalette.Enemy(id));
            }
            for (int i = 0; i < config.swordTemplates.Count; i++)
                WeaponBuilder.Sword(config.swordTemplates[i], WeaponBuilder.StyleOf(config.swordTemplates[i].name, i));
            for (int i = 0; i < config.shieldTemplates.Count; i++)
                WeaponBuilder.Shield(config.shieldTemplates[i], WeaponBuilder.StyleOf(config.shieldTemplates[i].name, i));
            // A row may leave out any of its three bodies. The run body gets a capsule and starts
            // in Run; the skin figure stands in Idle without one and is marked as a preview.
            foreach (var row in config.mainCharacters)
            {
                if (row.main != null) PlayerBody(row.main, State.Run, capsule: true);
                if (row.skin != null) PlayerBody(row.skin, State.Idle, capsule: false);
                if (row.enemy != null) EnemyBody(row.enemy);
            }
        }

        /// <summary>A player unit: tag "Player", a capsule (unless a preview figure), a recruiting trigger and a health bar.
        /// Its model is loaded by the unit for its id.</summary>
        public static GameObject PlayerBody(GameObject root, State state, bool capsule)
        {
            root.tag = PlayerTag;
            var pc = root.AddComponent<PlayerController>();
            pc.state = state;
            pc.preview = !capsule;
            var ch = Locomotion(root, pc, capsule);
            ch.IsPlayer = true;
            ch.playerController = pc;
            if (capsule)
            {
                // The sphere's radius of 0.42 exceeds the capsule's 0.3, so it reaches 0.12 past
                // the body. Its centre at 0.55 is half the capsule height. It sits on a child,
                // separate from the capsule on the root.
                var trigger = Child(root, "Trigger");
                var sphere = trigger.AddComponent<SphereCollider>();
                sphere.isTrigger = true;
                sphere.radius = 0.42f;
                sphere.center = new Vector3(0, 0.55f, 0);
            }
            HealthBar(root);
            return root;
        }

        /// <summary>An enemy unit: tag "Enemy", a capsule and a health bar.</summary>
        public static GameObject EnemyBody(GameObject root)
        {
            root.tag = EnemyTag;
            var ec = root.AddComponent<EnemyController>();
            Locomotion(root, ec, capsule: true);
            HealthBar(root);
            return root;
        }

        /// <summary>
        /// Links the unit's parts both ways for its controller; without a capsule, the Character's
        /// controller reference stays null.
        /// </summary>
        static Character Locomotion(GameObject root, Controller controller, bool capsule)
        {
            CharacterController cc = null;
            if (capsule)
            {
                cc = root.AddComponent<CharacterController>();
                cc.radius = CapsuleRadius;
                cc.height = CapsuleHeight;
                // Half the height, 0.55, puts the capsule's bottom at the root's origin, so the
                // root marks the feet.
                cc.center = new Vector3(0, CapsuleHeight / 2f, 0);
            }
            var ch = root.AddComponent<Character>();
            ch.Controller = controller;
            ch._characterController = cc;
            return ch;
        }

        /// <summary>The bar above a unit, hidden until the unit is hit.</summary>
        public static CharacterProcessBar HealthBar(GameObject root)
        {
            var holder = Child(root, "HealthBar");
            var bar = holder.AddComponent<CharacterProcessBar>();
            var face = Child(holder, "Bar");
            var wb = face.AddComponent<WorldBar>();
            wb.width = 0.75f;
            wb.height = 0.12f;
            wb.offset = new Vector3(0, 1.55f, 0);
            bar.progressBar = wb;
            // Only the face is switched off; the holder carrying the bar component stays active.
            face.SetActive(false);
            return bar;
        }

        /// <summary>
        /// A child follows its root in being a template or a live object, and copies the root's
        /// layer as it is now; a later layer change on the root is not carried over here.
        /// </summary>
        static GameObject Child(GameObject root, string name)
        {
            var go = root.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
            go.transform.SetParent(root.transform, false);
            go.layer = root.layer;
            return go;
        }
    }
}
