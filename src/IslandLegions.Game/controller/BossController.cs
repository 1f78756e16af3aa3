using tumbark.managers;
using Vantor;

namespace tumbark.controller
{
    /// <summary>A castle or platform boss; carries its own model.</summary>
    public class BossController : Controller
    {
        public float radiusDamage;
        public int totalDamage = 2;
        public PlayerController target;

        /// <summary>One swing (the hit frame of the boss's attack clip): hurts up to <see cref="totalDamage"/>
        /// player units within <see cref="radiusDamage"/> of the target's position.</summary>
        public void OnAttackEvent()
        {
            if (target == null) return;
            var gm = GameplayManager.Instance;
            if (gm == null) return;
            foreach (var victim in gm.GetAllPlayerInRadius(target.transform.position, radiusDamage, totalDamage))
                victim.ReceiveDamage(damage);
        }
    }
}
