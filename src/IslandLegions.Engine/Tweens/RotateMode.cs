namespace IslandLegions.Engine;

/// <summary>How a rotation tween reads its target angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the short way (at most 180°) to the target angle.</summary>
    Fast,
    /// <summary>Angles are taken as written, so 0 → 360 is a full turn.</summary>
    FastBeyond360,
}
