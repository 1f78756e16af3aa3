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
    /// <summary>Stopwatch ticks per part of the frame (the engine's frame phases, then the physics step and
    /// the controller moves), when the runner times them.</summary>
    public long[] partTicks;
    /// <summary>Wall time the game thread spent compiling code in these frames (first runs of a method).</summary>
    public double jitSeconds;
    /// <summary>Garbage collections that ran in these frames, and their pauses (the report's own heap readings left out).</summary>
    public int collections;
    public double gcPauseSeconds;

    /// <summary>Names of <see cref="partTicks"/>, in order.</summary>
    public static readonly string[] PartNames = BuildPartNames();

    static string[] BuildPartNames()
    {
        var phases = Enum.GetNames<IslandLegions.Engine.FramePhase>();
        var names = new string[IslandLegions.Engine.GameLoop.phaseTicks.Length];
        for (int i = 0; i < names.Length; i++)
            names[i] = i == IslandLegions.Engine.GameLoop.PhysicsStepSlot ? "physicsStep"
                : i == IslandLegions.Engine.GameLoop.ControllerMovesSlot ? "controllerMoves"
                : char.ToLowerInvariant(phases[i][0]) + phases[i][1..];
        return names;
    }
}
