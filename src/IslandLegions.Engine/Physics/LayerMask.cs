/*
 * Holds a set of layers as an int in which bit n stands for layer n, and leaves name look-ups to
 * Layers, so names resolve against the table as it is at the time of the call.
 */
namespace IslandLegions.Engine;

/// <summary>A set of layers, one bit per layer. Converts to and from <c>int</c>.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>
    /// The unsigned cast turns a negative layer into a huge number, so one comparison rejects both
    /// ends; without it 1 &lt;&lt; 32 would wrap to 1 and layer 32 would read as layer 0.
    /// </summary>
    public readonly bool Contains(int layer) => (uint)layer < Layers.Count && (value & (1 << layer)) != 0;

    public static int NameToLayer(string name) => Layers.IndexOf(name);

    public static string LayerToName(int layer) => Layers.NameOf(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        if (names == null) return 0;
        foreach (var n in names)
        {
            int layer = Layers.IndexOf(n);
            // "Water" (4) and "UI" (5) give 16 | 32 = 48.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
