using System.Numerics;
using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>The only code that talks to a unit model's animator.</summary>
    public class CharacterAnimator : Behaviour
    {
        public void UpdateState() { }
        public Vector3 GetFootPosition() => transform.position;
        public Vector3 GetLeftFootPosition() => transform.position;
        public Vector3 GetRightFootPosition() => transform.position;
        public void UpgradeAnim(int index) { }
        public void BeginAttack() { }
        public void EndAttack() { }
        public void Win() { }
    }
}
