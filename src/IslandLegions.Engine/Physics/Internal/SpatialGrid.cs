using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// A uniform hash grid over the ground plane (X and Z). Each collider sits in every cell its bounds touch,
/// solids and triggers apart so a move reads only the kind it needs; colliders that would cover too many
/// cells live in a short list that every query reads.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerCollider = 8192;
    /// <summary>Most chunks made ahead of time over one still solid (see <see cref="Insert"/>).</summary>
    public const int MaxReservedChunks = 4096;

    sealed class Bucket
    {
        // Held in the bucket itself, so a query reaches a cell's colliders one step sooner.
        public Part solids = new(), triggers = new();
        public Bucket nextSpare;
        /// <summary>The change count when a collider last came, went or changed in this cell.</summary>
        public long stamp;
        public ref Part For(Collider c) => ref c.gridTrigger ? ref triggers : ref solids;
    }

    struct Part
    {
        // Room for a dense crowd from the start, so cells do not grow as the army passes over them.
        public ColliderList.Slot[] items;
        public int count;

        public Part() => items = new ColliderList.Slot[16];

        public void Add(Collider c)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count++].c = c;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < count; i++)
            {
                if (!ReferenceEquals(items[i].c, c)) continue;
                items[i] = items[--count];
                items[count].c = null;
                return;
            }
        }

        /// <summary>As <see cref="GatherInto"/>, marking in the caller's own array (indexed by collider) so several threads may gather at once.</summary>
        public readonly void GatherShared(int[] marks, int stamp, ColliderList into)
        {
            var a = items;
            for (int i = 0; i < count; i++)
            {
                var c = a[i].c;
                ref int m = ref marks[c.index];
                if (m == stamp) continue;
                m = stamp;
                into.Add(c);
            }
        }

        public readonly void GatherInto(int stamp, ColliderList into)
        {
            var a = items;
            for (int i = 0; i < count; i++)
            {
                var c = a[i].c;
                if (c.mark == stamp) continue;
                c.mark = stamp;
                into.Add(c);
            }
        }
    }

    // Cells live in chunks of 16 × 16, so a query over neighbouring cells looks up one chunk, not every cell.
    const int ChunkBits = 4, ChunkMask = (1 << ChunkBits) - 1;

    sealed class Chunk
    {
        public readonly Bucket[] cells = new Bucket[1 << (2 * ChunkBits)];
        /// <summary>The change count when one of its cells was last emptied.</summary>
        public long emptied;
    }

    readonly Dictionary<long, Chunk> _chunks = new();
    // Counts clearings of the chunk table: a chunk, once made, stays until the table is cleared.
    long _chunkEpoch;
    long _lastChunkKey = long.MinValue;
    Chunk _lastChunk;
    readonly Bucket _oversize = new();
    // Cells left empty go back here for the next cell filled: a crowd on the move reuses them.
    Bucket _spare;
    int _stamp;
    // Counts every change to what the grid holds; never reset, so an old count never looks current.
    static long _changes;
    long _oversizeStamp;

    /// <summary>The count of changes so far: compare with <see cref="ChangedSince"/> later.</summary>
    public long changes => _changes;

    public float cellSize { get; }
    readonly float _inv;

    /// <summary>The cells that have ever held a collider; rays are clipped to them.</summary>
    public int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    public SpatialGrid(float cellSize)
    {
        this.cellSize = cellSize;
        _inv = 1f / cellSize;
    }

    public int Cell(float v) => (int)MathF.Floor(v * _inv);

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    Chunk ChunkAt(int x, int z, bool create)
    {
        long k = Key(x >> ChunkBits, z >> ChunkBits);
        if (k == _lastChunkKey && (_lastChunk != null || !create)) return _lastChunk;
        if (!_chunks.TryGetValue(k, out var chunk) && create) _chunks[k] = chunk = new Chunk();
        _lastChunkKey = k;
        _lastChunk = chunk;
        return chunk;
    }

    static int Slot(int x, int z) => ((x & ChunkMask) << ChunkBits) | (z & ChunkMask);

    Bucket Find(int x, int z) => ChunkAt(x, z, false)?.cells[Slot(x, z)];

    Bucket FindOrAdd(int x, int z)
    {
        var cells = ChunkAt(x, z, true).cells;
        ref var b = ref cells[Slot(x, z)];
        if (b != null) return b;
        if (_spare == null) return b = new Bucket();
        b = _spare;
        _spare = b.nextSpare;
        b.nextSpare = null;
        return b;
    }

    public void Insert(Collider c)
    {
        ref readonly var s = ref c.shape;
        int x0 = Cell(s.min.X), z0 = Cell(s.min.Z), x1 = Cell(s.max.X), z1 = Cell(s.max.Z);
        c.cx0 = x0; c.cz0 = z0; c.cx1 = x1; c.cz1 = z1;
        c.gridTrigger = c.isTrigger;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        long change = ++_changes;
        if (cells > MaxCellsPerCollider)
        {
            c.oversize = true;
            _oversize.For(c).Add(c);
            _oversizeStamp = change;
        }
        else
        {
            c.oversize = false;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var b = FindOrAdd(x, z);
                    b.For(c).Add(c);
                    b.stamp = change;
                }
        }
        // Ground that crowds walk on gets its chunks now, so walking into new ground allocates nothing.
        if (!c.isDynamic && !c.isTrigger) Reserve(x0, z0, x1, z1);
        if (x0 < minX) minX = x0;
        if (z0 < minZ) minZ = z0;
        if (x1 > maxX) maxX = x1;
        if (z1 > maxZ) maxZ = z1;
        c.inGrid = true;
    }

    void Reserve(int x0, int z0, int x1, int z1)
    {
        int cx0 = x0 >> ChunkBits, cz0 = z0 >> ChunkBits, cx1 = x1 >> ChunkBits, cz1 = z1 >> ChunkBits;
        if ((long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) > MaxReservedChunks) return;
        for (int x = cx0; x <= cx1; x++)
            for (int z = cz0; z <= cz1; z++) ChunkAt(x << ChunkBits, z << ChunkBits, true);
    }

    public void Remove(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        long change = ++_changes;
        if (c.oversize) { _oversize.For(c).Remove(c); _oversizeStamp = change; return; }
        for (int x = c.cx0; x <= c.cx1; x++)
            for (int z = c.cz0; z <= c.cz1; z++)
            {
                var chunk = ChunkAt(x, z, false);
                if (chunk == null) continue;
                var cells = chunk.cells;
                int slot = Slot(x, z);
                var b = cells[slot];
                if (b == null) continue;
                b.For(c).Remove(c);
                b.stamp = change;
                if (b.solids.count == 0 && b.triggers.count == 0)
                {
                    chunk.emptied = change;
                    cells[slot] = null;
                    b.nextSpare = _spare;
                    _spare = b;
                }
            }
    }

    /// <summary>Re-buckets a collider whose shape or trigger flag changed; while it keeps its cells, only marks them changed.</summary>
    public void Update(Collider c)
    {
        if (!c.inGrid) { Insert(c); return; }
        if (KeepsCells(c))
        {
            if (_deferring) Defer(c);
            else Touch(c);
            return;
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>Whether an update of <paramref name="c"/> as it stands now would leave it in its cells (reads only).</summary>
    public bool KeepsCells(Collider c)
    {
        ref readonly var s = ref c.shape;
        return c.inGrid && !c.oversize && c.gridTrigger == c.isTrigger &&
            Cell(s.min.X) == c.cx0 && Cell(s.min.Z) == c.cz0 && Cell(s.max.X) == c.cx1 && Cell(s.max.Z) == c.cz1;
    }

    // While a batch of controller moves is applied, a collider that keeps its cells has them stamped
    // afterwards, all with one change count. Only a standing move's check as a batch begins reads the
    // stamps, so it sees what stamping each at once would show; what the grid holds changes at once.
    bool _deferring;
    Collider[] _deferred = new Collider[256];
    int _deferredCount;
    long _deferredStamp;

    void Defer(Collider c)
    {
        if (_deferredCount == _deferred.Length) Array.Resize(ref _deferred, _deferredCount * 2);
        _deferred[_deferredCount++] = c;
    }

    /// <summary>From now until <see cref="EndDeferring"/>, <see cref="Update"/> puts off stamping the cells of a collider that keeps them.</summary>
    public void BeginDeferring() => _deferring = true;

    /// <summary>
    /// Stops deferring and returns the count of colliders whose cells wait for their stamp: call
    /// <see cref="StampDeferred"/> for each (on any threads at once), then <see cref="ClearDeferred"/>,
    /// before anything reads the stamps again. <paramref name="keptElsewhere"/> more that kept their cells
    /// were not updated here: the caller stamps them with <see cref="StampKept"/>.
    /// </summary>
    public int EndDeferring(int keptElsewhere = 0)
    {
        _deferring = false;
        if (_deferredCount > 0 || keptElsewhere > 0) _deferredStamp = ++_changes;
        return _deferredCount;
    }

    /// <summary>Stamps the cells of a collider that kept them, as <see cref="StampDeferred"/> does.</summary>
    public void StampKept(Collider c, ChunkCache cache)
    {
        if (c.inGrid) StampCells(c, _deferredStamp, cache);
    }

    /// <summary>Stamps the cells of the <paramref name="i"/>th collider deferred. Every thread writes the same count, and reads only the chunk table.</summary>
    public void StampDeferred(int i, ChunkCache cache)
    {
        StampKept(_deferred[i], cache);
    }

    public void ClearDeferred()
    {
        Array.Clear(_deferred, 0, _deferredCount);
        _deferredCount = 0;
    }

    /// <summary>Something about the collider that moves see changed, in place: its cells count as changed.</summary>
    public void Touch(Collider c)
    {
        if (!c.inGrid) return;
        StampCells(c, ++_changes, null);
    }

    // The collider's cells take the change count. With a thread's own cache it reads only the chunk table, so
    // threads may stamp side by side; without one (the main thread) it goes through the grid's last chunk.
    void StampCells(Collider c, long change, ChunkCache cache)
    {
        if (c.oversize) { _oversizeStamp = change; return; }
        long lastKey = long.MinValue;
        Chunk chunk = null;
        for (int x = c.cx0; x <= c.cx1; x++)
            for (int z = c.cz0; z <= c.cz1; z++)
            {
                long k = Key(x >> ChunkBits, z >> ChunkBits);
                if (k != lastKey) { lastKey = k; chunk = cache != null ? Find(cache, k) : ChunkAt(x, z, false); }
                var b = chunk?.cells[Slot(x, z)];
                if (b != null) b.stamp = change;
            }
    }

    /// <summary>Whether a collider came, went or changed in the cells under the box after change count <paramref name="since"/>.</summary>
    public bool ChangedSince(Vector3 min, Vector3 max, long since)
    {
        if (_oversizeStamp > since) return true;
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var chunk = ChunkAt(x, z, false);
                if (chunk == null) continue;
                if (chunk.emptied > since) return true;
                var b = chunk.cells[Slot(x, z)];
                if (b != null && b.stamp > since) return true;
            }
        return false;
    }

    /// <summary>
    /// Appends every collider whose cells meet the box, each once: solids to <paramref name="solids"/>,
    /// triggers to <paramref name="triggers"/> (which may be the same list).
    /// </summary>
    public void Gather(Vector3 min, Vector3 max, ColliderList solids, ColliderList triggers)
    {
        int stamp = ++_stamp;
        _oversize.solids.GatherInto(stamp, solids);
        _oversize.triggers.GatherInto(stamp, triggers);
        int cx0 = Cell(min.X), cz0 = Cell(min.Z), cx1 = Cell(max.X), cz1 = Cell(max.Z);
        SetRegion(solids, cx0, cz0, cx1, cz1);
        SetRegion(triggers, cx0, cz0, cx1, cz1);
        int x0 = Math.Max(cx0, minX), z0 = Math.Max(cz0, minZ);
        int x1 = Math.Min(cx1, maxX), z1 = Math.Min(cz1, maxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var b = Find(x, z);
                if (b == null) continue;
                b.solids.GatherInto(stamp, solids);
                b.triggers.GatherInto(stamp, triggers);
            }
    }

    public void Gather(Vector3 min, Vector3 max, ColliderList into) => Gather(min, max, into, into);

    /// <summary>
    /// <see cref="Gather"/> that writes nothing shared: safe on several threads at once while the grid stands
    /// still. <paramref name="marks"/> (one per thread, indexed by collider) and a fresh <paramref name="stamp"/> keep each collider once.
    /// A kind whose list is null is not gathered.
    /// </summary>
    /// <summary>
    /// The last chunk one thread's gatherings found, kept between its gatherings (a move's next gathering
    /// is most likely over the same chunk): only ever read and written by its own thread.
    /// </summary>
    public sealed class ChunkCache
    {
        internal long key = long.MinValue, epoch = -1;
        internal object chunk;
        internal SpatialGrid grid;
    }

    Chunk Find(ChunkCache cache, long key)
    {
        if (key == cache.key && cache.epoch == _chunkEpoch && ReferenceEquals(cache.grid, this)) return System.Runtime.CompilerServices.Unsafe.As<Chunk>(cache.chunk);
        // Only a chunk found is kept: one missing now may be made before the next gathering.
        if (!_chunks.TryGetValue(key, out var chunk)) return null;
        cache.key = key;
        cache.epoch = _chunkEpoch;
        cache.grid = this;
        cache.chunk = chunk;
        return chunk;
    }

    public void GatherShared(Vector3 min, Vector3 max, ColliderList solids, ColliderList triggers, int[] marks, int stamp, ChunkCache cache)
    {
        if (solids != null) _oversize.solids.GatherShared(marks, stamp, solids);
        if (triggers != null) _oversize.triggers.GatherShared(marks, stamp, triggers);
        int cx0 = Cell(min.X), cz0 = Cell(min.Z), cx1 = Cell(max.X), cz1 = Cell(max.Z);
        if (solids != null) SetRegion(solids, cx0, cz0, cx1, cz1);
        if (triggers != null) SetRegion(triggers, cx0, cz0, cx1, cz1);
        int x0 = Math.Max(cx0, minX), z0 = Math.Max(cz0, minZ);
        int x1 = Math.Min(cx1, maxX), z1 = Math.Min(cz1, maxZ);
        long lastKey = long.MinValue;
        Chunk chunk = null;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x >> ChunkBits, z >> ChunkBits);
                if (k != lastKey) { lastKey = k; chunk = Find(cache, k); }
                var b = chunk?.cells[Slot(x, z)];
                if (b == null) continue;
                if (solids != null) b.solids.GatherShared(marks, stamp, solids);
                if (triggers != null) b.triggers.GatherShared(marks, stamp, triggers);
            }
    }

    void SetRegion(ColliderList list, int cx0, int cz0, int cx1, int cz1)
    {
        if (list.hasRegion) return;
        list.hasRegion = true;
        list.x0 = cx0 * cellSize; list.z0 = cz0 * cellSize;
        list.x1 = (cx1 + 1) * cellSize; list.z1 = (cz1 + 1) * cellSize;
    }

    public int NewStamp() => ++_stamp;

    public void GatherOversize(int stamp, ColliderList into)
    {
        _oversize.solids.GatherInto(stamp, into);
        _oversize.triggers.GatherInto(stamp, into);
    }

    public void GatherCell(int x, int z, int stamp, ColliderList into)
    {
        var b = Find(x, z);
        if (b == null) return;
        b.solids.GatherInto(stamp, into);
        b.triggers.GatherInto(stamp, into);
    }

    public void Clear()
    {
        // What waits for its stamp belonged to the world cleared: every cell counts as changed now.
        _deferring = false;
        ClearDeferred();
        _chunks.Clear();
        _chunkEpoch++;
        _spare = null;
        _lastChunkKey = long.MinValue;
        _lastChunk = null;
        _oversize.solids.count = _oversize.triggers.count = 0;
        _oversizeStamp = ++_changes;
        Array.Clear(_oversize.solids.items);
        Array.Clear(_oversize.triggers.items);
        minX = minZ = int.MaxValue;
        maxX = maxZ = int.MinValue;
    }
}
