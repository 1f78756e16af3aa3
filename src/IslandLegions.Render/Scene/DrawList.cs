using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// One frame's meshes, grouped for instancing. Opaque instances are grouped by mesh, lighting and texture
/// (any number of materials and tints share a batch: colour is per instance). Transparent instances are
/// sorted back to front and consecutive ones of the same mesh and flags are merged into runs, so blending
/// stays correct. Every array is kept between frames: a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    struct Transparent
    {
        public Mesh mesh;
        public bool unlit;
        public string texture;
        public float depth;
        public Matrix4x4 packed;
    }

    // Opaque batches by mesh id; the lighting and texture variants of one mesh chain through "next".
    DrawBatch[] _opaqueByMesh = new DrawBatch[64];
    readonly List<DrawBatch> _opaqueAll = new();
    readonly List<DrawBatch> _opaque = new();
    Transparent[] _items = new Transparent[64];
    int _itemCount;
    readonly List<DrawBatch> _runPool = new();
    readonly List<DrawBatch> _runs = new();
    DepthKey[] _order = new DepthKey[64];

    /// <summary>Opaque batches with at least one instance, in first-seen order.</summary>
    public IReadOnlyList<DrawBatch> opaque => _opaque;
    /// <summary>Transparent runs, farthest first. Valid after <see cref="Finish"/>.</summary>
    public IReadOnlyList<DrawBatch> transparent => _runs;
    public int instanceCount { get; private set; }

    public void Clear()
    {
        foreach (var b in _opaqueAll) b.count = 0;
        _opaque.Clear();
        _itemCount = 0;
        _runs.Clear();
        instanceCount = 0;
    }

    /// <param name="depth">Distance from the camera, for sorting transparent instances.</param>
    public void Add(Mesh mesh, bool unlit, bool transparent, in Matrix4x4 world, Color color, float depth, string texture = null)
    {
        instanceCount++;
        var packed = InstancePacking.Pack(world, color);
        if (!transparent)
        {
            Opaque(mesh, unlit, texture).Add(packed);
            return;
        }
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = new Transparent { mesh = mesh, unlit = unlit, texture = texture, depth = depth, packed = packed };
    }

    /// <summary>Adds an opaque instance already packed (<see cref="InstancePacking"/>).</summary>
    internal void AddOpaque(Mesh mesh, bool unlit, string texture, in Matrix4x4 packed)
    {
        instanceCount++;
        Opaque(mesh, unlit, texture).Add(packed);
    }

    /// <summary>The opaque batch of a mesh, lighting and texture, listed for this frame.</summary>
    DrawBatch Opaque(Mesh mesh, bool unlit, string texture)
    {
        if (mesh.id >= _opaqueByMesh.Length) Array.Resize(ref _opaqueByMesh, Math.Max(mesh.id + 1, _opaqueByMesh.Length * 2));
        var batch = _opaqueByMesh[mesh.id];
        while (batch != null && (batch.mesh != mesh || batch.unlit != unlit || batch.texture != texture)) batch = batch.next;
        if (batch == null)
        {
            batch = new DrawBatch { mesh = mesh, unlit = unlit, texture = texture, next = _opaqueByMesh[mesh.id] };
            _opaqueByMesh[mesh.id] = batch;
            _opaqueAll.Add(batch);
        }
        if (batch.count == 0) _opaque.Add(batch);
        return batch;
    }

    /// <summary>Adds another list's instances after this one's, as if they had been added here in the same order.</summary>
    public void Append(DrawList other)
    {
        instanceCount += other.instanceCount;
        foreach (var b in other._opaque) Opaque(b.mesh, b.unlit, b.texture).AddRange(b.instances.AsSpan(0, b.count));
        if (_itemCount + other._itemCount > _items.Length)
            Array.Resize(ref _items, Math.Max(_itemCount + other._itemCount, _items.Length * 2));
        other._items.AsSpan(0, other._itemCount).CopyTo(_items.AsSpan(_itemCount));
        _itemCount += other._itemCount;
    }

    /// <summary>Sorts the transparent instances and builds their runs.</summary>
    public void Finish()
    {
        // Sorted by key, not moved whole: an item carries its matrix. Ties keep the order they came in.
        if (_order.Length < _itemCount) _order = new DepthKey[Math.Max(_itemCount, _order.Length * 2)];
        var order = _order.AsSpan(0, _itemCount);
        for (int i = 0; i < order.Length; i++) order[i] = new DepthKey { depth = _items[i].depth, index = i };
        order.Sort(DepthKey.FarFirst);
        _runs.Clear();
        DrawBatch run = null;
        for (int i = 0; i < order.Length; i++)
        {
            ref var it = ref _items[order[i].index];
            if (run == null || run.mesh != it.mesh || run.unlit != it.unlit || run.texture != it.texture)
            {
                if (_runs.Count == _runPool.Count) _runPool.Add(new DrawBatch { transparent = true });
                run = _runPool[_runs.Count];
                run.mesh = it.mesh;
                run.unlit = it.unlit;
                run.texture = it.texture;
                run.count = 0;
                _runs.Add(run);
            }
            run.Add(it.packed);
        }
    }
}
