using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// Walks the loaded scenes once a frame and gathers what the renderer draws: visible mesh renderers into
/// the <see cref="DrawList"/> (small opaque parts only when nearer solid parts do not hide them, see
/// <see cref="occlusion"/>), a blob shadow under every shadow caster, the world labels and bars, cube
/// particles as instances and the emitters of billboard particles. A big scene is walked in shares on
/// worker threads (<see cref="threads"/>) and joined in order, so the result is the same as one walk.
/// It only reads the scene (transforms refresh their cached matrices) and tells each figure's animator
/// when a part of it was drawn (<see cref="Animator.drawnFrame"/>). Reused between frames.
/// </summary>
public sealed class SceneCollector
{
    /// <summary>The disc drawn as a blob shadow.</summary>
    public static readonly Mesh ShadowDisc = new(MeshShape.Plane, 0, "ShadowDisc");
    /// <summary>The disc of a shadow small on screen (under <see cref="lodPixels"/> across its radius): fewer sides.</summary>
    public static readonly Mesh ShadowDiscLow = new(MeshShape.Plane, 0, "ShadowDisc (low)");
    public const int ShadowSides = 14, ShadowSidesLow = 8;
    public static readonly Color ShadowColor = new(0.05f, 0.08f, 0.15f, 0.32f);
    /// <summary>Shadow diameter relative to the caster's widest horizontal size.</summary>
    public const float ShadowScale = 1.5f;

    /// <summary>
    /// Height of the ground under a caster. Defaults to the y of the caster's root object (a figure's
    /// feet); a physics ray cast can take over.
    /// </summary>
    public static Func<MeshRenderer, float> groundHeight = r => r.transform.root.position.Y;

    /// <summary>Screen radius in pixels under which a part is drawn with its <see cref="MeshLod"/> stand-in (0: never).</summary>
    public float lodPixels { get; set; } = DefaultLodPixels;
    public const float DefaultLodPixels = 24f;
    /// <summary>Screen radius in pixels under which a part is drawn with its coarsest stand-in (<see cref="MeshLod.Tiny"/>).</summary>
    public float tinyPixels { get; set; } = DefaultTinyPixels;
    public const float DefaultTinyPixels = 8f;

    /// <summary>The frame's instances: every share's, then the particles'.</summary>
    public readonly DrawList draws = new();
    /// <summary>The frame's cube particles alone (also in <see cref="draws"/>).</summary>
    public readonly DrawList particles = new();
    OverlayItem[] _overlays = new OverlayItem[32];
    int _overlayCount;
    static readonly Comparison<OverlayItem> FarFirst = (a, b) => b.depth.CompareTo(a.depth);
    CameraView _view;

    (ParticleEmitter emitter, float depth)[] _emitterDepths = new (ParticleEmitter, float)[16];
    ParticleEmitter[] _billboards = new ParticleEmitter[16];
    int _billboardCount;
    static readonly Comparison<(ParticleEmitter emitter, float depth)> EmitterFarFirst = (a, b) => b.depth.CompareTo(a.depth);

    public ReadOnlySpan<OverlayItem> overlays => _overlays.AsSpan(0, _overlayCount);
    /// <summary>Emitters with billboard particles to draw, farthest first.</summary>
    public ReadOnlySpan<ParticleEmitter> billboardEmitters => _billboards.AsSpan(0, _billboardCount);
    public int culled { get; private set; }
    public int shadowCount { get; private set; }
    /// <summary>Parts drawn with their stand-in last frame.</summary>
    public int lowDetail { get; private set; }
    /// <summary>Small details left out last frame (under their <see cref="MeshRenderer.minPixels"/>).</summary>
    public int droppedDetail { get; private set; }

    /// <summary>
    /// Threads that share the walk of a big scene, this one included (1: walk on this thread only).
    /// <see cref="groundHeight"/> is then called from all of them.
    /// </summary>
    public int threads { get; set; } = DefaultThreads;
    public static readonly int DefaultThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    // Objects with more children than this are walked child by child; subtrees a share holds at least.
    const int SplitAbove = 8, ItemsPerChunk = 16;
    static readonly Lazy<WorkerGroup> Workers = new(() => new WorkerGroup(DefaultThreads - 1, "scene walk"));
    /// <summary>Managed bytes the walk's helper threads have allocated (tests).</summary>
    internal static long helperAllocatedBytes => Workers.IsValueCreated ? Workers.Value.allocatedBytes : 0;

    /// <summary>
    /// Whether small opaque parts hidden behind nearer solid parts are left out (when a view height is
    /// given). IL_RENDER_OCCLUSION=0 turns it off, to compare.
    /// </summary>
    public bool occlusion { get; set; } = Environment.GetEnvironmentVariable("IL_RENDER_OCCLUSION") != "0";
    /// <summary>Opaque parts in view left out last frame as hidden behind nearer ones.</summary>
    public int occluded { get; private set; }
    /// <summary>Blob shadows in view left out last frame as hidden behind nearer opaque parts (also in <see cref="shadowCount"/>).</summary>
    public int hiddenShadows { get; private set; }
    readonly OcclusionGrid _grid = new();
    bool _sifting;
    int _gridBuilt;
    int[] _siftState = new int[16];
    const int SiftFree = 0, SiftTaken = 1, SiftDone = 2;

    readonly List<(GameObject go, bool ownOnly)> _items = new();
    (GameObject go, bool ownOnly)[] _sorted = new (GameObject, bool)[64];
    DepthKey[] _depths = new DepthKey[64];
    readonly List<CollectChunk> _chunks = new();
    readonly Action<int> _walkChunk;
    readonly JobRun _run = new();
    bool _helped, _inFrame;
    int _shareCount;

    public SceneCollector() => _walkChunk = WalkChunk;

    /// <param name="viewHeight">Height of the view in pixels, for the level of detail (0: every part at full detail).</param>
    public void Collect(in CameraView view, int viewHeight = 0)
    {
        Begin(view, viewHeight, 4 * threads);
        End();
    }

    /// <summary>
    /// Starts a frame's walk: the scene is split into <see cref="shares"/> and walked on the worker threads
    /// while the caller takes each share's opaque batches in order (<see cref="Opaque"/>), for instance to
    /// draw them, then each share's small opaque parts that nearer ones do not hide (<see cref="Late"/>).
    /// <see cref="End"/> finishes the frame. No scene change may happen in between.
    /// </summary>
    /// <param name="shares">How many shares at most (more balance the threads; fewer make bigger batches).</param>
    public void Begin(in CameraView view, int viewHeight, int shares)
    {
        if (_inFrame) End();
        _shareCount = 0;
        _view = view;
        draws.Clear();
        _overlayCount = 0;
        _billboardCount = 0;
        _items.Clear();
        Gather(SceneManager.PersistentScene);
        Gather(SceneManager.activeScene);
        if (nearFirst) SortNearFirst();

        int chunks = threads <= 1 || _items.Count < 2 * ItemsPerChunk ? 1 : Math.Clamp(_items.Count / ItemsPerChunk, 1, shares);
        while (_chunks.Count < chunks) _chunks.Add(new CollectChunk());
        _shareCount = chunks;
        _sifting = occlusion && viewHeight > 0;
        if (_sifting) _grid.Begin(_view, viewHeight);
        _gridBuilt = 0;
        for (int k = 0; k < chunks; k++)
        {
            var c = _chunks[k];
            c.first = (int)((long)_items.Count * k / chunks);
            c.count = (int)((long)_items.Count * (k + 1) / chunks) - c.first;
            c.Begin(_view, viewHeight, lodPixels, tinyPixels, _sifting ? _grid : null);
        }
        // One job more than shares: the particles, walked alongside. Then, to find hidden parts, a job a
        // share projects its solid parts, one job puts them all on the grid, and a job a share sifts it.
        particles.Clear();
        if (_siftState.Length < chunks) _siftState = new int[Math.Max(chunks, 2 * _siftState.Length)];
        Array.Clear(_siftState, 0, chunks);
        _run.Reset(_sifting ? 3 * chunks + 2 : chunks + 1, _walkChunk);
        _helped = chunks > 1 && Workers.Value.TryHelp(_run, threads - 1);
        _inFrame = true;
    }

    /// <summary>Shares of this frame's walk (valid after <see cref="Begin"/>).</summary>
    public int shares => _shareCount;

    /// <summary>The opaque batches share <paramref name="share"/> found, once it is walked; take the shares in order.</summary>
    public IReadOnlyList<DrawBatch> Opaque(int share)
    {
        _run.WaitFor(share);
        return _chunks[share].draws.opaque;
    }

    /// <summary>
    /// The small opaque batches share <paramref name="share"/> found, without those nearer parts hide; take
    /// them after all <see cref="Opaque"/> ones, in order. When the worker threads have not yet found the
    /// hidden ones (they had no core to run on), the share's parts come all, rather than keep the drawing
    /// thread waiting: the picture is the same.
    /// </summary>
    public IReadOnlyList<DrawBatch> Late(int share)
    {
        var chunk = _chunks[share];
        if (!_sifting) return chunk.late.opaque;
        for (int k = 0; k <= _shareCount; k++) _run.WaitFor(k);
        // Without helpers this thread projects the parts and fills the grid; with them it neither does their
        // work (costlier than drawing the hidden parts) nor waits for it.
        if (!_helped) for (int k = _shareCount + 1; k <= 2 * _shareCount + 1 && _run.RunIfNext(k); k++) { }
        if (Interlocked.CompareExchange(ref _siftState[share], SiftTaken, SiftFree) == SiftFree)
        {
            chunk.Sift(test: Volatile.Read(ref _gridBuilt) == 1);
            Volatile.Write(ref _siftState[share], SiftDone);
        }
        else
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref _siftState[share]) != SiftDone) spin.SpinOnce(sleep1Threshold: -1);
        }
        return chunk.late.opaque;
    }

    /// <summary>Waits for the walk, then joins the shares in order (the result is the same as one walk) and adds the particles.</summary>
    public void End()
    {
        if (!_inFrame) throw new InvalidOperationException("End without Begin");
        _inFrame = false;
        for (int k = 0; k < _run.jobs; k++) _run.WaitFor(k);
        if (_helped) Workers.Value.Join();
        _run.ThrowIfFailed();

        culled = shadowCount = lowDetail = droppedDetail = occluded = hiddenShadows = 0;
        for (int k = 0; k < _shareCount; k++)
        {
            var c = _chunks[k];
            draws.Append(c.draws);
            culled += c.culled;
            shadowCount += c.shadowCount;
            lowDetail += c.lowDetail;
            droppedDetail += c.dropped;
            occluded += c.occluded;
            hiddenShadows += c.hiddenShadows;
            if (_overlayCount + c.overlayCount > _overlays.Length)
                Array.Resize(ref _overlays, Math.Max(_overlayCount + c.overlayCount, _overlays.Length * 2));
            c.overlays.AsSpan(0, c.overlayCount).CopyTo(_overlays.AsSpan(_overlayCount));
            _overlayCount += c.overlayCount;
        }
        for (int k = 0; k < _shareCount; k++) draws.Append(_chunks[k].late);
        draws.Append(particles);
        draws.Finish();
        CollectBillboardEmitters();
        _emitterDepths.AsSpan(0, _billboardCount).Sort(EmitterFarFirst);
        if (_billboards.Length < _emitterDepths.Length) Array.Resize(ref _billboards, _emitterDepths.Length);
        for (int i = 0; i < _billboardCount; i++) _billboards[i] = _emitterDepths[i].emitter;
        _overlays.AsSpan(0, _overlayCount).Sort(FarFirst);
    }

    /// <summary>
    /// Whether figures are walked nearest first (after everything else, which keeps the scene's order), so
    /// their opaque parts are mostly drawn in front of what they hide and the rasteriser skips shading the
    /// hidden pixels. The picture is the same: only parts that meet at the very same depth could swap,
    /// and a figure's own parts keep their order.
    /// </summary>
    public bool nearFirst { get; set; } = true;

    // Figures by the depth of their root; ties, and everything else, keep the scene's order.
    void SortNearFirst()
    {
        int n = _items.Count;
        if (_depths.Length < n)
        {
            _depths = new DepthKey[Math.Max(n, 2 * _depths.Length)];
            _sorted = new (GameObject, bool)[_depths.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var (go, ownOnly) = _items[i];
            bool figure = !ownOnly && go.GetComponent<Animator>() != null;
            _depths[i] = new DepthKey { depth = figure ? _view.Depth(go.transform.position) : float.NegativeInfinity, index = i };
        }
        _depths.AsSpan(0, n).Sort(DepthKey.NearFirst);
        for (int i = 0; i < n; i++) _sorted[i] = _items[_depths[i].index];
        _items.Clear();
        for (int i = 0; i < n; i++) _items.Add(_sorted[i]);
        Array.Clear(_sorted, 0, n);
    }

    void Gather(Scene scene)
    {
        if (scene == null) return;
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i]);
    }

    // The walk in visiting order as whole subtrees, with objects of many children split into their own
    // drawables and their children's subtrees. A split object's matrix is refreshed here, so the threads
    // below it only read it. A figure (an object with an animator) stays whole, to learn if it was drawn.
    void Gather(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var kids = go.transform.children;
        if (kids.Count <= SplitAbove || go.GetComponent<Animator>() != null)
        {
            _items.Add((go, false));
            return;
        }
        _ = go.transform.localToWorldMatrix;
        _items.Add((go, true));
        for (int i = 0; i < kids.Count; i++) Gather(kids[i].gameObject);
    }

    void WalkChunk(int k)
    {
        if (k == _shareCount)
        {
            CollectCubeParticles();
            return;
        }
        if (k == 2 * _shareCount + 1)
        {
            BuildGrid();
            return;
        }
        if (k > 2 * _shareCount + 1)
        {
            Sift(k - 2 * _shareCount - 2);
            return;
        }
        if (k > _shareCount)
        {
            // Taken only after that share's walk was: it is running or done.
            _run.WaitFor(k - _shareCount - 1);
            _chunks[k - _shareCount - 1].Project();
            return;
        }
        var c = _chunks[k];
        for (int i = c.first; i < c.first + c.count; i++)
        {
            var (go, ownOnly) = _items[i];
            if (ownOnly) c.VisitOwn(go); else c.Visit(go);
        }
    }

    void BuildGrid()
    {
        // Taken only after every projecting job was: they are running or done.
        for (int k = _shareCount + 1; k <= 2 * _shareCount; k++) _run.WaitFor(k);
        for (int k = 0; k < _shareCount; k++) _chunks[k].CoverGrid();
        Volatile.Write(ref _gridBuilt, 1);
    }

    void Sift(int share)
    {
        // Claimed only once the grid is there, so the drawing thread never waits on a share that waits for it.
        var spin = new SpinWait();
        while (Volatile.Read(ref _gridBuilt) == 0)
        {
            if (Volatile.Read(ref _siftState[share]) != SiftFree) return;
            spin.SpinOnce(sleep1Threshold: -1);
        }
        // The drawing thread may have taken this share already (see Late).
        if (Interlocked.CompareExchange(ref _siftState[share], SiftTaken, SiftFree) != SiftFree) return;
        _chunks[share].Sift(test: true);
        Volatile.Write(ref _siftState[share], SiftDone);
    }

    // Cube particles live in world space: no transform is read, so this runs beside the shares.
    void CollectCubeParticles()
    {
        var emitters = ParticleEmitter.Active;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.particleCount == 0 || e.shape == ParticleShape.Billboard) continue;
            // Cubes tumble: each particle's spin comes from its slot and the clock, so no state is kept here.
            var ps = e.particles;
            for (int k = 0; k < ps.Length; k++)
            {
                ref readonly var p = ref ps[k];
                if (p.size <= 0f || !_view.SphereVisible(p.position, p.size)) continue;
                float spin = Time.time * 4f + k * 1.7f;
                var world = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, k * 0.9f)
                    * Matrix4x4.CreateTranslation(p.position);
                particles.Add(Mesh.Cube, false, p.color.a < 0.999f, world, p.color, _view.Depth(p.position));
            }
        }
    }

    void CollectBillboardEmitters()
    {
        var emitters = ParticleEmitter.Active;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.particleCount == 0 || e.shape != ParticleShape.Billboard) continue;
            if (_billboardCount == _emitterDepths.Length) Array.Resize(ref _emitterDepths, _emitterDepths.Length * 2);
            _emitterDepths[_billboardCount++] = (e, _view.Depth(e.transform.position));
        }
    }
}
