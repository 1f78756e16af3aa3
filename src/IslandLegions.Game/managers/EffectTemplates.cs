/*
 * Builds the templates that EffectManager clones and pools; its Awake calls Fill when no templates
 * are assigned. Each builder gives Make a name, a stay time and one callback per emitter, and Make
 * puts the first emitter on the root object and the others on child objects. Inside a callback,
 * Burst or Stream sets the common look and the lines after it add gravity, drag, shape or fading.
 * Spawned effects are copies that get reused, so changing a template at run time does not reach
 * the copies already made.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>
    /// The particle effects of the game, built in code: each a template with an <see cref="Effect"/> and
    /// one or more emitters with a look of its own (splashes, blasts, sparkles, debris, muzzle fire, dust,
    /// puffs, flashes, confetti).
    /// </summary>
    public static class EffectTemplates
    {
        /// <summary>
        /// Shared by several builders: a change to Dust shows in debris, landings and foot-steps,
        /// and one to Gold in both upgrades and the merge.
        /// </summary>
        static readonly Color Dust = Color.Hex("#E9DFC8");
        static readonly Color Gold = Color.Hex("#FFC83D");
        static readonly Color Flame = Color.Hex("#FFB43A");

        public static void Fill(EffectManager m)
        {
            // The names only label the objects; pooling goes by the key that EffectManager passes
            // to SpawnEffect. The two blood colours are starting values, replaced by SetColor on
            // each spawn.
            m.playerBloodEffect = Blood("Player_blood_fx", Color.Hex("#2F7CF6"));
            m.enemyBloodEffect = Blood("Enemy_blood_fx", Color.Hex("#E5483B"));
            m.explosionEffect = Explosion();
            // The same builder at two scales: a radius of 1.2 with rise 0.9 here, and 0.5 with
            // 0.45 for a single character.
            m.upgradeEffect = Sparkles("Upgrade_fx", 1.2f, 0.9f);
            m.upgradeCharacterEffect = Sparkles("Upgrade_character_fx", 0.5f, 0.45f);
            m.obstacleEffect = Debris();
            m.fireEffect = MuzzleFire();
            m.jumpEffect = LandingDust();
            m.footStepEffect = StepPuff();
            m.hitEffect = HitFlash();
            m.mergeEffect = MergeBurst();
        }

        /// <summary>A splash of droplets and a flat splat, both in the unit's colour (tinted when spawned).</summary>
        public static Effect Blood(string name, Color color) => Make(name, 1.4f, e =>
        {
            // Effect.SetColor tints the root emitter and the first one under the first child,
            // which covers exactly the two emitters built here. A third would keep the template's
            // colour.
            Burst(e, 16, color, life: 0.6f, speed: 4f, spread: 150f, size: 0.13f, endSize: 0.05f);
            e.gravity = 14f;
            e.speedVariation = 0.5f;
            e.sizeVariation = 0.4f;
            e.shape = ParticleShape.Cube;
        }, e =>
        {
            // The droplets shrink, but these few particles grow from 0.24 to 0.42 while fading
            // out, which reads as a spreading splat.
            Burst(e, 6, color, life: 0.35f, speed: 1.4f, spread: 360f, size: 0.24f, endSize: 0.42f);
            e.drag = 3f;
            e.endAlpha = 0f;
        });

        /// <summary>A fireball with a dark smoke cloud and flying bits.</summary>
        public static Effect Explosion() => Make("Explosion_fx", 2f, e =>
        {
            // The fire turns from the flame colour towards dark red as it grows, and the strong
            // drag stops it soon after the blast.
            Burst(e, 36, Flame, life: 0.55f, speed: 7f, spread: 360f, size: 0.7f, endSize: 1.5f);
            e.drag = 4f;
            e.endTint = Color.Hex("#C2381E");
            e.shapeRadius = 0.4f;
        }, e =>
        {
            Burst(e, 22, Color.Hex("#6E6A66"), life: 1.3f, speed: 2.5f, spread: 120f, size: 0.8f, endSize: 2.2f);
            e.gravity = -1.5f;
            e.drag = 1.5f;
            // Held back a moment so that the fire shows first. The smoke is the longest layer:
            // 0.05 + 1.3 gives about 1.35 s before any variation, inside the effect's 2 s.
            e.startDelay = 0.05f;
            e.shapeRadius = 0.6f;
        }, e =>
        {
            Burst(e, 16, Color.Hex("#3B3530"), life: 1f, speed: 9f, spread: 100f, size: 0.18f, endSize: 0.12f);
            e.gravity = 16f;
            e.shape = ParticleShape.Cube;
            // Solid bits stay opaque to the end and shrink instead of fading like smoke.
            e.endAlpha = 1f;
        });

        /// <summary>Gold and white sparkles rising through the unit for a second.</summary>
        public static Effect Sparkles(string name, float radius, float rise) => Make(name, 2f, e =>
        {
            // Emits for 1 s with particles living about 1 s, which is what the stay time of 2 s
            // has to cover. rise scales only the speed: 0.9 gives 1.98 and 0.45 gives 0.99.
            Stream(e, 1f, 55f, Gold, life: 1f, speed: 2.2f * rise, spread: 20f, size: 0.16f, endSize: 0f);
            e.gravity = -2f;
            e.shapeRadius = radius;
            e.lifetimeVariation = 0.3f;
        }, e =>
        {
            Stream(e, 1f, 35f, Color.white, life: 0.8f, speed: 3f * rise, spread: 15f, size: 0.11f, endSize: 0f);
            e.gravity = -1f;
            // The white stream is kept inside the gold one: a radius of 1.2 becomes 0.96 here.
            e.shapeRadius = radius * 0.8f;
        }, e =>
        {
            // This opening burst takes neither radius nor rise, so it is equally large for both
            // upgrade effects.
            Burst(e, 24, Color.Hex("#7CFF9B"), life: 0.5f, speed: 3.5f, spread: 200f, size: 0.2f, endSize: 0.05f);
            e.drag = 3f;
            e.emitAxis = new Vector3(0, -1, 0);
        });

        /// <summary>Broken bits of an obstacle: tumbling chunks, splinters and a dust puff.</summary>
        public static Effect Debris() => Make("Obstacle_fx", 1.6f, e =>
        {
            // The big chunks fly slower than the splinters below and vary more in speed and size,
            // so the pieces do not move as one.
            Burst(e, 18, Color.Hex("#8C7B6B"), life: 1.1f, speed: 6.5f, spread: 120f, size: 0.32f, endSize: 0.24f);
            e.gravity = 18f;
            e.shape = ParticleShape.Cube;
            e.speedVariation = 0.5f;
            e.sizeVariation = 0.5f;
            e.endAlpha = 1f;
        }, e =>
        {
            Burst(e, 14, Color.Hex("#C9BFAE"), life: 0.9f, speed: 8f, spread: 90f, size: 0.14f, endSize: 0.1f);
            e.gravity = 20f;
            e.shape = ParticleShape.Cube;
        }, e =>
        {
            // Without gravity and with high drag, the dust hangs near the spot while the pieces
            // fall away.
            Burst(e, 10, Dust, life: 0.7f, speed: 2f, spread: 360f, size: 0.5f, endSize: 1.2f);
            e.drag = 3f;
        });

        /// <summary>The cannon's muzzle flash along the effect's forward axis, with a puff of smoke.</summary>
        public static Effect MuzzleFire() => Make("Fire_fx", 1.2f, e =>
        {
            Burst(e, 24, Color.Hex("#FFE07A"), life: 0.22f, speed: 11f, spread: 22f, size: 0.45f, endSize: 0.15f);
            // Local forward, so the rotation given to SpawnFireEffect aims the flash; the smoke
            // sits on a child and turns with it, which is why it needs the same axis.
            e.emitAxis = new Vector3(0, 0, 1);
            e.endTint = Color.Hex("#FF6A2A");
            e.speedVariation = 0.4f;
        }, e =>
        {
            Burst(e, 12, Color.Hex("#BDB7AE"), life: 0.9f, speed: 3.5f, spread: 35f, size: 0.5f, endSize: 1.3f);
            e.emitAxis = new Vector3(0, 0, 1);
            e.drag = 2.5f;
            e.gravity = -1f;
        });

        /// <summary>A ring of dust thrown out flat where a unit lands.</summary>
        public static Effect LandingDust() => Make("Jump_fx", 1f, e =>
        {
            // The wide spread with high drag makes the dust shoot outwards and then stop while it
            // grows.
            Burst(e, 16, Dust, life: 0.55f, speed: 3.2f, spread: 170f, size: 0.22f, endSize: 0.55f);
            e.drag = 4.5f;
            e.gravity = -0.5f;
        });

        /// <summary>A small puff at a foot-step.</summary>
        public static Effect StepPuff() => Make("step_fx", 0.5f, e =>
        {
            // Kept to three particles and a stay of 0.5 s because steps come often: at 20 steps a
            // second about 10 puffs are out at once.
            Burst(e, 3, Dust.WithAlpha(0.8f), life: 0.35f, speed: 0.8f, spread: 140f, size: 0.12f, endSize: 0.3f);
            e.drag = 3f;
            e.maxParticles = 3;
        });

        /// <summary>A white flash with a star of yellow sparks.</summary>
        public static Effect HitFlash() => Make("hit_fx", 0.6f, e =>
        {
            // A single motionless particle that swells from 0.7 to 1.3 in 0.12 s makes the flash;
            // the sparks outlast it at 0.25 s.
            Burst(e, 1, Color.white, life: 0.12f, speed: 0f, spread: 0f, size: 0.7f, endSize: 1.3f);
            e.maxParticles = 1;
        }, e =>
        {
            Burst(e, 10, Color.Hex("#FFE45C"), life: 0.25f, speed: 6f, spread: 360f, size: 0.2f, endSize: 0f);
            e.drag = 4f;
        });

        /// <summary>Confetti in gold, white and blue with a rising sparkle column.</summary>
        public static Effect MergeBurst() => Make("merge_fx", 1.5f, e =>
        {
            // Gold and blue pieces fall under the same gravity so that they mix as one shower; the
            // white layer has none and is gone in under half the time.
            Burst(e, 26, Gold, life: 1f, speed: 5.5f, spread: 160f, size: 0.16f, endSize: 0.12f);
            e.gravity = 9f;
            e.shape = ParticleShape.Cube;
            e.endAlpha = 0.6f;
        }, e =>
        {
            Burst(e, 18, Color.Hex("#4FA3FF"), life: 1f, speed: 5f, spread: 160f, size: 0.14f, endSize: 0.1f);
            e.gravity = 9f;
            e.shape = ParticleShape.Cube;
        }, e =>
        {
            Burst(e, 30, Color.white, life: 0.45f, speed: 4f, spread: 175f, size: 0.25f, endSize: 0.05f);
            e.drag = 5f;
        });

        static void Burst(ParticleEmitter e, int count, Color color, float life, float speed, float spread, float size, float endSize)
        {
            e.startColor = color;
            e.startLifetime = life;
            e.startSpeed = speed;
            e.spreadAngle = spread;
            e.startSize = size;
            e.endSize = endSize;
            e.duration = life;
            // A cap of 100 counts as not yet set and is replaced by the burst's own count: 100
            // with a burst of 16 gives 16. Any other cap is only raised, so a second, smaller
            // burst of 6 leaves 16 in place.
            e.maxParticles = Math.Max(e.maxParticles == 100 ? 0 : e.maxParticles, count);
            e.AddBurst(count);
        }

        static void Stream(ParticleEmitter e, float seconds, float rate, Color color, float life, float speed, float spread, float size, float endSize)
        {
            e.startColor = color;
            e.startLifetime = life;
            e.startSpeed = speed;
            e.spreadAngle = spread;
            e.startSize = size;
            e.endSize = endSize;
            e.duration = seconds;
            e.rateOverTime = rate;
            // About rate times life particles are alive at once; the 1.3 leaves room for lives 30%
            // longer, and 0.1 s and 4 particles are spare. For rate 35 and life 0.8: 35 * 1.14 =
            // 39.9, rounded up to 40, plus 4 gives 44.
            e.maxParticles = (int)MathF.Ceiling(rate * (life * 1.3f + 0.1f)) + 4;
        }

        static Effect Make(string name, float time, Action<ParticleEmitter> main, params Action<ParticleEmitter>[] parts)
        {
            var root = GameObject.CreateTemplate(name);
            // The first callback always shapes the root emitter, the one that Effect.emitter
            // finds.
            main(root.AddComponent<ParticleEmitter>());
            for (int i = 0; i < parts.Length; i++)
            {
                var child = GameObject.CreateTemplate(name + "_" + i);
                // Children move and turn with the root, so placing the root places the whole
                // effect. Their order matters for tinting, as SetColor looks only under the first
                // child.
                child.transform.SetParent(root.transform, false);
                parts[i](child.AddComponent<ParticleEmitter>());
            }
            var fx = root.AddComponent<Effect>();
            // Counted from the spawn, and the whole object is switched off when it runs out, so it
            // must outlast the slowest layer or particles vanish in mid-air.
            fx.time = time;
            return fx;
        }
    }
}
