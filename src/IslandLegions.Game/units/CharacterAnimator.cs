using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;

namespace Vantor
{
    /// <summary>The only code that talks to a unit model's animator.</summary>
    public class CharacterAnimator : Behaviour
    {
        public bool hasWeapon;
        public bool updateRot = true;
        public Animator _animator;
        public Character _character;
        public bool isAttacking;
        public bool flag = true;

        protected override void Awake()
        {
            _animator = GetComponent<Animator>();
            _character = GetComponent<Character>() ?? GetComponentInParent<Character>();
            isAttacking = false;
        }

        public void UpdateState() { }
        public Vector3 GetFootPosition() => transform.position;
        public Vector3 GetLeftFootPosition() => transform.position;
        public Vector3 GetRightFootPosition() => transform.position;
        public void UpgradeAnim(int index) { }

        public void BeginAttack()
        {
            if (isAttacking) return;
            isAttacking = true;
            _animator?.SetBool(hasWeapon ? "W_attack" : "Attack", true);
            _animator?.SetInteger("AttackID", Rand.Range(0, 2));
        }

        public void EndAttack()
        {
            if (!isAttacking) return;
            isAttacking = false;
            _animator?.SetBool(hasWeapon ? "W_attack" : "Attack", false);
        }

        public void Win()
        {
            _animator?.SetTrigger("Win");
            _animator?.SetInteger("WinID", Rand.Range(100, 300) / 100);
        }

        public void SetFalling(bool fall) => _animator?.SetBool("Falling", fall);

        /// <summary>Hit frame of a melee clip: the unit deals its blow.</summary>
        public void OnEnemyAttackEvent() => Owner()?.TakeDamage();

        /// <summary>Hit frame of a boss clip: the boss's area attack.</summary>
        public void OnAttackEvent()
        {
            if (Owner() is BossController boss) boss.OnAttackEvent();
        }

        Controller Owner()
        {
            if (_character == null) _character = GetComponent<Character>() ?? GetComponentInParent<Character>();
            return _character != null ? _character.Controller : null;
        }
    }
}
