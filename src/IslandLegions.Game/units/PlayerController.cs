using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using tumbark.ui;

namespace Vantor
{
    /// <summary>
    /// One unit of the player's army, or an idle unit waiting on the track to join it. Every unit reads
    /// the shared steering and moves by itself; contacts recruit idle units, break or suffer obstacles,
    /// trigger gates, bombs, jump ramps, keys and boost pads. Each death is reported to the level
    /// manager, which decides whether the level is lost.
    /// </summary>
    public class PlayerController : Controller
    {
        public const string PlayerTag = "Player";
        /// <summary>Seconds a jump input lasts.</summary>
        public const float JumpInputTime = 0.2f;
        /// <summary>Squared distance within which a unit in battle stops and hits its target.</summary>
        public const float AttackRangeSq = 10f;
        public const int MaxKeys = 3;

        /// <summary>An idle unit with this flag dies on obstacles it touches.</summary>
        public bool idleDie;
        /// <summary>A preview figure (the skin stand): idle, yet it shows its own colours, not the waiting grey.</summary>
        public bool preview;
        public float ControlRotationSensitivity = 3f;
        public PlayerInput _playerInput;
        public Controller target;
        public CharacterAnimator character;
        public float jumpTime;

        Action _statListener;
        /// <summary>Idle units wait in grey and take their colour when they join.</summary>
        static FigurePalette _idlePalette;
        static FigurePalette IdlePalette => _idlePalette ??= FigurePalette.Player(Color.Hex("#AEB4BE"), "idle");

        protected override void OnEnable()
        {
            var data = DataManager.Instance;
            if (data == null) return;
            _statListener ??= UpdateStats;
            data.AddStatListener(_statListener);
        }

        protected override void OnDisable()
        {
            _step = default;
            var data = DataManager.Instance;
            if (data != null && _statListener != null) data.RemoveStatListener(_statListener);
        }

        protected override void Start()
        {
            Jump = false;
            death = false;
            jumpTime = 0f;
            SetState(state);
            _playerInput = GameplayManager.Instance?._playerInput;
        }

        /// <summary>Sets the state; a unit that starts running or joins the island army registers itself.</summary>
        public void SetState(State s)
        {
            state = s;
            if (s is State.Run or State.EndgameJoystick) GameplayManager.Instance?.AddPlayer(this);
            Paint();
        }

        void Paint()
        {
            var paint = character != null ? character.GetComponent<FigurePaint>() : null;
            if (paint == null) return;
            if (state == State.Idle && !preview) paint.Apply(IdlePalette);
            else paint.MatchUnit(this);
        }

        public void SetAttack_1(EnemyController e)
        {
            target = e;
            state = State.Attack_1;
        }

        public void SetAttack_2(EnemyController e)
        {
            target = e;
            state = State.Attack_2;
        }

        // ---- model and stats ----

        public override CharacterAnimator LoadCharacter()
        {
            var config = DataManager.Instance.gameConfig;
            if (id == -1)
            {
                id = DataManager.Instance.userData.CurrentSkinId;
                if (id == config.characters.Count) id = 0;
            }
            if (character != null) FennickPackage.ObjectPool.Recycle(character.gameObject);
            character = null;
            if (id < 0 || id >= config.characters.Count) return null;
            var template = config.characters[id];
            var model = FennickPackage.ObjectPool.Spawn(template, transform, Vector3.Zero);
            model.transform.localPosition = Vector3.Zero;
            model.transform.localScale = template.transform.localScale;
            character = model.GetComponent<CharacterAnimator>();
            if (character != null) character.character = Character;
            Paint();
            return character;
        }

        public override void Init() => UpdateStats();

        /// <summary>Attack and hit points from the stat table; the health bar is full and hidden until a hit.</summary>
        public void UpdateStats()
        {
            var data = DataManager.Instance;
            if (data == null) return;
            damage = data.GetAttackHero(id);
            armor = data.GetDefendHero(id);
            characterProcessBar = GetComponentInChildren<CharacterProcessBar>(true);
            if (characterProcessBar == null) return;
            characterProcessBar.mHealth = armor;
            characterProcessBar.SetColor(true);
            characterProcessBar.SetValue(armor);
            characterProcessBar.Hide();
        }

        /// <summary>The surviving unit of a merge takes the next look and the next level's stats.</summary>
        public void UpLevelMerge()
        {
            int last = DataManager.Instance.gameConfig.characters.Count - 1;
            id = Math.Min(id + 1, last);
            if (Character != null) Character.CharacterAnim = LoadCharacter();
            else LoadCharacter();
            Init();
        }

        // ---- per frame ----

        public override void OnCharacterUpdate()
        {
            if (GameplayManager.MainMenu) return;
            if (_playerInput == null) _playerInput = GameplayManager.Instance?._playerInput;
            _playerInput?.UpdateInput();
            UpdateControlRotation();
            if (state == State.Attack_2 && Character != null) Fight();
            else
            {
                CheckState();
                Character?.SetJumpInput(Jump);
                CheckAttack();
            }
            if (Jump)
            {
                jumpTime += Time.deltaTime;
                if (jumpTime >= JumpInputTime)
                {
                    jumpTime = 0f;
                    Jump = false;
                }
            }
        }

        BattleStep _step;

        /// <summary>Before the frame's Updates, maybe on another thread: this frame's battle step, worked out ahead.</summary>
        internal void PlanAhead()
        {
            _step = default;
            if (state != State.Attack_2 || GameplayManager.MainMenu || Character == null || !BattleStep.WorthAhead()) return;
            BattleStep.From(ref _step, this, target, 0f);
            Plan(ref _step);
            _step.Seal();
        }

        /// <summary>A battle frame: walk to the nearest foe, swing once in reach (the step worked out ahead, when it still holds).</summary>
        void Fight()
        {
            if (_step.Holds(this, target, 0f))
            {
                Fought(in _step);
                return;
            }
            var s = BattleStep.Start(Character, target);
            Plan(ref s);
            Fought(in s);
        }

        void Fought(in BattleStep s)
        {
            target = s.target;
            s.Apply(this);
            bool swing = s.swing;
            _step.Spend();
            Character.SetJumpInput(Jump);
            var model = Character.CharacterAnim;
            if (swing) model?.BeginAttack();
            else model?.EndAttack();
        }

        /// <summary>The battle frame, read from the scene and written to the step alone.</summary>
        void Plan(ref BattleStep s)
        {
            var gm = GameplayManager.Instance;
            var pos = transform.position;
            s.target = gm?.GetClosestEnemy(pos);
            Steer(ref s, WayTo(s.target, pos), pos);
            if (s.target != null && !s.target.gameObject.activeInHierarchy) s.target = null;
            if (s.target == null)
            {
                var platform = gm?.endgame?.platformBattle;
                if (platform != null) s.target = platform.GetClosestEnemy(pos);
            }
            s.swing = s.target != null && Vector3.DistanceSquared(s.target.transform.position, pos) < AttackRangeSq
                && !CastleArea.Walled(pos, s.target.transform.position);
            if (s.swing) Steer(ref s, Vector3.Zero, pos);
        }

        void UpdateControlRotation()
        {
            if (Character == null || _playerInput == null) return;
            var r = Character.GetControlRotation();
            var cam = _playerInput.CameraInput;
            Character.SetControlRotation(new Vector2(r.X - cam.Y * ControlRotationSensitivity, r.Y + cam.X * ControlRotationSensitivity));
        }

        void CheckState()
        {
            switch (state)
            {
                case State.Idle:
                case State.Run:
                    if (_playerInput != null) Move(Steer(_playerInput.MoveInput));
                    break;
                case State.Attack_1:
                case State.Attack_2:
                    Move(GetMovementToTarget());
                    break;
                case State.Free:
                    GoToCastle();
                    break;
                case State.EndgameJoystick:
                    var joystick = _playerInput != null ? _playerInput.floatingJoystick : null;
                    Move(Steer(joystick != null ? joystick.Direction : Vector2.Zero));
                    break;
            }
        }

        /// <summary>Steering in the control-yaw frame (forward and right of the control rotation), at most unit length.</summary>
        Vector3 Steer(Vector2 input)
        {
            float yaw = Character != null ? Character.GetControlRotation().Y : 0f;
            Vector3 dir;
            // The control yaw stays 0 in this game: the frame is the world's, no rotation needed.
            if (yaw == 0f) dir = new Vector3(input.X, 0f, input.Y);
            else
            {
                var frame = Rotations.Euler(0f, yaw, 0f);
                dir = frame.Rotate(Vectors.Forward) * input.Y + frame.Rotate(Vectors.Right) * input.X;
            }
            return dir.LengthSquared() > 1f ? Vector3.Normalize(dir) : dir;
        }

        Vector3 GetMovementToTarget()
        {
            if (state == State.Attack_2) target = GameplayManager.Instance?.GetClosestEnemy(transform.position);
            return WayTo(target, transform.position);
        }

        /// <summary>Unit length towards a living target (round the castle wall), or nothing within 1 of it.</summary>
        static Vector3 WayTo(Controller target, Vector3 pos)
        {
            if (target != null && target.gameObject.activeInHierarchy)
            {
                Vector3 d = CastleArea.Way(pos, target.transform.position) - pos;
                if (d.LengthSquared() >= 1f) return Vector3.Normalize(d);
            }
            return Vector3.Zero;
        }

        /// <summary>Walks to <see cref="Controller.freeTarget"/>: full speed, slowing within 1 unit of it.</summary>
        void GoToCastle()
        {
            var p = transform.position;
            Move(new Vector3(freeTarget.X - p.X, 0f, freeTarget.Z - p.Z));
        }

        public void Move(Vector3 dir)
        {
            if (Character == null) return;
            var s = BattleStep.Start(Character, target);
            Steer(ref s, dir, transform.position);
            s.Apply(this);
        }

        /// <summary>Told to go <paramref name="dir"/>: the unit turns that way, or, told to stand, to its target.</summary>
        void Steer(ref BattleStep s, Vector3 dir, Vector3 pos)
        {
            var gm = GameplayManager.Instance;
            if (gm != null && gm.isBoosting) dir.Z = 1f;
            s.steering.Set(dir);
            if (dir.LengthSquared() > 0.1f && s.ccEnabled)
            {
                s.Turn(Character, dir);
            }
            else if (s.target != null && dir.LengthSquared() < 1e-10f)
            {
                Vector3 f = s.target.transform.position - pos;
                if (f.LengthSquared() > 0f) f = Vector3.Normalize(f);
                var flat = new Vector3(f.X, 0f, f.Z);
                if (flat.LengthSquared() > 0.1f) s.Turn(Character, flat);
            }
        }

        void CheckAttack()
        {
            if (state != State.Attack_2) return;
            if (target != null && !target.gameObject.activeInHierarchy) target = null;
            if (target == null)
            {
                var platform = GameplayManager.Instance?.endgame?.platformBattle;
                if (platform != null) target = platform.GetClosestEnemy(transform.position);
            }
            var model = Character != null ? Character.CharacterAnim : character;
            if (target == null || Vector3.DistanceSquared(target.transform.position, transform.position) >= AttackRangeSq
                || CastleArea.Walled(transform.position, target.transform.position))
            {
                model?.EndAttack();
                return;
            }
            model?.BeginAttack();
            Move(Vector3.Zero);
        }

        // ---- fighting and dying ----

        public override void TakeDamage()
        {
            if (target != null) target.ReceiveDamage(damage);
        }

        /// <summary>Loses hit points; a hit that brings them to 0 or below, from what the unit had before it, kills.</summary>
        public override void ReceiveDamage(long d)
        {
            if (death) return;
            var fx = EffectManager.Instance;
            var p = transform.position;
            fx?.SpawnCharacterVoiceSound(p, id);
            fx?.SpawnHitEffect(new Vector3(p.X, 3f, p.Z));
            if (characterProcessBar != null)
            {
                characterProcessBar.Show(armor);
                characterProcessBar.SetValue(armor);
            }
            fx?.SpawnHitSound(p);
            long before = armor;
            armor = Math.Max(before - d, 0);
            if (before - d <= 0) Death();
        }

        public override void Death()
        {
            if (death) return;
            var gm = GameplayManager.Instance;
            gm?.RemovePlayer(this);
            var fx = EffectManager.Instance;
            if (fx != null)
            {
                var colors = DataManager.Instance?.gameConfig?.playerColors;
                var color = colors != null && id >= 0 && id < colors.Count ? colors[id] : Color.white;
                fx.SpawnPlayerBloodEffect(transform.position, color);
                fx.SpawnDeathSound(transform.position);
            }
            gameObject.SetActive(false);
            death = true;
            gm?.CheckLose();
        }

        public override void Win()
        {
            var model = Character != null ? Character.CharacterAnim : character;
            model?.Win();
        }

        // ---- contacts ----

        protected override void OnTriggerEnter(Collider other)
        {
            if (other == null) return;
            if (state == State.Run)
            {
                var parent = other.transform.parent;
                if (parent != null && parent.gameObject.CompareTag(PlayerTag))
                {
                    var idle = parent.GetComponent<PlayerController>();
                    if (idle != null && idle.state == State.Idle)
                    {
                        idle.SetState(State.Run);
                        EffectManager.Instance?.SpawnCollectedSound(transform.position);
                        EffectManager.Instance?.SpawnCharacterVoiceSound(transform.position, id);
                    }
                }
                switch (other.gameObject.tag)
                {
                    case "Obstacle":
                        CheckObstacle(other);
                        break;
                    case "Boom":
                        other.GetComponent<CanonBoom>()?.Explosion();
                        break;
                    case "Gate":
                        other.GetComponent<GateController>()?.Action();
                        break;
                }
            }
            if (idleDie && state == State.Idle && other.gameObject.CompareTag("Obstacle")) CheckObstacle(other);
        }

        /// <summary>An obstacle kills, unless the army is boosting: then the obstacle breaks, once.</summary>
        public void CheckObstacle(Collider hit)
        {
            if (hit == null || !hit.gameObject.CompareTag("Obstacle")) return;
            var gm = GameplayManager.Instance;
            if (gm == null || !gm.isBoosting)
            {
                Death();
                return;
            }
            var obstacle = hit.gameObject;
            if (!obstacle.activeSelf) return;
            obstacle.SetActive(false);
            var p = obstacle.transform.position;
            EffectManager.Instance?.SpawnObstacleEffect(new Vector3(p.X, 2.6f, p.Z));
            EffectManager.Instance?.SpawnObstacleSound(p);
        }

        // What OnTriggerEnter acts on: while running, an idle unit's trigger, an obstacle, a bomb or a gate;
        // while standing where obstacles kill, an obstacle.
        protected override bool NoticesTrigger(Collider other, bool enter)
        {
            if (!enter) return false;
            var go = other.gameObject;
            if (state != State.Run) return idleDie && state == State.Idle && go.CompareTag("Obstacle");
            if (go.tag is "Obstacle" or "Boom" or "Gate") return true;
            var parent = other.transform.parent;
            return parent != null && parent.gameObject.CompareTag(PlayerTag) && parent.GetComponent<PlayerController>() is { state: State.Idle };
        }

        // The hits below act on these tags and names alone.
        protected override bool NoticesHit(Collider other)
        {
            var go = other.gameObject;
            return go.CompareTag("Jump") || go.CompareTag("Key") || go.name is "BeginBoosting" or "EndBoosting";
        }

        protected override void OnControllerColliderHit(ControllerColliderHit hit)
        {
            var c = hit.collider;
            if (c == null) return;
            var go = c.gameObject;
            if (go.CompareTag("Jump") && !Jump)
            {
                Jump = true;
                jumpTime = 0f;
                EffectManager.Instance?.SpawnJumpSound(transform.position);
            }
            else if (go.CompareTag("Key"))
            {
                var data = DataManager.Instance;
                data.userData.CurrentKeys = Math.Min(data.userData.CurrentKeys + 1, MaxKeys);
                data.SaveUserData();
                go.SetActive(false);
                UIManager.Instance?.topbarIngame?.UpdateKeys();
                EffectManager.Instance?.SpawnKeySound(transform.position);
            }
            switch (go.name)
            {
                case "BeginBoosting":
                    if (GameplayManager.Instance != null) GameplayManager.Instance.isBoosting = true;
                    go.SetActive(false);
                    break;
                case "EndBoosting":
                    if (GameplayManager.Instance != null) GameplayManager.Instance.isBoosting = false;
                    go.SetActive(false);
                    break;
            }
        }
    }
}
