using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>Turns the touch drag into the army's shared steering.</summary>
    public class PlayerInput : Behaviour
    {
        public float x, y;
        public bool canControl = true;
        public MoveType moveType = MoveType.None;

        /// <summary>Sideways speed bonus: steering harder than 0.4 speeds the unit up, to at most 1.6×.</summary>
        public float X => MathF.Max(MathF.Abs(x) + 0.6f, 1f);
    }
}
