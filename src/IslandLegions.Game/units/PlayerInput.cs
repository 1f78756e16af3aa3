using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace Vantor
{
    /// <summary>
    /// Turns the touch drag into the army's shared steering: smoothed, with a dead zone and the edge
    /// stops of the track's side areas. Every player unit refreshes it once per frame.
    /// </summary>
    public class PlayerInput : Behaviour
    {
        /// <summary>Steering allowed; cleared by the castle battle, set again when a reader is enabled.</summary>
        public static bool canControl = true;

        public MoveType moveType = MoveType.None;
        public FixedTouchField fixedTouchField;
        public FloatingJoystick floatingJoystick;
        public float speed = 5f;
        public float MoveAxisDeadZone = 0.2f;
        public Vector2 MoveInput;
        public Vector2 LastMoveInput;
        public Vector2 CameraInput;
        public bool JumpInput;
        public bool HasMoveInput;
        public float x, y;

        FixedTouchField _subscribed;

        static PlayerInput() => EngineRuntime.Resetting += () => canControl = true;

        /// <summary>Sideways speed bonus: steering harder than 0.4 speeds the unit up, to at most 1.6×.</summary>
        public float X => MathF.Max(MathF.Abs(x) + 0.6f, 1f);

        protected override void OnEnable()
        {
            canControl = true;
            if (fixedTouchField == null) fixedTouchField = FindObjectOfType<FixedTouchField>();
            Subscribe();
        }

        protected override void OnDisable()
        {
            if (_subscribed != null) _subscribed.pointerDown -= OnPointerDown;
            _subscribed = null;
        }

        void Subscribe()
        {
            if (fixedTouchField == _subscribed) return;
            if (_subscribed != null) _subscribed.pointerDown -= OnPointerDown;
            _subscribed = fixedTouchField;
            if (_subscribed != null) _subscribed.pointerDown += OnPointerDown;
        }

        /// <summary>A touch sets the army going forward at once, unless every way is stopped.</summary>
        public void OnPointerDown()
        {
            if (moveType != MoveType.StopAll) y = 1f;
        }

        /// <summary>Called by every player unit each frame, so the smoothing compounds once per living unit.</summary>
        public void UpdateInput()
        {
            if (isActiveAndEnabled) Subscribe();
            if (!canControl) { x = 0f; y = 0f; }
            else UpdateTouch();

            float mx = MathF.Abs(x) >= MoveAxisDeadZone ? x : 0f;
            float my = MathF.Abs(y) >= MoveAxisDeadZone ? y : 0f;
            var move = new Vector2(mx, my);
            if (HasMoveInput && move == Vector2.Zero) LastMoveInput = MoveInput;
            MoveInput = move;
            HasMoveInput = move != Vector2.Zero;
            JumpInput = Input.GetKey(KeyCode.Space);
        }

        void UpdateTouch()
        {
            if (fixedTouchField == null || !fixedTouchField.IsPressed)
            {
                x = 0f;
                y = 0f;
                return;
            }
            var drag = fixedTouchField.TouchDist;
            var t = Vector2.Normalize(new Vector2(2f * drag.X, 1f));
            float k = Mathf.Clamp(Time.deltaTime * (drag.Length() + 5f), 0f, 1f);
            x += (t.X - x) * k;
            y += (t.Y - y) * k;

            switch (moveType)
            {
                case MoveType.StopAll:
                    x = 0f;
                    y = 0f;
                    break;
                case MoveType.StopRight:
                    x = MathF.Min(x, 0f);
                    if (x < 0f) moveType = MoveType.None;
                    break;
                case MoveType.StopLeft:
                    x = MathF.Max(x, 0f);
                    if (x > 0f) moveType = MoveType.None;
                    break;
            }
        }
    }
}
