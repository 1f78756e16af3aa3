using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The enemy soldier. Its state says where it serves: a track squad (<see cref="State.Attack_1"/>)
    /// pairs off with one unit of the army and both die on contact; a castle or island garrison
    /// (<see cref="State.Attack_2"/>) walks to the nearest unit and trades blows; a cannon-mode marcher
    /// (<see cref="State.CanonMode"/>) walks to the cannon's end point. Any other state does nothing.
    /// </summary>
    public class EnemyController : Controller
    {
        /// <summary>Squared distance below which a squad enemy and its unit destroy each other.</summary>
        public const float ClashDistanceSq = 1.5f;
        /// <summary>Squared distance below which a garrison enemy stops and swings.</summary>
        public const float AttackDistanceSq = 10f;

        public float radius = 5f;
        public float circleTime = 1f;
        public PlayerController target;
        public float time;

        readonly List<PlayerController> _candidates = new();

        /// <summary>Registers with the level manager on the first frame; the locomotion loads the model and calls <see cref="Init"/>.</summary>
        protected override void Start()
        {
            GameplayManager.Instance?.AddEnemy(this);
        }

        // A pooled enemy keeps nothing of the battle it left.
        protected override void OnDisable() => _step = default;

        public override void Init()
        {
            time = 0f;
            var data = DataManager.Instance;
            if (data != null)
            {
                damage = data.GetAttackEnemies(id);
                armor = data.GetDefendEnemies(id);
            }
            characterProcessBar = GetComponentInChildren<CharacterProcessBar>(true);
            characterProcessBar?.Init(armor, false);
        }

        public override void OnCharacterUpdate()
        {
            switch (state)
            {
                case State.Attack_1:
                    Fight();
                    break;
                case State.Attack_2:
                    Garrison();
                    break;
                case State.CanonMode:
                    March();
                    break;
            }
        }

        void Fight()
        {
            time += Time.deltaTime;
            if (time >= circleTime)
            {
                time = 0f;
                SearchTarget();
            }
            SteerToTarget();
            CheckAttack();
        }

        BattleStep _step;

        /// <summary>Before the frame's Updates, maybe on another thread: this frame's garrison step, worked out ahead.</summary>
        internal void PlanAhead()
        {
            _step = default;
            if (state != State.Attack_2 || Character == null || !BattleStep.WorthAhead()) return;
            BattleStep.From(ref _step, this, target, time);
            Plan(ref _step);
            _step.Seal();
        }

        /// <summary>A garrison frame: a new search each <see cref="circleTime"/>, walk to the target, swing in reach (worked out ahead when that still holds).</summary>
        void Garrison()
        {
            if (Character == null)
            {
                Fight();
                return;
            }
            if (_step.Holds(this, target, time))
            {
                Garrisoned(in _step);
                return;
            }
            var s = BattleStep.Start(Character, target);
            s.time = time;
            Plan(ref s);
            Garrisoned(in s);
        }

        void Garrisoned(in BattleStep s)
        {
            time = s.time;
            target = s.target as PlayerController;
            s.Apply(this);
            bool swing = s.swing;
            _step.Spend();
            var anim = Character.CharacterAnim;
            if (swing) anim?.BeginAttack();
            else anim?.EndAttack();
        }

        /// <summary>The garrison frame, read from the scene and written to the step alone.</summary>
        void Plan(ref BattleStep s)
        {
            s.time += Time.deltaTime;
            if (s.time >= circleTime)
            {
                s.time = 0f;
                if (s.target != null && !s.target.gameObject.activeInHierarchy) s.target = null;
                if (s.target == null) s.target = GameplayManager.Instance?.GetClosestPlayer(transform.position) as PlayerController;
            }
            var t = s.target;
            Steer(ref s, t != null && t.gameObject.activeInHierarchy ? FlatDirectionTo(t) : Vector3.Zero);
            s.swing = t != null && Vector3.DistanceSquared(t.transform.position, transform.position) < AttackDistanceSq
                && !CastleArea.Walled(transform.position, t.transform.position);
            if (s.swing) Steer(ref s, Vector3.Zero);
        }

        /// <summary>Keeps a living target; otherwise picks one by the rule of the current state.</summary>
        public void SearchTarget()
        {
            if (target != null && !target.gameObject.activeInHierarchy) target = null;
            if (target != null) return;
            var gm = GameplayManager.Instance;
            if (gm == null) return;
            if (state == State.Attack_2)
            {
                target = gm.GetClosestPlayer(transform.position) as PlayerController;
                return;
            }
            if (state == State.Attack_1) Pair(gm);
        }

        /// <summary>
        /// The nearest unit within the radius that no enemy has claimed; when every unit within the
        /// radius is claimed, a random one of them, so several enemies may gang up on one unit.
        /// </summary>
        void Pair(GameplayManager gm)
        {
            Vector3 own = transform.position;
            float best = float.MaxValue;
            float r2 = radius * radius;
            _candidates.Clear();
            foreach (var pair in gm.players)
            {
                if (pair.Key is not PlayerController p) continue;
                float d2 = Vector3.DistanceSquared(p.transform.position, own);
                if (d2 < best && d2 <= r2)
                {
                    if (pair.Value == null)
                    {
                        target = p;
                        best = d2;
                    }
                    _candidates.Add(p);
                }
            }
            if (best == float.MaxValue)
            {
                if (_candidates.Count == 0)
                {
                    target = null;
                    return;
                }
                target = _candidates[Rand.Range(0, _candidates.Count)];
            }
            _candidates.Clear();
            gm.players[target] = this;
            if (target.state == State.Run) target.SetAttack_1(this);
        }

        void SteerToTarget()
        {
            if (target != null && target.gameObject.activeInHierarchy) Move(FlatDirectionToTarget());
            else Move(Vector3.Zero);
        }

        Vector3 FlatDirectionToTarget() => FlatDirectionTo(target);

        /// <summary>The horizontal part of the way to <paramref name="to"/> divided by the full three-axis length.</summary>
        Vector3 FlatDirectionTo(Controller to)
        {
            Vector3 v = CastleArea.Way(transform.position, to.transform.position) - transform.position;
            float l = v.Length();
            return l > 0.00001f ? new Vector3(v.X / l, 0f, v.Z / l) : Vector3.Zero;
        }

        /// <summary>Feeds the locomotion and faces the way, or the target while standing.</summary>
        public void Move(Vector3 dir)
        {
            if (Character == null) return;
            var s = BattleStep.Start(Character, target);
            Steer(ref s, dir);
            s.Apply(this);
        }

        void Steer(ref BattleStep s, Vector3 dir)
        {
            s.steering.Set(dir);
            if ((dir - Vector3.Zero).LengthSquared() >= 9.9999994e-11f)
            {
                s.Turn(Character, dir);
                return;
            }
            if (s.target != null) s.Turn(Character, FlatDirectionTo(s.target));
        }

        void CheckAttack()
        {
            var anim = Character != null ? Character.CharacterAnim : null;
            if (target != null)
            {
                float d2 = Vector3.DistanceSquared(target.transform.position, transform.position);
                if (d2 < ClashDistanceSq && state == State.Attack_1)
                {
                    var other = target;
                    Death();
                    other.Death();
                }
                else if (d2 < AttackDistanceSq && state == State.Attack_2 && !CastleArea.Walled(transform.position, target.transform.position))
                {
                    anim?.BeginAttack();
                    Move(Vector3.Zero);
                    return;
                }
            }
            anim?.EndAttack();
        }

        void March()
        {
            if (death) return;
            var gm = GameplayManager.Instance;
            var end = gm != null && gm.canonController != null ? gm.canonController.endPoint : null;
            if (end != null && transform.position.Z >= end.position.Z)
            {
                Death();
                return;
            }
            Move(Vectors.Forward);
        }

        public override void ReceiveDamage(long damage)
        {
            if (death) return;
            Vector3 pos = transform.position;
            var fx = EffectManager.Instance;
            fx?.SpawnCharacterVoiceSound(pos, id);
            fx?.SpawnHitEffect(new Vector3(pos.X, 3f, pos.Z));
            characterProcessBar?.Show(armor);
            characterProcessBar?.SetValue(armor);
            fx?.SpawnHitSound(pos);
            // Decided from the hit points before the blow, and taken off once.
            long before = armor;
            armor = Math.Max(0, before - damage);
            if (before - damage <= 0) Death();
        }

        public override void Death()
        {
            if (death) return;
            Vector3 pos = transform.position;
            var fx = EffectManager.Instance;
            fx?.SpawnDeathSound(pos);
            fx?.SpawnEnemyBloodEffect(pos, BloodColor(id));
            gameObject.SetActive(false);
            death = true;
            GameplayManager.Instance?.RemoveEnemy(this);
            GameplayManager.ChangedEnemyCallback?.Invoke(this);
        }

        protected override bool NoticesHit(Collider other) => other.gameObject.CompareTag(CanonBoom.BoomTag);

        /// <summary>A cannon-mode bomb touched by the enemy's capsule goes off.</summary>
        protected override void OnControllerColliderHit(ControllerColliderHit hit)
        {
            var c = hit.collider;
            if (c == null || !c.gameObject.CompareTag(CanonBoom.BoomTag)) return;
            c.GetComponent<CanonBoom>()?.Explosion();
        }

        /// <summary>Deals one blow at the hit frame of the attack clip.</summary>
        public override void TakeDamage()
        {
            if (target != null) target.ReceiveDamage(damage);
        }

        public override void Win() => Character?.CharacterAnim?.Win();

        /// <summary>Wears the character after the player's own when no id was given; the model dresses in enemy colours under an enemy.</summary>
        public override CharacterAnimator LoadCharacter()
        {
            var config = DataManager.Instance?.gameConfig;
            if (config == null || config.characters.Count == 0) return null;
            if (id == -1)
            {
                id = DataManager.Instance.userData.CurrentSkinId + 1;
                if (id == config.characters.Count) id = 0;
            }
            var model = FennickPackage.ObjectPool.Spawn(config.characters[id], transform);
            if (model == null) return null;
            model.transform.localPosition = Vector3.Zero;
            var anim = model.GetComponent<CharacterAnimator>();
            if (anim != null) anim.character = Character;
            return anim;
        }

        internal static Color BloodColor(int id)
        {
            var colors = DataManager.Instance?.gameConfig?.playerColors;
            return colors != null && id >= 0 && id < colors.Count ? colors[id] : Color.Hex("#E5483B");
        }
    }
}
