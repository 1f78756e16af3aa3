/*
 * Answers ray casts, sphere casts and sphere overlaps against the registered colliders. Ray and
 * sphere casts funnel into Cast, which treats radius 0 as a plain ray; the overlap queries funnel
 * into Overlap. Both sync colliders with their transforms before gathering candidates from
 * PhysicsWorld.grid, then filter them through Accepts and run the exact shape test. Results pass
 * through scratch storage: the static _hits list for the collecting ray casts, and lists rented
 * from PhysicsWorld that go back after use. Since _hits is shared, one collecting query must
 * finish before the next begins.
 */
using System.Numerics;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine;

public static partial class Physics
{
    // ---- ray casts ----

    /// <summary>True when the ray meets a collider on <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider the ray meets: point, normal, distance and collider in <paramref name="hitInfo"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, maxDistance, layerMask, queryTriggerInteraction, null, out hitInfo);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.origin, ray.direction, 0f, maxDistance, layerMask, queryTriggerInteraction, null, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.origin, ray.direction, 0f, maxDistance, layerMask, queryTriggerInteraction, null, out _);

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Passing a list to Cast switches it to collecting mode. The list is shared, so it is
        // emptied before use, copied out, and emptied again so that it does not keep colliders
        // alive between queries.
        _hits.Clear();
        Cast(origin, direction, 0f, maxDistance, layerMask, queryTriggerInteraction, _hits, out _);
        var result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Like <see cref="RaycastAll(Ray, float, int, QueryTriggerInteraction)"/> into a caller's array; returns how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null) throw new ArgumentNullException(nameof(results));
        _hits.Clear();
        Cast(ray.origin, ray.direction, 0f, maxDistance, layerMask, queryTriggerInteraction, _hits, out _);
        // The hits are already sorted, so a short array receives the nearest ones. With 5 hits and
        // room for 3, the farthest 2 are dropped; with 2 hits, the third slot keeps its old
        // content.
        int n = Math.Min(_hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        _hits.Clear();
        return n;
    }

    // ---- sphere casts ----

    /// <summary>Sweeps a sphere along the ray; the nearest collider it would touch. Colliders it overlaps at the start are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, MathF.Max(radius, 0f), maxDistance, layerMask, queryTriggerInteraction, null, out hitInfo);

    /// <summary>
    /// A negative radius counts as 0, which turns the sweep into a plain ray cast.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.origin, ray.direction, MathF.Max(radius, 0f), maxDistance, layerMask, queryTriggerInteraction, null, out hitInfo);

    // ---- overlaps ----

    /// <summary>Every collider on <paramref name="layerMask"/> touching or inside the sphere, in a stable order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = PhysicsWorld.Rent();
        Overlap(position, radius, layerMask, queryTriggerInteraction, found, int.MaxValue);
        var result = found.ToArray();
        PhysicsWorld.Return(found);
        return result;
    }

    /// <summary>Like <see cref="OverlapSphere"/> into a caller's array; returns how many were written (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null) throw new ArgumentNullException(nameof(results));
        var found = PhysicsWorld.Rent();
        Overlap(position, radius, layerMask, queryTriggerInteraction, found, int.MaxValue);
        // Everything is gathered and sorted before the cut, so which colliders fit in a short
        // array depends on their ids and not on the order the grid yields them.
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        PhysicsWorld.Return(found);
        return n;
    }

    /// <summary>True when any collider on <paramref name="layerMask"/> touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = PhysicsWorld.Rent();
        // A limit of 1 ends the search at the first match, since only its existence matters.
        Overlap(position, radius, layerMask, queryTriggerInteraction, found, 1);
        bool any = found.Count > 0;
        PhysicsWorld.Return(found);
        return any;
    }

    // ---- shared machinery ----

    static readonly List<RaycastHit> _hits = new();
    static readonly Comparison<RaycastHit> _byDistance = static (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>
    /// The layer is tested as a bit of the mask: layer 4 passes when bit value 16 is set. Triggers
    /// pass only if the query asked for them.
    /// </summary>
    static bool Accepts(Collider c, int mask, bool triggers) =>
        c.registered && (mask & (1 << c.layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// An explicit Collide wins over the global setting, UseGlobal defers to queriesHitTriggers,
    /// and any other value leaves triggers out.
    /// </summary>
    static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers;

    /// <summary>
    /// Appends to the caller's rented list and stops once it holds limit entries. The candidates
    /// live in a second rented list, which is returned here; the caller returns found.
    /// </summary>
    static void Overlap(Vector3 p, float radius, int mask, QueryTriggerInteraction q, ColliderList found, int limit)
    {
        PhysicsWorld.SyncAll();
        bool triggers = HitsTriggers(q);
        // A capsule with both ends at p is a sphere. Its bounds choose the grid candidates, even
        // when the radius is 0.
        var probe = Shape.Capsule(p, p, MathF.Max(radius, 0f));
        var cands = PhysicsWorld.Rent();
        PhysicsWorld.grid.Gather(probe.min, probe.max, cands);
        for (int i = 0; i < cands.Count && found.Count < limit; i++)
        {
            var c = cands[i];
            if (!Accepts(c, mask, triggers)) continue;
            // Without a radius the question is whether the point lies inside the shape, so a point
            // test replaces the shape-against-shape test.
            if (radius <= 0f ? Geometry.Contains(c.shape, p) : Geometry.Overlaps(probe, c.shape)) found.Add(c);
        }
        PhysicsWorld.Return(cands);
        // Sorting by id makes the result independent of the order in which the grid gave the
        // candidates.
        if (found.Count > 1) found.SortById();
    }

    /// <summary>
    /// Walks the grid cells under the ray (grown by the sphere's radius) nearest first, and stops once the
    /// best hit lies before the cells still to come. With <paramref name="all"/> every hit is collected.
    /// </summary>
    static bool Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int mask, QueryTriggerInteraction q,
        List<RaycastHit> all, out RaycastHit best)
    {
        best = default;
        // The local function below cannot capture an out parameter, so the best hit is kept here
        // and copied to best at the end.
        RaycastHit nearest = default;
        float dl = direction.Length();
        // Rejects a direction too short to normalise. The negated comparison also catches a NaN
        // distance, which a plain maxDistance < 0 would let through.
        if (dl < 1e-8f || !(maxDistance >= 0f)) return false;
        // With a unit direction, t is a distance in world units: direction (0, 0, 5) becomes (0,
        // 0, 1), so callers need not normalise.
        Vector3 d = direction / dl;
        PhysicsWorld.SyncAll();
        bool triggers = HitsTriggers(q);
        var grid = PhysicsWorld.grid;
        var cands = PhysicsWorld.Rent();
        float bestT = float.MaxValue;
        int tested = 0;
        int stamp = grid.NewStamp();
        grid.GatherOversize(stamp, cands);
        // Oversize colliders are tested before the walk, so a near one can already end it after
        // the first cells.
        TestNew(cands, ref tested);

        float cell = grid.cellSize;
        // Number of neighbouring cells the sphere can reach on each side. With cells of 2, radius
        // 3 gives k = 2, a block of 5 by 5 cells per pass; a plain ray gives 0 and visits one
        // cell.
        int k = (int)MathF.Ceiling(radius / cell);
        if (grid.minX <= grid.maxX)
        {
            // Clip the ray to the occupied cells (grown by k) on the ground plane.
            float x0 = (grid.minX - k) * cell, x1 = (grid.maxX + 1 + k) * cell;
            float z0 = (grid.minZ - k) * cell, z1 = (grid.maxZ + 1 + k) * cell;
            float tIn = 0f, tOut = maxDistance;
            if (Clip(origin.X, d.X, x0, x1, ref tIn, ref tOut) && Clip(origin.Z, d.Z, z0, z1, ref tIn, ref tOut))
            {
                // The walk starts where the ray enters the occupied area, skipping the empty
                // stretch before it. An entry point on the upper border can fall in the cell just
                // outside, so the indices are clamped back into the span.
                Vector3 p = origin + d * tIn;
                int cx = Math.Clamp(grid.Cell(p.X), grid.minX - k, grid.maxX + k);
                int cz = Math.Clamp(grid.Cell(p.Z), grid.minZ - k, grid.maxZ + k);
                int sx = d.X > 0 ? 1 : -1, sz = d.Z > 0 ? 1 : -1;
                // Distance from the origin to the next cell border on each axis, directly
                // comparable with hit distances. With cells of 2, origin.X = 1, d.X = 0.5 and cx =
                // 0, the border at 2 is met at t = 2. An axis the ray hardly moves along gets
                // MaxValue, so it is never stepped.
                float tMaxX = MathF.Abs(d.X) < 1e-12f ? float.MaxValue : ((cx + (d.X > 0 ? 1 : 0)) * cell - origin.X) / d.X;
                float tMaxZ = MathF.Abs(d.Z) < 1e-12f ? float.MaxValue : ((cz + (d.Z > 0 ? 1 : 0)) * cell - origin.Z) / d.Z;
                // Distance along the ray between two borders of the same axis: cells of 2 and d.X
                // = 0.5 give 4, so the crossings above come at 2, 6, 10.
                float tdx = MathF.Abs(d.X) < 1e-12f ? float.MaxValue : cell / MathF.Abs(d.X);
                float tdz = MathF.Abs(d.Z) < 1e-12f ? float.MaxValue : cell / MathF.Abs(d.Z);
                // Each pass enters a new cell, so the walk ends within the occupied span.
                long guard = (long)(grid.maxX - grid.minX) + (grid.maxZ - grid.minZ) + 4L * k + 8;
                while (guard-- > 0)
                {
                    for (int x = cx - k; x <= cx + k; x++)
                        for (int z = cz - k; z <= cz + k; z++)
                            grid.GatherCell(x, z, stamp, cands);
                    TestNew(cands, ref tested);
                    float tExit = MathF.Min(tMaxX, tMaxZ);
                    // A hit at or before the exit from the current cell ends a nearest-only
                    // search. A collecting query must go on, because later cells may add more
                    // hits.
                    if (all == null && bestT <= tExit) break;
                    // Stops when the next border lies past the clipped range. MaxValue means the
                    // ray is vertical, so it stays over one cell for its whole length.
                    if (tExit > tOut || tExit == float.MaxValue) break;
                    // Crosses whichever border comes first, moving that axis's next crossing one
                    // cell further.
                    if (tMaxX < tMaxZ) { cx += sx; tMaxX += tdx; }
                    else { cz += sz; tMaxZ += tdz; }
                }
            }
        }
        PhysicsWorld.Return(cands);
        if (all != null && all.Count > 1) all.Sort(_byDistance);
        best = nearest;
        return bestT != float.MaxValue;

        // The cursor persists between calls, so entries appended by later cells are tested without
        // going over the earlier ones again.
        void TestNew(ColliderList list, ref int from)
        {
            for (; from < list.Count; from++)
            {
                var c = list[from];
                if (!Accepts(c, mask, triggers)) continue;
                float t; Vector3 point, normal;
                if (radius > 0f)
                {
                    if (!RayTests.SphereCast(c.shape, origin, d, radius, maxDistance, out t, out point, out normal)) continue;
                }
                else
                {
                    if (!RayTests.Raycast(c.shape, origin, d, maxDistance, out t, out normal)) continue;
                    point = origin + d * t;
                }
                var hit = new RaycastHit(point, normal, t, c);
                all?.Add(hit);
                // At equal distance the lower instance id wins, so the choice does not depend on
                // the order of the candidates.
                if (t < bestT || t == bestT && c.GetInstanceID() < nearest.collider.GetInstanceID()) { bestT = t; nearest = hit; }
            }
        }
    }

    /// <summary>Narrows [tIn, tOut] to where o + t·d lies in [lo, hi] on one axis.</summary>
    static bool Clip(float o, float d, float lo, float hi, ref float tIn, ref float tOut)
    {
        // A ray parallel to the borders never crosses them: it is inside for its whole length or
        // not at all, and the interval stays as it was.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float t1 = (lo - o) / d, t2 = (hi - o) / d;
        // A negative d meets hi first, so the two are swapped to put entry before exit. With o =
        // 12, d = -1 and the range 0 to 10, they become 2 and 12.
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tIn) tIn = t1;
        if (t2 < tOut) tOut = t2;
        // The interval carries over from the X call to the Z call, so an empty one means the ray
        // never lies within both ranges at once.
        return tIn <= tOut;
    }
}
