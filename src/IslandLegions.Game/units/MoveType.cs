namespace Vantor
{
    /// <summary>Edge stops set by the track's side areas.</summary>
    public enum MoveType
    {
        StopLeft = 0,
        StopRight = 1,
        StopAll = 2,
        None = 3,
    }
}
