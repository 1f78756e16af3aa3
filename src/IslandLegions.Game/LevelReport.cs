namespace IslandLegions.Game;

/// <summary>One finished level in the run report.</summary>
public sealed class LevelReport
{
    public int index;
    /// <summary>"island", "castle" or "cannon".</summary>
    public string kind;
    /// <summary>"win" or "lose".</summary>
    public string result;
    public long reward;
    public long gold;
    public int armyMax;
    public double seconds;
}
