namespace IslandLegions.Engine;

/// <summary>What a legacy clip does at its end: stop, start over, or hold its last pose.</summary>
public enum WrapMode { Once, Loop, ClampForever }
