using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The boss of a castle or an island platform: chases the nearest unit once its battle begins
    /// (<see cref="State.Attack_2"/>), turns to the nearest again when that unit falls or cannot be reached,
    /// swings when close, and each swing hurts up to
    /// <see cref="totalDamage"/> units around its target, at once (hammer) or by a missile from the sky
    /// (magic). Its hit points are saved after every blow, so a boss that survives is met again wounded.
    /// </summary>
    public class BossController : Controller
    {
        public enum BossType
        {
            Hammer = 0,
            Magic = 1,
        }

        public BossType bossType = BossType.Hammer;
        /// <summary>Compared with the squared distance to the target.</summary>
        public float radiusToAttack;
        public float radiusDamage;
        public int totalDamage = 2;
        public PlayerController target;
        public long maxArmor;

        protected override void Start()
        {
            death = false;
            GameplayManager.Instance?.AddEnemy(this);
            LoadData();
        }

        /// <summary>Stats of the current island's boss row, and the hit points left from earlier fights.</summary>
        public void LoadData()
        {
            var data = DataManager.Instance;
            if (data != null)
            {
                var row = data.GetBossDataConfig(data.userData.CurrentEndgameID);
                if (row != null)
                {
                    maxArmor = row.Hp;
                    armor = data.GetCurrentBossArmor(maxArmor);
                    damage = row.Attack;
                }
                else Debug.LogError($"BossController: no boss row for island {data.userData.CurrentEndgameID}");
            }
            characterProcessBar = GetComponentInChildren<CharacterProcessBar>(true);
            characterProcessBar?.Init(maxArmor, false);
        }

        /// <summary>Seconds the boss chases a target without closing in before it turns to the nearest unit.</summary>
        public const float ChaseSeconds = 2f;
        float _chased, _closest;

        public override void OnCharacterUpdate()
        {
            if (GameplayManager.EndGame || death || GameplayManager.MainMenu || state != State.Attack_2) return;
            var gm = GameplayManager.Instance;
            // A fallen target is dropped: striking the spot where it fell would leave the rest of the army be.
            if (target != null && (target.death || !target.gameObject.activeInHierarchy)) target = null;
            if (target == null && gm != null) Chase(gm.GetClosestPlayer(transform.position) as PlayerController);
            var anim = Character != null ? Character.CharacterAnim : null;
            if (target != null)
            {
                Vector3 v = target.transform.position - transform.position;
                if (v.LengthSquared() < radiusToAttack && !CastleArea.Walled(transform.position, target.transform.position))
                {
                    _chased = 0f;
                    anim?.BeginAttack();
                    Character?.SetMovementInput(Vector3.Zero);
                    return;
                }
                // A target the boss cannot close in on (the crowd or a wall in the way) gives way to the nearest unit.
                float d = v.Length();
                if (d < _closest - 0.5f) { _closest = d; _chased = 0f; }
                else if ((_chased += Time.deltaTime) >= ChaseSeconds && gm != null)
                    Chase(gm.GetClosestPlayer(transform.position) as PlayerController);
                Vector3 dir = (CastleArea.Way(transform.position, target.transform.position) - transform.position).Normalized();
                Character?.SetMovementInput(new Vector3(dir.X, 0f, dir.Z));
                anim?.EndAttack();
                return;
            }
            Character?.SetMovementInput(Vector3.Zero);
            anim?.EndAttack();
        }

        void Chase(PlayerController unit)
        {
            target = unit;
            _chased = 0f;
            _closest = unit != null ? Vector3.Distance(unit.transform.position, transform.position) : float.MaxValue;
        }

        /// <summary>One swing, at the hit frame of the attack clip.</summary>
        public void OnAttackEvent()
        {
            if (target == null) return;
            var gm = GameplayManager.Instance;
            if (gm == null) return;
            var victims = gm.GetAllPlayerInRadius(target.transform.position, radiusDamage, totalDamage);
            foreach (var v in victims)
            {
                if (bossType == BossType.Hammer)
                {
                    v.ReceiveDamage(damage);
                    continue;
                }
                var missile = TakeMissile();
                if (missile == null) continue;
                var victim = v;
                missile.gameObject.SetActive(true);
                missile.Fire(victim.transform.position, () =>
                {
                    if (!death) victim.ReceiveDamage(damage);
                });
            }
        }

        static MissileFire TakeMissile()
        {
            var missile = ObjectPool.Get<MissileFire>(typeof(MissileFire));
            if (missile != null) return missile;
            var template = DataManager.Instance?.gameConfig?.missileFire;
            if (template == null) return null;
            return Instantiate(template).GetComponent<MissileFire>();
        }

        public override void ReceiveDamage(long damage)
        {
            if (death) return;
            Vector3 pos = transform.position;
            var fx = EffectManager.Instance;
            fx?.SpawnHitEffect(new Vector3(pos.X, 3f, pos.Z));
            characterProcessBar?.Show(armor);
            characterProcessBar?.SetValue(armor);
            fx?.SpawnHitSound(pos);
            // Decided from the hit points before the blow, and taken off once.
            long before = armor;
            armor = Math.Max(0, before - damage);
            if (before - damage <= 0) Death();
            DataManager.Instance?.SetCurrentBossArmor(armor);
        }

        public override void Death()
        {
            if (death) return;
            Vector3 pos = transform.position;
            var fx = EffectManager.Instance;
            fx?.SpawnDeathSound(pos);
            fx?.SpawnEnemyBloodEffect(pos, EnemyController.BloodColor(id));
            gameObject.SetActive(false);
            death = true;
            GameplayManager.Instance?.RemoveEnemy(this);
            GameplayManager.ChangedBossCallback?.Invoke(this);
        }

        public override void Win() => Character?.CharacterAnim?.Win();
    }
}
