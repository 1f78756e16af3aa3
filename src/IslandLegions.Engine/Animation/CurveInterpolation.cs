namespace IslandLegions.Engine;

/// <summary>How a curve moves between two keys: straight, eased in and out, or holding the earlier key.</summary>
public enum CurveInterpolation { Linear, Smooth, Constant }
