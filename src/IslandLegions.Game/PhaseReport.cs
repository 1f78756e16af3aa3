namespace IslandLegions.Game;

/// <summary>Frames, game time, wall time and allocations of one kind of play (the track, a battle, the screens...).</summary>
public sealed class PhaseReport
{
    public string name;
    public int frames;
    public double gameSeconds;
    public double wallSeconds;
    /// <summary>Managed bytes the game thread allocated in these frames.</summary>
    public long allocatedBytes;
    /// <summary>Frames that allocated anything at all.</summary>
    public int allocatingFrames;
}
