using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.util
{
    /// <summary>
    /// Plays the game through the input layer only, like a person: its skills queue gestures (presses,
    /// drags, key presses) that it replays one frame at a time on a <see cref="ScriptedInput"/>.
    /// </summary>
    public sealed class AutoPlayer
    {
        readonly struct Step
        {
            public readonly bool held;
            public readonly Vector2 position;
            public readonly KeyCode key;
            public Step(bool held, Vector2 position, KeyCode key = KeyCode.None) { this.held = held; this.position = position; this.key = key; }
        }

        readonly Queue<Step> _steps = new();
        readonly List<IBotSkill> _skills = new();
        KeyCode _heldKey;
        ulong _state;

        public ScriptedInput Input { get; }
        public int FramesActed { get; private set; }

        /// <summary>Frames the bot waits between gestures, so screens can react as they would to a person.</summary>
        public int Patience = 6;
        int _idle;

        public AutoPlayer(ScriptedInput input, int seed = 1)
        {
            Input = input;
            _state = (ulong)seed * 0x9E3779B97F4A7C15UL + 1;
            input.OnPoll = Poll;
        }

        public void AddSkill(IBotSkill skill) => _skills.Add(skill);

        /// <summary>The bot that plays the whole game: every area adds its skill here, screens first.</summary>
        public static AutoPlayer ForGame(ScriptedInput input, int seed)
        {
            var bot = new AutoPlayer(input, seed);
            // Ads sit above every screen and hold the game's input while they show.
            bot.AddSkill(new IslandLegions.Game.Ads.AdBot());
            bot.AddSkill(new tumbark.ui.ScreenBot());
            // The island skill comes before the track's: once the army reaches the island it owns the pointer.
            bot.AddSkill(new tumbark.controller.IslandBot());
            bot.AddSkill(new tumbark.controller.TrackBot());
            bot.AddSkill(new tumbark.controller.CannonBot());
            return bot;
        }

        public bool Busy => _steps.Count > 0;

        /// <summary>A uniform number in [0, 1) from the bot's own generator (the game's stays untouched).</summary>
        public float NextFloat()
        {
            _state ^= _state << 13; _state ^= _state >> 7; _state ^= _state << 17;
            return (_state >> 40) / (float)(1UL << 24);
        }

        /// <summary>Press and release at a window position.</summary>
        public void Tap(Vector2 at, int holdFrames = 2)
        {
            for (int i = 0; i < holdFrames; i++) _steps.Enqueue(new Step(true, at));
            _steps.Enqueue(new Step(false, at));
        }

        /// <summary>Taps the middle of a UI element (or near a corner of a full-screen one); false when it is not shown.</summary>
        public bool TapElement(Component target, bool corner = false)
        {
            if (target == null || !target.gameObject.activeInHierarchy) return false;
            var r = IslandLegions.Engine.UI.RectTransform.Of(target.transform).screenRect;
            // A corner of a full-screen element is clear of what sits on it.
            Tap(corner ? new Vector2(Math.Clamp(r.x + 40f, 0, Screen.width - 1), Math.Clamp(r.y + 40f, 0, Screen.height - 1)) : r.center);
            return true;
        }

        /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over the frames, release.</summary>
        public void Drag(Vector2 from, Vector2 to, int frames, bool release = true)
        {
            frames = Math.Max(1, frames);
            _steps.Enqueue(new Step(true, from));
            for (int i = 1; i <= frames; i++) _steps.Enqueue(new Step(true, Vector2.Lerp(from, to, i / (float)frames)));
            if (release) _steps.Enqueue(new Step(false, to));
        }

        /// <summary>Keeps the pointer pressed at a position for some frames (steering, joystick).</summary>
        public void Hold(Vector2 at, int frames)
        {
            for (int i = 0; i < frames; i++) _steps.Enqueue(new Step(true, at));
        }

        public void Release() => _steps.Enqueue(new Step(false, Input.PointerPosition));

        public void PressKey(KeyCode key, int frames = 2)
        {
            for (int i = 0; i < frames; i++) _steps.Enqueue(new Step(Input.PointerHeld, Input.PointerPosition, key));
            _steps.Enqueue(new Step(Input.PointerHeld, Input.PointerPosition));
        }

        public void Wait(int frames)
        {
            for (int i = 0; i < frames; i++) _steps.Enqueue(new Step(Input.PointerHeld, Input.PointerPosition));
        }

        public void ClearQueue() => _steps.Clear();

        void Poll(ScriptedInput input)
        {
            if (_steps.Count == 0)
            {
                if (_idle > 0) { _idle--; return; }
                foreach (var skill in _skills)
                {
                    bool acted;
                    try { acted = skill.Act(this); }
                    catch (Exception e) { Debug.LogError($"bot skill {skill.GetType().Name}: {e}"); acted = false; }
                    if (acted) { FramesActed++; _idle = Patience; break; }
                }
            }
            if (_steps.Count == 0) return;
            var s = _steps.Dequeue();
            input.PointerHeld = s.held;
            input.PointerPosition = s.position;
            if (_heldKey != KeyCode.None && _heldKey != s.key) input.SetKey(_heldKey, false);
            if (s.key != KeyCode.None) input.SetKey(s.key, true);
            _heldKey = s.key;
        }
    }
}
