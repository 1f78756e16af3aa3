/*
 * Plays pooled effects and sounds for callers that reach it through the static Instance, which
 * Awake sets and OnDestroy clears. An effect request goes to SpawnEffect, which takes a copy from
 * ObjectPool or clones a template; Effect.Init then starts the countdown that files it back under
 * the same key. A sound request checks the setting, for hits, deaths and voices also a gap timer,
 * and ends in SpawnSound. Within this class those timers advance only through TurnOnRunning and
 * TurnOffRunning, so throttled sounds keep coming only while one of the two is called regularly.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>
    /// The one entry point for every visual effect and sound: gameplay asks for a named effect or a sound
    /// at a place and forgets it. Effects and one-shot emitters come back through the keyed pool. Drives
    /// the army's running loop and thins bursts of hits, deaths and voices to one per gap. Every sound
    /// obeys the sound setting. Lives for the whole process once the boot scene made it.
    /// </summary>
    public class EffectManager : Behaviour
    {
        public static EffectManager Instance;

        /// <summary>
        /// A finished effect is filed under the key it was spawned with, so a key must stand for
        /// one template; two templates sharing a key would be handed out in place of each other.
        /// </summary>
        public const string PlayerBloodKey = "Player_blood_fx", EnemyBloodKey = "Enemy_blood_fx", ExplosionKey = "Explosion_fx",
            UpgradeKey = "Upgrade_fx", UpgradeCharacterKey = "Upgrade_character_fx", ObstacleKey = "Obstacle_fx", FireKey = "Fire_fx",
            JumpKey = "Jump_fx", StepKey = "step_fx", HitKey = "hit_fx", MergeKey = "merge_fx";
        /// <summary>Seconds a one-shot emitter stays out.</summary>
        public const float SoundTime = 3f;

        public Effect playerBloodEffect, enemyBloodEffect, explosionEffect, upgradeEffect, upgradeCharacterEffect,
            obstacleEffect, fireEffect, jumpEffect, footStepEffect, hitEffect, mergeEffect;
        public AudioSource runningSource;
        public AudioSource jumpSource;
        public Sound soundTemplate;
        public AudioClip death, upgrade, obstacle, openBox, keyCollected, mergeSound, coinSound;
        public AudioClip[] explosions, fires, hits, collecteds, completeds, completedVoices;
        public AudioClip[] characterVoices;
        public AudioClip[] stepSounds;
        /// <summary>
        /// Timer and gap pairs in seconds: this one for hits, _2 for deaths, _3 for character
        /// voices. Left at their default of 0, they let the first request through, since 0 is not
        /// below 0.
        /// </summary>
        public float m_time, m_random_time;
        public float m_time_2, m_random_time_2;
        public float m_time_3, m_random_time_3;

        /// <summary>
        /// A static constructor runs once per process, so the reset handler is hooked up once
        /// however many managers are created.
        /// </summary>
        static EffectManager() => EngineRuntime.Resetting += () => Instance = null;

        protected override void Awake()
        {
            // A later instance stops here, so it neither replaces the first nor builds templates
            // of its own.
            if (Instance != null && Instance != this) return;
            Instance = this;
            DontDestroyOnLoad(gameObject);
            // One field stands for the whole set: when it is null, Fill assigns all eleven
            // templates and replaces any already set.
            if (playerBloodEffect == null) EffectTemplates.Fill(this);
            if (soundTemplate == null || runningSource == null) SoundSetup.Fill(this);
        }

        protected override void OnDestroy()
        {
            // Compared first, so that destroying a duplicate leaves the live instance reachable.
            if (Instance == this) Instance = null;
        }

        /// <summary>
        /// Read afresh on each request, so a changed setting counts from the next sound on.
        /// </summary>
        static bool SoundOn => Settings.GetInt(SettingKeys.SOUND, SettingKeys.SoundDefault) == 1;

        // ---- effects ----

        public Effect SpawnEffect(string name, Effect effectTemplate, Vector3 pos, Transform parent = null, Quaternion rot = default)
        {
            var fx = ObjectPool.Get<Effect>(name);
            if (fx == null)
            {
                // Reached only when the pool had nothing under this key; callers must then cope
                // with a null result.
                if (effectTemplate == null) return null;
                fx = Instantiate(effectTemplate, parent != null ? parent : transform);
            }
            // Without a parent, a reused effect keeps the one it came back with, while a new one
            // hangs under this manager. The world position is set after the move, so the parent
            // does not shift it.
            if (parent != null) fx.transform.SetParent(parent, true);
            fx.transform.position = pos;
            // A default Quaternion is all zeros, unlike identity with W = 1, so it can mean "no
            // rotation given"; a reused effect then keeps its last rotation.
            if (rot != default) fx.transform.rotation = rot;
            fx.gameObject.SetActive(true);
            fx.Init(name);
            return fx;
        }

        /// <summary>
        /// The height is fixed at 1.6 whatever the caller passes: (2, 0, 5) splashes at (2, 1.6,
        /// 5).
        /// </summary>
        public void SpawnPlayerBloodEffect(Vector3 pos, Color color) =>
            SpawnEffect(PlayerBloodKey, playerBloodEffect, new Vector3(pos.X, 1.6f, pos.Z))?.SetColor(color);

        public void SpawnEnemyBloodEffect(Vector3 pos, Color color) =>
            SpawnEffect(EnemyBloodKey, enemyBloodEffect, new Vector3(pos.X, 1.6f, pos.Z))?.SetColor(color);

        public void SpawnExplosionEffect(Vector3 pos) => SpawnEffect(ExplosionKey, explosionEffect, pos);

        public void SpawnUpgradeEffect(Vector3 pos, Transform parent) => SpawnEffect(UpgradeKey, upgradeEffect, pos, parent);

        public void SpawnUpgradeCharacterEffect(Vector3 pos) =>
            SpawnEffect(UpgradeCharacterKey, upgradeCharacterEffect, new Vector3(pos.X, 1.617f, pos.Z));

        public void SpawnObstacleEffect(Vector3 pos) => SpawnEffect(ObstacleKey, obstacleEffect, pos);

        public void SpawnFireEffect(Vector3 pos, Quaternion rot) => SpawnEffect(FireKey, fireEffect, pos, null, rot);

        public void SpawnJumpEffect(Vector3 pos) => SpawnEffect(JumpKey, jumpEffect, pos);

        public void SpawnFootStepEffect(Vector3 pos) => SpawnEffect(StepKey, footStepEffect, pos);

        public void SpawnHitEffect(Vector3 pos) => SpawnEffect(HitKey, hitEffect, pos);

        public void SpawnMergeEffect(Vector3 pos) => SpawnEffect(MergeKey, mergeEffect, pos);

        // ---- sounds ----

        public void SpawnSound(AudioClip clip, Vector3 pos, float time, float spatialBlend)
        {
            // One pool serves every clip, because position, clip, time and blend are set anew on
            // each use. The sound setting is not checked here; callers must do it.
            var sound = ObjectPool.Get<Sound>(typeof(Sound));
            if (sound == null)
            {
                if (soundTemplate == null) return;
                sound = Instantiate(soundTemplate, transform);
            }
            sound.transform.position = pos;
            sound.gameObject.SetActive(true);
            sound.Play(clip, time, spatialBlend);
        }

        void Play(AudioClip clip, Vector3 pos, float spatialBlend)
        {
            // Missing clips end here quietly, which is why Any may return null for an absent or
            // empty array.
            if (clip != null) SpawnSound(clip, pos, SoundTime, spatialBlend);
        }

        static AudioClip Any(AudioClip[] clips) => clips == null || clips.Length == 0 ? null : clips[Rand.Range(0, clips.Length)];

        public void SpawnMergeSound(Vector3 pos) { if (SoundOn) Play(mergeSound, pos, 1f); }
        public void SpawnKeySound(Vector3 pos) { if (SoundOn) Play(keyCollected, pos, 1f); }
        public void SpawnOpenBoxSound(Vector3 pos) { if (SoundOn) Play(openBox, pos, 0f); }
        public void SpawnCoinSound(Vector3 pos) { if (SoundOn) Play(coinSound, pos, 0f); }
        public void SpawnCollectedSound(Vector3 pos) { if (SoundOn) Play(Any(collecteds), pos, 1f); }
        public void SpawnCompletedSound(Vector3 pos) { if (SoundOn) Play(Any(completeds), pos, 1f); }
        public void SpawnCompletedVoiceSound(Vector3 pos) { if (SoundOn) Play(Any(completedVoices), pos, 1f); }
        public void SpawnExplosionsSound(Vector3 pos) { if (SoundOn) Play(Any(explosions), pos, 1f); }
        public void SpawnFireSound(Vector3 pos) { if (SoundOn) Play(Any(fires), pos, 1f); }
        public void SpawnObstacleSound(Vector3 pos) { if (SoundOn) Play(obstacle, pos, 1f); }
        public void SpawnUpgradeSound() { if (SoundOn) Play(upgrade, Vector3.Zero, 0f); }

        public void SpawnCharacterVoiceSound(Vector3 pos, int id)
        {
            if (!SoundOn || characterVoices == null || id < 0 || id >= characterVoices.Length) return;
            // Checked last because passing restarts the timer: a bad id must not use up the gap of
            // a valid voice.
            if (!Pass(ref m_time_3, ref m_random_time_3, 0.2f, 0.35f)) return;
            Play(characterVoices[id], pos, 1f);
        }

        public void SpawnDeathSound(Vector3 pos)
        {
            // SoundOn is tested first, so a muted death does not restart the timer.
            if (SoundOn && Pass(ref m_time_2, ref m_random_time_2, 0.1f, 0.2f)) Play(death, pos, 1f);
        }

        public void SpawnHitSound(Vector3 pos)
        {
            if (SoundOn && Pass(ref m_time, ref m_random_time, 0.1f, 0.35f)) Play(Any(hits), pos, 1f);
        }

        /// <summary>Starts the jump sound in place unless it is already playing.</summary>
        public void SpawnJumpSound(Vector3 pos)
        {
            // All jumps share this one source, so a crowd jumping together gives a single sound,
            // and pos has no influence on it.
            if (SoundOn && jumpSource != null && !jumpSource.isPlaying) jumpSource.Play();
        }

        /// <summary>Foot-step events ask for this; it plays nothing.</summary>
        public void SpawnStepSound(Vector3 pos) { }

        /// <summary>A throttled sound passes once its timer reaches its gap; then the timer restarts and a new gap is drawn.</summary>
        static bool Pass(ref float timer, ref float gap, float min, float max)
        {
            // With a gap of 0.2 and frames of 0.016 s, a request after 12 ticks (0.192) is refused
            // and one after 13 (0.208) passes.
            if (timer < gap) return false;
            timer = 0f;
            gap = Rand.Range(min, max);
            return true;
        }

        // ---- the running loop ----

        public void TurnOnRunning()
        {
            // Runs before the null check, so the sound gaps go on counting without a running
            // source.
            Tick();
            if (runningSource == null) return;
            // With sound off the loop is silenced at once instead of fading.
            if (!SoundOn) runningSource.volume = 0f;
            else MoveVolume(1f);
        }

        public void TurnOffRunning()
        {
            Tick();
            if (runningSource != null) MoveVolume(0f);
        }

        void Tick()
        {
            // Adds a whole frame per call, so two calls in one frame make the gaps run out twice
            // as fast.
            float dt = Time.deltaTime;
            m_time += dt;
            m_time_2 += dt;
            m_time_3 += dt;
        }

        void MoveVolume(float to)
        {
            // Closes a share of the remaining distance: at 60 frames a second the share is 0.25,
            // so from 0 towards 1 the volume goes 0.25, 0.4375 and so on. The clamp prevents
            // overshooting when a frame lasts longer than 1/15 s.
            float t = Mathf.Clamp01(Time.deltaTime * 15f);
            runningSource.volume += (to - runningSource.volume) * t;
        }
    }
}
