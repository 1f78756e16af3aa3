namespace IslandLegions.Engine;

/// <summary>Waits scaled seconds. One instance may be cached and yielded again.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}
