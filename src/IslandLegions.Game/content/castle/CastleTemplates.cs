using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace tumbark.content
{
    /// <summary>
    /// Fills the catalogue's castle templates: the garrison enemy (<c>enemyTemplate</c>), the bosses
    /// (<c>bossTemplates</c>; a name with "magic" makes a magic boss, "heavy" or "storm" a stronger one)
    /// and the magic boss's missile (<c>missileFire</c>).
    /// </summary>
    public static class CastleTemplates
    {
        public const string Name = "castle";
        /// <summary>Garrison enemies look for a target this often.</summary>
        public const float GarrisonSearchSeconds = 0.5f;

        /// <summary>Registers the template builder and the castle's module item kinds.</summary>
        public static void Register()
        {
            CastleModuleItems.RegisterKinds();
            GameConfigLoader.RegisterBuilder(Name, (config, data, dir) => Fill(config));
        }

        public static void Fill(GameConfig config)
        {
            if (config.enemyTemplate != null && config.enemyTemplate.GetComponent<EnemyController>() == null)
                Garrison(config.enemyTemplate);
            for (int i = 0; i < config.bossTemplates.Count; i++)
            {
                var root = config.bossTemplates[i];
                if (root != null && root.GetComponent<BossController>() == null) BossFigure.Build(root, i);
            }
            if (config.missileFire != null && config.missileFire.GetComponent<MissileFire>() == null)
                Missile(config.missileFire);
        }

        /// <summary>A castle defender: the enemy body, ready to fight (<see cref="State.Attack_2"/>).</summary>
        public static GameObject Garrison(GameObject root)
        {
            UnitTemplates.EnemyBody(root);
            var e = root.GetComponent<EnemyController>();
            e.state = State.Attack_2;
            e.circleTime = GarrisonSearchSeconds;
            return root;
        }

        /// <summary>A glowing orb with a trail that falls from the sky, and its burst on impact.</summary>
        public static GameObject Missile(GameObject root)
        {
            var fire = root.AddComponent<MissileFire>();
            var trail = CastleLook.Child(root, "Trail", Vector3.Zero);
            var fx = trail.AddComponent<ParticleEmitter>();
            fx.playOnAwake = false;
            fx.loop = true;
            fx.rateOverTime = 60f;
            fx.startColor = Color.Hex("#D9A8FF");
            fx.endTint = Color.Hex("#7A2BD6");
            fx.startSize = 0.45f;
            fx.endSize = 0.05f;
            fx.startSpeed = 0.6f;
            fx.spreadAngle = 180f;
            fx.startLifetime = 0.45f;
            fx.maxParticles = 60;
            fire.missileFx = fx;
            fire.body = CastleLook.Part(trail, "Orb", Mesh.Sphere, CastleLook.Magic, Vector3.Zero, new Vector3(0.7f), unlit: true).gameObject;
            CastleLook.Part(fire.body, "Core", Mesh.LowSphere, "#F4E6FF", Vector3.Zero, new Vector3(0.55f), unlit: true);

            var boom = CastleLook.Child(root, "Explosion", Vector3.Zero);
            var ex = boom.AddComponent<ParticleEmitter>();
            ex.playOnAwake = false;
            ex.duration = 0.8f;
            ex.AddBurst(45);
            ex.startColor = Color.Hex("#E9CCFF");
            ex.endTint = Color.Hex("#8E3BF0");
            ex.startSize = 0.5f;
            ex.endSize = 0.1f;
            ex.startSpeed = 6f;
            ex.speedVariation = 2f;
            ex.spreadAngle = 90f;
            ex.gravity = 6f;
            ex.startLifetime = 0.6f;
            ex.maxParticles = 60;
            boom.SetActive(false);
            fire.explositionFx = ex;

            var whoosh = root.AddComponent<AudioSource>();
            whoosh.clip = SoundBank.Shared.fires[1];
            whoosh.spatialBlend = 1f;
            var bang = boom.AddComponent<AudioSource>();
            bang.clip = SoundBank.Shared.explosions[1];
            bang.spatialBlend = 1f;
            fire.audios.Add(whoosh);
            fire.audios.Add(bang);
            return root;
        }
    }
}
