/*
 * Fills an EffectManager with the clips, audio sources and emitter template it plays from. The
 * clip references are copied from the shared bank on each call, while the running source, jump
 * source and template are built only where the manager's field is still null, so a repeated call
 * adds no second set. Both sources sit on child objects of the manager.
 */
using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>Gives the effects service its clips from the synthesised sound bank, its two sources and its emitter template.</summary>
    internal static class SoundSetup
    {
        /// <summary>Unit types with a voice: one per unit level; the bank's voices repeat past its own count.</summary>
        public const int VoiceCount = 16;

        public static void Fill(EffectManager m)
        {
            var bank = SoundBank.Shared;
            m.death = bank.death;
            m.upgrade = bank.upgrade;
            m.obstacle = bank.obstacle;
            m.openBox = bank.openBox;
            m.keyCollected = bank.keyCollected;
            m.mergeSound = bank.mergeSound;
            m.coinSound = bank.coinSound;
            m.explosions = bank.explosions;
            m.fires = bank.fires;
            m.hits = bank.hits;
            m.collecteds = bank.collecteds;
            m.completeds = bank.completeds;
            m.completedVoices = bank.completedVoices;
            m.stepSounds = bank.stepSounds;
            m.characterVoices = new AudioClip[VoiceCount];
            // The index wraps round the bank's voices: with 5 in the bank, slot 7 gets voice 2.
            // The bank needs at least one voice, or the remainder divides by zero.
            for (int i = 0; i < VoiceCount; i++) m.characterVoices[i] = bank.characterVoices[i % bank.characterVoices.Length];

            if (m.runningSource == null)
            {
                var running = Child(m, "Running").AddComponent<AudioSource>();
                running.clip = bank.running;
                running.loop = true;
                // The loop is started straight away but silent, so it is heard only once the
                // volume is raised.
                running.volume = 0f;
                running.priority = 0;
                running.Play();
                m.runningSource = running;
            }
            if (m.jumpSource == null)
            {
                var jump = Child(m, "Jump").AddComponent<AudioSource>();
                jump.playOnAwake = false;
                jump.clip = bank.jump;
                m.jumpSource = jump;
            }
            if (m.soundTemplate == null)
            {
                var t = GameObject.CreateTemplate("Sound");
                var source = t.AddComponent<AudioSource>();
                // An emitter has no clip until Sound.Play gives it one and starts the source.
                source.playOnAwake = false;
                var sound = t.AddComponent<Sound>();
                sound.source = source;
                m.soundTemplate = sound;
            }
        }

        static GameObject Child(EffectManager m, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(m.transform, false);
            return go;
        }
    }
}
