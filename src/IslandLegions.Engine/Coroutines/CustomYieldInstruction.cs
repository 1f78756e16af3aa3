namespace IslandLegions.Engine;

/// <summary>A wait that asks <see cref="keepWaiting"/> each frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
