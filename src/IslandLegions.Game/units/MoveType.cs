namespace Vantor
{
    /// <summary>Which sideways steering a side area allows.</summary>
    public enum MoveType
    {
        StopLeft = 0,
        StopRight = 1,
        StopAll = 2,
        None = 3,
    }
}
