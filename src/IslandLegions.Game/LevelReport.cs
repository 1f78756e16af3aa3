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

    // Filled by the run report when the level is added.
    /// <summary>Units in the army when the level ended.</summary>
    public int armyEnd;
    /// <summary>Frames from the level scene's start up to the one that ends it, with their wall-time percentiles.</summary>
    public int frames;
    public double frameMsP50, frameMsP95, frameMsMax;
    /// <summary>Managed bytes allocated from the level scene's start to its end.</summary>
    public long allocatedBytes;
    /// <summary>At the level's end: objects in the active scene and kept across loads, running behaviours,
    /// routines, tweens and colliders.</summary>
    public int objects, persistentObjects, behaviours, coroutines, tweens, colliders;
    /// <summary>At the level's end: objects filed in the keyed pool; the template pool's idle and handed-out
    /// instances. The keyed pool's keys are read as the level starts: what the scenes before it left there
    /// (the level's own units file their items under keys of their own).</summary>
    public int pooled, poolKeys, templatePoolIdle, templatePoolSpawned;
    /// <summary>Managed heap after the level (see <see cref="RunReport.MeasureHeap"/>).</summary>
    public long heapBytes;
}
