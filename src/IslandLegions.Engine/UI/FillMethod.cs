namespace IslandLegions.Engine.UI;

public enum FillMethod
{
    /// <summary>Grows from the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,
    /// <summary>A pie sweeping from the top (origin 0), right (1), bottom (2) or left (3).</summary>
    Radial360,
}
