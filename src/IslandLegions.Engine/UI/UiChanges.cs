using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// A counter that moves on every change that can alter what the pointer hits: a pose, parent, sibling
/// order, activity, component or enabled flag of an element a canvas walk has visited (or of a child
/// added under one), and the hit-testing fields of the UI's own types. Equal readings mean the same hit.
/// </summary>
internal static class UiChanges
{
    static long _stamp;

    public static long stamp => Volatile.Read(ref _stamp);

    // Stamps may come from a parallel pass's threads: a lost increment still moves the counter.
    public static void Touch() => _stamp++;

    internal static void Reset() => _stamp = 0;

    /// <summary>Sets a hit-testing field, touching the counter if a bit of it changes.</summary>
    public static void Set(ref Vector2 field, Vector2 value)
    {
        if (Vectors.SameBits(field, value)) return;
        field = value;
        Touch();
    }

    public static void Set(ref float field, float value)
    {
        if (BitConverter.SingleToInt32Bits(field) == BitConverter.SingleToInt32Bits(value)) return;
        field = value;
        Touch();
    }

    public static void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Touch();
    }
}
