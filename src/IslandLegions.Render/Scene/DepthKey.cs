namespace IslandLegions.Render;

/// <summary>A sort key: a depth and the place the item came in, so that ties keep their order.</summary>
internal struct DepthKey
{
    public float depth;
    public int index;

    public static readonly Comparison<DepthKey> NearFirst = (a, b) =>
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.index.CompareTo(b.index);
    };

    public static readonly Comparison<DepthKey> FarFirst = (a, b) =>
    {
        int c = b.depth.CompareTo(a.depth);
        return c != 0 ? c : a.index.CompareTo(b.index);
    };
}
