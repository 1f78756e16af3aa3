using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;

namespace Vantor
{
    /// <summary>
    /// Locomotion of every unit: speed, gravity, jumping and turning on the physics capsule, and the
    /// driver that calls the unit's <see cref="Controller"/> each frame and each physics step.
    /// </summary>
    public class Character : Behaviour
    {
        /// <summary>Speed change per second, whatever the settings say.</summary>
        public const float SpeedChangeRate = 125f;

        public bool debug;
        public Controller Controller;
        public MovementSettings MovementSettings = new();
        public GravitySettings GravitySettings = new();
        public RotationSettings RotationSettings = new();
        public CharacterController _characterController;
        public CharacterAnimator _characterAnimator;
        float _targetHorizontalSpeed;
        float _horizontalSpeed;
        float _verticalSpeed;
        Vector2 _controlRotation;
        SteeringInput _input;
        bool _jumpInput;
        public bool IsGrounded;
        public bool IsPlayer;
        public PlayerController playerController;
        public float adjustedSpeed = 1f;
        public bool foot;
        TurnStep _turn;

        public CharacterController CharacterController => _characterController;

        public CharacterAnimator CharacterAnim
        {
            get => _characterAnimator;
            set => _characterAnimator = value;
        }

        public Vector3 Velocity => _characterController != null ? _characterController.velocity : Vector3.Zero;
        public Vector3 HorizontalVelocity { get { var v = Velocity; return new Vector3(v.X, 0f, v.Z); } }
        public Vector3 VerticalVelocity => new(0f, Velocity.Y, 0f);

        /// <summary>Current horizontal speed, for tests and the animation driver.</summary>
        public float HorizontalSpeed => _horizontalSpeed;
        public float VerticalSpeed => _verticalSpeed;

        protected override void Awake()
        {
            if (_characterController == null) _characterController = GetComponent<CharacterController>();
            if (Controller == null) Controller = GetComponent<Controller>();
            if (Controller != null) Controller.Character = this;
            // A copy starts with its original's callback: each unit makes its own.
            _afterMove = AfterMove;
        }

        protected override void Start()
        {
            InitAnimator();
            Controller?.Init();
            FindCarried();
        }

        // The unit's own colliders below it (its recruiting trigger): the step's parallel half works out their
        // places, and the capsule takes up the turn for those it carries there too.
        Transform[] _carried = Array.Empty<Transform>();
        static readonly List<Collider> _found = new();

        void FindCarried()
        {
            _found.Clear();
            gameObject.GetComponentsInChildren(_found, true);
            int n = 0;
            foreach (var c in _found) if (!ReferenceEquals(c.gameObject, gameObject)) n++;
            _carried = n == 0 ? Array.Empty<Transform>() : new Transform[n];
            n = 0;
            foreach (var c in _found) if (!ReferenceEquals(c.gameObject, gameObject)) _carried[n++] = c.transform;
            _found.Clear();
        }

        protected override void Update()
        {
            if (IsIdlePlayer()) return;
            adjustedSpeed = Controller != null && Controller.state == State.Attack_1 ? 2f : 1f;
            var gm = GameplayManager.Instance;
            if (gm != null && gm.isBoosting) adjustedSpeed = 4f;
            Controller?.OnCharacterUpdate();
        }

        // Speeds and turning touch this unit alone: the whole crowd works them out on several threads at the
        // start of the step, and each unit asks for its move in its FixedUpdate, in the usual order.
        protected override void ParallelFixedUpdate() => PrepareStep();

        // A unit in battle works out its frame from the scene as the frame's Updates find it, on several threads
        // at once; its Update applies that when nothing it read has changed meanwhile.
        protected override void ParallelEarlyUpdate()
        {
            if (IsIdlePlayer()) return;
            if (Controller is PlayerController p) p.PlanAhead();
            else if (Controller is EnemyController e) e.PlanAhead();
        }

        protected override void FixedUpdate()
        {
            UpdateState();
            // The step's hook is empty in every kind that does not override it: it is called only where one
            // does (and, as ever, not for an idle unit of the army).
            var c = Controller;
            if (c == null) return;
            if (!ReferenceEquals(c, _fixedHookOf)) (_fixedHookOf, _fixedHook) = (c, c.FillsFixedUpdate());
            if (_fixedHook && !IsIdlePlayer()) c.OnCharacterFixedUpdate();
        }

        Controller _fixedHookOf;
        bool _fixedHook;

        bool IsIdlePlayer() => IsPlayer && playerController != null && playerController.state == State.Idle;

        void InitAnimator()
        {
            if (Controller is BossController)
                _characterAnimator = GetComponentInChildren<CharacterAnimator>(true);
            else if (Controller is KingController)
            {
                // Kings carry their model on the template.
            }
            else if (Controller != null)
                _characterAnimator = Controller.LoadCharacter();
        }

        public void SetMovementInput(Vector3 v)
        {
            _input.Set(v);
        }

        public void SetJumpInput(bool jump) => _jumpInput = jump;

        public Vector2 GetControlRotation() => _controlRotation;

        /// <summary>Stores (pitch, yaw): both wrapped to ±360 keeping their sign, pitch clamped to the settings.</summary>
        public void SetControlRotation(Vector2 v)
        {
            float pitch = Mathf.Clamp(v.X % 360f, RotationSettings.MinPitchAngle, RotationSettings.MaxPitchAngle);
            float yaw = v.Y % 360f;
            _controlRotation = new Vector2(pitch, yaw);
        }

        /// <summary>One physics step of locomotion; also run for idle units so they fall and settle.</summary>
        public void UpdateState()
        {
            if (!PreparedThisStep) PrepareStep();
            _preparedAt = float.NaN;
            if (_stepMoves)
            {
                // In a physics step the engine resolves the whole crowd's moves together, then calls back.
                _afterMove ??= AfterMove;
                _characterController.QueueMove(_stepMotion, _afterMove);
                return;
            }
            _characterAnimator?.UpdateState();
        }

        // What this step's first half left for the second: whether the capsule moves, and by how much.
        float _preparedAt = float.NaN;
        int _preparedFrame;
        bool _stepMoves;
        Vector3 _stepMotion;

        bool PreparedThisStep => _preparedAt == Time.fixedTime && _preparedFrame == Time.frameCount;

        /// <summary>The step's own half: speeds, and the turn towards the way the unit goes.</summary>
        void PrepareStep()
        {
            float dt = Time.deltaTime;
            UpdateHorizontalSpeed(dt);
            UpdateVerticalSpeed(dt);
            var cc = _characterController;
            _stepMoves = cc != null && cc.enabled;
            if (_stepMoves)
            {
                Vector3 movement = _horizontalSpeed * GetMovementDirection() + _verticalSpeed * Vectors.Up;
                // The upright capsule does not turn with the unit, so turning first gives the same pose and
                // leaves the physics step one shape update fewer.
                OrientToTargetRotation(new Vector3(movement.X, 0f, movement.Z));
                _stepMotion = movement * dt;
                var carried = _carried;
                for (int i = 0; i < carried.Length; i++) _ = carried[i].localToWorldMatrix;
                // The capsule and what it carries take up the turn here, off the main thread.
                cc.SyncTurn();
            }
            _preparedAt = Time.fixedTime;
            _preparedFrame = Time.frameCount;
        }

        Action _afterMove;

        void AfterMove()
        {
            var cc = _characterController;
            bool grounded = cc.isGrounded;
            if (grounded && !IsGrounded)
            {
                // The first landing after creation is silent.
                if (!foot) foot = true;
                else if (_characterAnimator != null) EffectManager.Instance?.SpawnJumpEffect(_characterAnimator.GetFootPosition());
            }
            IsGrounded = grounded;
            var model = _characterAnimator;
            if (model != null && !model.QueueState(this, cc.velocity, cc.enabled, grounded)) model.UpdateState();
        }

        void UpdateHorizontalSpeed(float dt)
        {
            Vector3 input = _input.current;
            if (input.LengthSquared() > 1f) input = input.Normalized();
            _targetHorizontalSpeed = input.Length() * MovementSettings.MaxHorizontalSpeed;

            var gm = GameplayManager.Instance;
            if (gm != null && gm._playerInput != null)
            {
                float factor = adjustedSpeed > 1f ? adjustedSpeed : gm._playerInput.X;
                _targetHorizontalSpeed *= factor;
            }
            _horizontalSpeed = Mathf.MoveTowards(_horizontalSpeed, _targetHorizontalSpeed, SpeedChangeRate * dt);
        }

        void UpdateVerticalSpeed(float dt)
        {
            if (IsGrounded)
            {
                _verticalSpeed = -GravitySettings.GroundedGravity;
                if (_jumpInput)
                {
                    _verticalSpeed = MovementSettings.JumpSpeed;
                    IsGrounded = false;
                }
                return;
            }
            float floor = -GravitySettings.MaxFallSpeed;
            if (!_jumpInput && _verticalSpeed > 0f)
                _verticalSpeed = Mathf.MoveTowards(_verticalSpeed, floor, MovementSettings.JumpAbortSpeed * dt);
            _verticalSpeed = Mathf.MoveTowards(_verticalSpeed, floor, GravitySettings.Gravity * dt);
        }

        /// <summary>The current input, or the last non-zero one when there is none, at most unit length.</summary>
        Vector3 GetMovementDirection()
        {
            Vector3 d = _input.has ? _input.current : _input.last;
            return d.LengthSquared() > 1f ? d.Normalized() : d;
        }

        public void OrientToTargetRotation(Vector3 horizontalMovement)
        {
            var tr = transform;
            if (Oriented(tr.rotation, horizontalMovement, out var to)) tr.rotation = to;
        }

        /// <summary>The rotation <see cref="OrientToTargetRotation"/> sets, from <paramref name="from"/>; false when it sets none.</summary>
        internal bool Oriented(Quaternion from, Vector3 horizontalMovement, out Quaternion to)
        {
            float dt = Time.deltaTime;
            if (RotationSettings.OrientRotationToMovement && horizontalMovement != Vector3.Zero)
            {
                float speed = RotationSettings.MaxRotationSpeed
                    + (RotationSettings.MinRotationSpeed - RotationSettings.MaxRotationSpeed) * Mathf.Clamp01(10f * dt);
                to = _turn.Next(from, horizontalMovement, speed * dt);
                return true;
            }
            if (RotationSettings.UseControlRotation)
            {
                to = Rotations.Euler(0f, _controlRotation.Y, 0f);
                return true;
            }
            to = default;
            return false;
        }

        /// <summary>The steering as it stands, for a unit that works out its frame ahead (see <see cref="Controller"/> kinds).</summary>
        internal SteeringInput Steering
        {
            get => _input;
            set => _input = value;
        }

        /// <summary>Teleport with the capsule off, so nothing is touched on the way.</summary>
        public void SetPos(Vector3 pos, Quaternion rot)
        {
            if (_characterController == null) _characterController = GetComponent<CharacterController>();
            if (_characterController != null) _characterController.enabled = false;
            transform.position = pos;
            transform.rotation = rot;
            if (_characterController != null) _characterController.enabled = true;
        }

        /// <summary>Pop in at <paramref name="from"/> and jump to <paramref name="to"/>; the unit cannot move until it lands.</summary>
        public void SetPosFx(Vector3 from, Vector3 to, Quaternion rot)
        {
            if (_characterController == null) _characterController = GetComponent<CharacterController>();
            if (_characterController != null) _characterController.enabled = false;
            transform.position = from;
            transform.rotation = rot;
            transform.localScale = Vector3.Zero;
            transform.TweenScale(Vector3.One, 0.25f);
            transform.TweenJump(to, 4f, 1, 0.5f).OnComplete(() =>
            {
                if (_characterController != null) _characterController.enabled = true;
            });
        }

        // Animation events, when the animator sits on the unit object itself.
        public void LeftFootStepEvent()
        {
            if (_characterAnimator != null) EffectManager.Instance?.SpawnFootStepEffect(_characterAnimator.GetLeftFootPosition());
        }

        public void RightFootStepEvent()
        {
            if (_characterAnimator != null) EffectManager.Instance?.SpawnFootStepEffect(_characterAnimator.GetRightFootPosition());
        }
    }
}
