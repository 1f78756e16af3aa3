using tumbark.controller;

namespace Vantor
{
    /// <summary>One unit of the player's army.</summary>
    public class PlayerController : Controller
    {
        public Controller target;

        public void SetAttack_1(EnemyController e) { target = e; state = State.Attack_1; }
        public void SetAttack_2(EnemyController e) { target = e; state = State.Attack_2; }
    }
}
