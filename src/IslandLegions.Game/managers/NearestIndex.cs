using System.Numerics;
using IslandLegions.Engine;
using Vantor;

namespace tumbark.managers
{
    /// <summary>
    /// A grid over a registry's positions, so a thousand units can each look for their nearest foe every
    /// frame. It answers exactly as the plain scan does: the same candidates (read live: null and state
    /// are tested at the query), three-axis squared distances, and on a tie the earlier list entry.
    /// Positions are taken once per frame and registry change; it is meant for the update phase, when
    /// the physics step has moved everyone and nobody moves again until the next frame.
    /// </summary>
    internal sealed class NearestIndex
    {
        const int MaxCells = 64;
        const float MinCell = 2f;

        Vector3[] _pos = Array.Empty<Vector3>();
        Controller[] _units = Array.Empty<Controller>();
        // The entries' transforms, kept while the registry is unchanged: a rebuild reads each position in one step.
        Transform[] _transforms = Array.Empty<Transform>();
        int _unitsVersion = -1;
        int[] _cellStart = Array.Empty<int>();
        int[] _order = Array.Empty<int>();
        int[] _fill = Array.Empty<int>();
        // Positions in cell order, so a cell's candidates are read one after the other.
        Vector3[] _cellPos = Array.Empty<Vector3>();
        int _count, _cols, _rows;
        float _minX, _minZ, _cell;
        int _frame = -1, _version = -1;
        float _fixedTime = -1f;

        /// <summary>The entry of <paramref name="list"/> nearest to <paramref name="pos"/> whose state is <paramref name="state"/> (any, when null), or none.</summary>
        public Controller Closest(List<Controller> list, int version, Vector3 pos, State? state)
        {
            Build(list, version);
            if (_count == 0) return null;
            int qx = (int)MathF.Floor((pos.X - _minX) / _cell);
            int qz = (int)MathF.Floor((pos.Z - _minZ) / _cell);
            int reach = Math.Max(Math.Max(qx, _cols - 1 - qx), Math.Max(qz, _rows - 1 - qz));
            float bestSq = float.MaxValue;
            int best = -1;
            for (int r = 0; r <= reach; r++)
            {
                // Every entry of ring r or beyond lies at least (r − 1) cells away across the ground.
                float bound = (r - 1) * _cell;
                if (r > 1 && bestSq < bound * bound) break;
                for (int cz = qz - r; cz <= qz + r; cz++)
                {
                    if (cz < 0 || cz >= _rows) continue;
                    bool edgeRow = cz == qz - r || cz == qz + r;
                    for (int cx = qx - r; cx <= qx + r; cx += edgeRow ? 1 : 2 * r)
                    {
                        if (cx >= 0 && cx < _cols) Scan(cz * _cols + cx, pos, state, ref bestSq, ref best);
                        if (r == 0) break;
                    }
                }
            }
            return best >= 0 ? _units[best] : null;
        }

        void Scan(int cell, Vector3 pos, State? state, ref float bestSq, ref int best)
        {
            for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
            {
                float sq = Vector3.DistanceSquared(_cellPos[k], pos);
                if (!(sq <= bestSq)) continue;
                int i = _order[k];
                if (sq == bestSq && !(i < best)) continue;
                // Only an entry that would win is read live (reading every one costs a trip to memory each).
                var u = _units[i];
                if (u == null || (state.HasValue && u.state != state.GetValueOrDefault())) continue;
                bestSq = sq;
                best = i;
            }
        }

        bool Current(List<Controller> list, int version) =>
            Volatile.Read(ref _frame) == Time.frameCount && _version == version && _fixedTime == Time.fixedTime && _count == list.Count;

        // Units working out their frame on several threads may ask at once: one builds, the others take slices of
        // its reading of the places while it reads them, then spin until it is done (a build takes tens of
        // microseconds; putting a thread to sleep and waking it costs more).
        void Build(List<Controller> list, int version)
        {
            if (Current(list, version)) return;
            var spin = new SpinWait();
            while (true)
            {
                if (Interlocked.CompareExchange(ref _building, 1, 0) == 0)
                {
                    try { if (!Current(list, version)) Fill(list, version); }
                    finally { Volatile.Write(ref _building, 0); }
                    return;
                }
                Gather();
                spin.SpinOnce(-1);
                if (Volatile.Read(ref _building) == 0 && Current(list, version)) return;
            }
        }

        int _building;

        const int GatherSlice = 64;
        // The reading of the places under way: build number (high half) and next slice (low half) in one word, so
        // a thread that comes late cannot take a slice of one build for another; per slice, the build that read it.
        long _gatherTicket;
        int _gatherSlices;
        int[] _gathered = Array.Empty<int>();

        /// <summary>Reads the places of whatever slices of the running build are left (none when no build reads).</summary>
        void Gather()
        {
            while (true)
            {
                long ticket = Volatile.Read(ref _gatherTicket);
                int build = (int)(ticket >> 32), slice = (int)ticket;
                if (slice >= Volatile.Read(ref _gatherSlices) || build != Volatile.Read(ref _gatherBuild)) return;
                if (Interlocked.CompareExchange(ref _gatherTicket, ticket + 1, ticket) != ticket) continue;
                int from = slice * GatherSlice, to = Math.Min(_count, from + GatherSlice);
                var units = _units;
                var transforms = _transforms;
                var pos = _pos;
                // A destroyed entry reads as none, as in the scan.
                for (int i = from; i < to; i++) pos[i] = units[i] == null ? Vector3.Zero : transforms[i].position;
                Volatile.Write(ref _gathered[slice], build);
            }
        }

        int _gatherBuild;

        void Fill(List<Controller> list, int version)
        {
            // Marked current only once filled (the frame last), so no other thread reads a half-built grid.
            Volatile.Write(ref _frame, -1);
            bool same = _version == version && _unitsVersion == version && _count == list.Count;
            _version = version;
            _fixedTime = Time.fixedTime;
            _count = list.Count;
            if (_pos.Length < _count)
            {
                int size = Math.Max(_count, _pos.Length * 2);
                _pos = new Vector3[size];
                _units = new Controller[size];
                _transforms = new Transform[size];
                _order = new int[size];
                _cellPos = new Vector3[size];
                same = false;
            }
            if (!same)
            {
                for (int i = 0; i < _count; i++)
                {
                    var u = list[i];
                    _units[i] = u;
                    _transforms[i] = u?.transform;
                }
                _unitsVersion = version;
            }
            // The places, read by this thread and any waiting for the build.
            int slices = (_count + GatherSlice - 1) / GatherSlice;
            if (_gathered.Length < slices) _gathered = new int[Math.Max(slices, _gathered.Length * 2)];
            int build = _gatherBuild + 1;
            Volatile.Write(ref _gatherSlices, 0);
            Volatile.Write(ref _gatherBuild, build);
            Volatile.Write(ref _gatherTicket, (long)build << 32);
            Volatile.Write(ref _gatherSlices, slices);
            Gather();
            var spin = new SpinWait();
            for (int k = 0; k < slices; k++)
                while (Volatile.Read(ref _gathered[k]) != build) spin.SpinOnce(-1);
            Volatile.Write(ref _gatherSlices, 0);
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            for (int i = 0; i < _count; i++)
            {
                Vector3 p = _pos[i];
                if (p.X < minX) minX = p.X;
                if (p.X > maxX) maxX = p.X;
                if (p.Z < minZ) minZ = p.Z;
                if (p.Z > maxZ) maxZ = p.Z;
            }
            if (_count == 0)
            {
                Volatile.Write(ref _frame, Time.frameCount);
                return;
            }
            float extent = MathF.Max(maxX - minX, maxZ - minZ);
            _cell = MathF.Max(MinCell, extent / MaxCells * 1.0001f);
            _minX = minX;
            _minZ = minZ;
            _cols = Math.Min(MaxCells, (int)((maxX - minX) / _cell) + 1);
            _rows = Math.Min(MaxCells, (int)((maxZ - minZ) / _cell) + 1);
            int cells = _cols * _rows;
            if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
            Array.Clear(_cellStart, 0, cells + 1);
            for (int i = 0; i < _count; i++) _cellStart[CellOf(_pos[i]) + 1]++;
            for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
            // Fill each cell in list order (a counting sort keeps entries of a cell ascending).
            if (_fill.Length < cells) _fill = new int[cells];
            var fill = _fill;
            for (int c = 0; c < cells; c++) fill[c] = _cellStart[c];
            for (int i = 0; i < _count; i++)
            {
                int k = fill[CellOf(_pos[i])]++;
                _order[k] = i;
                _cellPos[k] = _pos[i];
            }
            Volatile.Write(ref _frame, Time.frameCount);
        }

        int CellOf(Vector3 p)
        {
            int cx = Math.Clamp((int)((p.X - _minX) / _cell), 0, _cols - 1);
            int cz = Math.Clamp((int)((p.Z - _minZ) / _cell), 0, _rows - 1);
            return cz * _cols + cx;
        }
    }
}
