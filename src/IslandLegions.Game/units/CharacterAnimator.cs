using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;

namespace Vantor
{
    /// <summary>
    /// The only code that talks to a unit model's animator: locomotion, attack, celebration, upgrade and
    /// weapon parameters; the clips' foot-step and hit-frame events; and the model's smooth turning.
    /// Sits on the model object beside its <see cref="Animator"/>.
    /// </summary>
    public class CharacterAnimator : Behaviour
    {
        const string AttackTag = "Attack";
        static readonly int AttackTagHash = Animator.StringToHash(AttackTag);
        static readonly Vector3 FootSide = new(0.3f, 0f, 0f);

        /// <summary>The unit holds a sword: attacks use the weapon clips.</summary>
        public bool hasWeapon;
        /// <summary>Turn the model every frame.</summary>
        public bool updateRot = true;
        Animator _animator;
        Character _character;
        bool isAttacking;
        bool flag = true;
        // Turned half round under the model, so the figure looks where the unit goes (see LateUpdate).
        Transform _pivot;

        public Animator animator => _animator;
        public bool IsAttacking => isAttacking;

        /// <summary>The unit's locomotion; a unit that loads this model hands it its own.</summary>
        public Character character
        {
            get => _character;
            set
            {
                _character = value;
                GetComponent<FigurePaint>()?.MatchUnit(value != null ? value.Controller : null);
            }
        }

        protected override void Awake()
        {
            _animator = GetComponent<Animator>();
            _character = GetComponent<Character>() ?? GetComponentInParent<Character>();
            _pivot = transform.Find(FigureBuilder.PivotName);
            isAttacking = false;
        }

        // A pooled model comes back under another unit: it serves that one, in its side's colours.
        protected override void OnEnable()
        {
            var unit = GetComponentInParent<Character>();
            if (unit != null) _character = unit;
            GetComponent<FigurePaint>()?.MatchUnit(GetComponentInParent<Controller>());
        }

        protected override void Update()
        {
            if (isAttacking && _animator != null)
            {
                var info = _animator.GetCurrentAnimatorStateInfo(0);
                if (info.tagHash == AttackTagHash)
                {
                    // Each entry into an attack state may switch the variant once.
                    if (info.normalizedTime <= 0.2f && flag)
                    {
                        _animator.SetInteger("AttackID", Rand.Range(0, 2));
                        flag = false;
                    }
                    else if (info.normalizedTime > 0.2f && !flag)
                    {
                        flag = true;
                    }
                }
            }
        }

        // Turning reads the unit and writes this model alone: it runs on several threads after the frame's Updates.
        // A model that has come round to its unit's way stays so while the unit does not turn.
        protected override void ParallelUpdate()
        {
            if (updateRot)
            {
                var tr = transform;
                var parent = tr.parent;
                if (parent == null) return;
                bool battle = UnitState() == State.Attack_2;
                var turn = battle ? Quaternion.Identity : FigureBuilder.HalfTurn;
                var parentRotation = parent.rotation;
                var before = tr.localRotation;
                float rate = Mathf.Clamp01(10f * Time.deltaTime);
                if (_settled.Holds(parentRotation, before, turn, rate) && (_pivot == null || Vectors.SameBits(_pivot.localRotation, turn))) return;
                // While the unit stands turned the same way, the model eases round to the same look frame after frame.
                if (!_lookKnown || battle != _lookBattle || !Vectors.SameBits(parentRotation, _lookParent))
                {
                    Vector3 d = battle ? parentRotation.Rotate(Vectors.Forward) : -parentRotation.Rotate(Vectors.Forward);
                    (_look, _lookParent, _lookBattle, _lookKnown) = (Rotations.LookRotation(d, Vectors.Up), parentRotation, battle, true);
                }
                var look = _look;
                tr.rotation = Quaternion.Lerp(tr.rotation, look, rate);
                // The figure's face is on its pivot's back side: outside battle the model looks backwards
                // and the pivot turns it round again; in battle the pivot faces straight ahead.
                if (_pivot != null) _pivot.localRotation = turn;
                _settled.Note(parentRotation, before, tr.localRotation, turn, rate);
            }
        }

        SettledTurn _settled;
        // The look last worked out, and the unit's rotation and battle stance it was worked out from.
        Quaternion _look, _lookParent;
        bool _lookBattle, _lookKnown;

        State UnitState()
        {
            var c = _character != null ? _character.Controller : GetComponentInParent<Controller>();
            return c != null ? c.state : State.Idle;
        }

        /// <summary>Locomotion parameters, once per physics step (from <see cref="Character.UpdateState"/>).</summary>
        public void UpdateState()
        {
            _queued = false;
            if (_animator == null || _character == null) return;
            var cc = _character.CharacterController;
            Send(cc != null ? cc.velocity : Vector3.Zero, cc != null && cc.enabled, _character.IsGrounded);
        }

        // Locomotion values of the unit's last move, held for the frame's early parallel pass: after a move the
        // crowd's follow-ups run one by one, and nothing reads these parameters before the animators step.
        bool _queued, _queuedEnabled, _queuedGrounded;
        Vector3 _queuedVelocity;
        int _queuedAfter;

        /// <summary>
        /// Holds what <see cref="UpdateState"/> would send now for <paramref name="unit"/>'s move, to send it in the
        /// early pass; false (send it now) unless this animator has taken these parameters before.
        /// </summary>
        internal bool QueueState(Character unit, Vector3 velocity, bool enabled, bool grounded)
        {
            var a = _animator;
            if (a == null || !ReferenceEquals(_character, unit) || !ReferenceEquals(_sentTo, a)) return false;
            (_queued, _queuedAfter, _queuedVelocity, _queuedEnabled, _queuedGrounded) = (true, Animator.latestParameterEpoch, velocity, enabled, grounded);
            return true;
        }

        protected override void ParallelEarlyUpdate() => SendQueued();

        protected override void OnDisable() => SendQueued();

        // Sent as held, unless the animator went back to its defaults after the move (what sending then would have come to).
        void SendQueued()
        {
            if (!_queued) return;
            _queued = false;
            if (_animator == null || _character == null || !ReferenceEquals(_sentTo, _animator) || _animator.parameterEpoch > _queuedAfter) return;
            Send(_queuedVelocity, _queuedEnabled, _queuedGrounded);
        }

        void Send(Vector3 velocity, bool enabled, bool grounded)
        {
            var ms = _character.MovementSettings;
            float h = enabled && ms.MaxHorizontalSpeed != 0f
                ? new Vector3(velocity.X, 0f, velocity.Z).Length() / ms.MaxHorizontalSpeed
                : 0f;
            float v = Util.Remap(velocity.Y, -ms.JumpSpeed, ms.JumpSpeed, -1f, 1f);
            // A unit standing at its foe sends the same three values step after step: they still stand.
            if (ReferenceEquals(_sentTo, _animator) && _sentEpoch == _animator.parameterEpoch && grounded == _sentGrounded
                && BitConverter.SingleToInt32Bits(h) == BitConverter.SingleToInt32Bits(_sentH)
                && BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(_sentV))
                return;
            _animator.SetFloat(ref _horizontalSlot, h);
            _animator.SetFloat(ref _verticalSlot, v);
            _animator.SetBool(ref _groundedSlot, grounded);
            (_sentTo, _sentEpoch, _sentH, _sentV, _sentGrounded) = (_animator, _animator.parameterEpoch, h, v, grounded);
        }

        // Where the animator's controller keeps the three locomotion parameters, found on the first send.
        AnimatorParameterSlot _horizontalSlot = new(CharacterAnimatorParamId.HorizontalSpeed),
            _verticalSlot = new(CharacterAnimatorParamId.VerticalSpeed),
            _groundedSlot = new(CharacterAnimatorParamId.IsGrounded);

        // The locomotion values last sent, and to which animator in which epoch of its parameters.
        Animator _sentTo;
        int _sentEpoch;
        float _sentH, _sentV;
        bool _sentGrounded;

        public void BeginAttack()
        {
            if (isAttacking) return;
            isAttacking = true;
            if (_animator == null) return;
            _animator.SetBool(hasWeapon ? "W_attack" : "Attack", true);
            _animator.SetInteger("AttackID", Rand.Range(0, 2));
        }

        public void EndAttack()
        {
            if (!isAttacking) return;
            isAttacking = false;
            _animator?.SetBool(hasWeapon ? "W_attack" : "Attack", false);
        }

        public void Win()
        {
            if (_animator == null) return;
            _animator.SetTrigger("Win");
            _animator.SetInteger("WinID", Rand.Range(100, 300) / 100);
        }

        public void SetFalling(bool fall) => _animator?.SetBool("Falling", fall);

        public void UpgradeAnim(int index)
        {
            if (_animator == null) return;
            _animator.SetInteger("UpgradeID", index);
            _animator.SetTrigger("Upgrade");
        }

        public void SetWeapon(bool val)
        {
            hasWeapon = val;
            if (_animator == null) _animator = GetComponent<Animator>();
            _animator?.SetFloat("W_value", val ? 1f : 0f);
        }

        public Vector3 GetFootPosition() => transform.position;

        public Vector3 GetLeftFootPosition() => Bone(HumanoidRig.FootL);

        public Vector3 GetRightFootPosition() => Bone(HumanoidRig.FootR);

        Vector3 Bone(string name)
        {
            var t = transform.FindDeep(name);
            return t != null ? t.position : transform.position;
        }

        // ---- animation events ----

        /// <summary>The hit frame of a melee blow: the unit deals its damage now.</summary>
        public void OnEnemyAttackEvent()
        {
            var c = Unit();
            if (c != null) c.TakeDamage();
        }

        /// <summary>The hit frame as a boss hears it: its area attack. Other units ignore it.</summary>
        public void OnAttackEvent()
        {
            if (Unit() is BossController boss) boss.OnAttackEvent();
        }

        public void LeftFootStepEvent() => Step(transform.position - FootSide);

        public void RightFootStepEvent() => Step(transform.position + FootSide);

        public void JumpStepEvent() => Step(transform.position);

        void Step(Vector3 at)
        {
            var fx = EffectManager.Instance;
            if (fx == null) return;
            fx.SpawnFootStepEffect(at);
            fx.SpawnStepSound(transform.position);
        }

        Controller Unit() => _character != null && _character.Controller != null ? _character.Controller : GetComponentInParent<Controller>();
    }
}
