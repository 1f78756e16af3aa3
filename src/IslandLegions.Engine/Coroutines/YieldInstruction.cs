namespace IslandLegions.Engine;

/// <summary>Base of the wait objects a routine may yield.</summary>
public abstract class YieldInstruction { }
