using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>Ids of the animator parameters written every physics step, hashed once.</summary>
    public static class CharacterAnimatorParamId
    {
        public static readonly int HorizontalSpeed = Animator.StringToHash("HorizontalSpeed");
        public static readonly int VerticalSpeed = Animator.StringToHash("VerticalSpeed");
        public static readonly int IsGrounded = Animator.StringToHash("IsGrounded");
    }
}
