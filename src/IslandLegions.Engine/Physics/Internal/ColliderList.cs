using System.Numerics;
using System.Runtime.CompilerServices;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// A growable list of colliders for the hot paths. Items sit in a struct wrapper so stores skip the
/// array covariance check, and clearing only resets the count.
/// </summary>
internal sealed class ColliderList
{
    public struct Slot { public Collider c; }

    public Slot[] items;
    public int Count;
    // The most items held since the last release: a list cleared and refilled shorter still holds the rest.
    int _filled;

    /// <summary>The ground-plane area whose cells were gathered into this list (all heights), if any.</summary>
    public float x0, z0, x1, z1;
    public bool hasRegion;

    public bool Covers(Vector3 lo, Vector3 hi) => hasRegion && lo.X >= x0 && lo.Z >= z0 && hi.X <= x1 && hi.Z <= z1;

    public ColliderList(int capacity = 64) => items = new Slot[capacity];

    public Collider this[int i]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => items[i].c;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(Collider c)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++].c = c;
    }

    public void Clear()
    {
        if (Count > _filled) _filled = Count;
        Count = 0;
        hasRegion = false;
    }

    /// <summary>Drops the references too, so a pooled list keeps nothing alive.</summary>
    public void Release()
    {
        Array.Clear(items, 0, Math.Max(Count, _filled));
        _filled = 0;
        Count = 0;
        hasRegion = false;
    }

    public Collider[] ToArray()
    {
        var a = new Collider[Count];
        for (int i = 0; i < Count; i++) a[i] = items[i].c;
        return a;
    }

    /// <summary>Insertion sort by instance id: results come out in a stable order; lists are short.</summary>
    public void SortById()
    {
        for (int i = 1; i < Count; i++)
        {
            var x = items[i];
            int id = x.c.GetInstanceID();
            int j = i - 1;
            while (j >= 0 && items[j].c.GetInstanceID() > id) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }
}
