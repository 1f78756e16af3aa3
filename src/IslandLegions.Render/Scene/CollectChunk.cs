using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// What one share of the scene walk found: its renderers' instances, shadows and overlays, kept apart
/// so that shares can be walked on several threads and then joined in a fixed order.
/// A share only reads the scene, and only its own subtrees' transforms refresh their cached matrices.
/// </summary>
internal sealed class CollectChunk
{
    public readonly DrawList draws = new();
    /// <summary>The small opaque parts left after the hidden ones are taken out (<see cref="Sift"/>).</summary>
    public readonly DrawList late = new();
    public OverlayItem[] overlays = new OverlayItem[8];
    public int overlayCount, culled, shadowCount, lowDetail, dropped, occluded, hiddenShadows;
    /// <summary>The walk's subtrees this share visits: a range of <see cref="SceneCollector"/>'s list.</summary>
    public int first, count;

    CameraView _view;
    int _viewHeight, _frame;
    float _lodPixels, _tinyPixels;
    // With a grid, the walk lists the opaque parts in _solids and the small ones in _held; Project works
    // out their images and covers, and the small ones wait until every share's covers are on the grid (Sift).
    OcclusionGrid _grid;
    Solid[] _solids = new Solid[64];
    int _solidCount;
    Held[] _held = new Held[64];
    int _heldCount;
    Cover[] _covers = new Cover[32];
    int _coverCount;
    // Shadows wait for the grid too: a disc on the ground behind nearer figures is not sent.
    Shadow[] _shadows = new Shadow[32];
    int _shadowCount;

    struct Solid
    {
        public Mesh mesh;
        public Matrix4x4 world;
        public float pixelsPerUnit;
        /// <summary>Its place in _held, or -1 for a big part already drawn.</summary>
        public int held;
        public bool covers;
    }

    // A disc (radius above 0) or else an outline.
    struct Cover
    {
        public Outline outline;
        public Vector2 centre;
        public float radius, depth;
    }

    struct Shadow
    {
        public Mesh mesh;
        public Matrix4x4 world;
        public Color color;
        public float depth;
        public CellRect cells;
        public float nearest;
    }

    struct Held
    {
        public Mesh mesh;
        public bool unlit;
        public string texture;
        public Matrix4x4 packed;
        public CellRect cells;
        public float nearest;
    }

    /// <param name="grid">Where hidden opaque parts are looked up (null: every part in view is drawn).</param>
    public void Begin(in CameraView view, int viewHeight, float lodPixels, float tinyPixels, OcclusionGrid grid = null)
    {
        _view = view;
        _frame = Time.frameCount;
        _viewHeight = viewHeight;
        _lodPixels = lodPixels;
        _tinyPixels = tinyPixels;
        _grid = grid;
        _solidCount = _heldCount = _coverCount = _shadowCount = 0;
        draws.Clear();
        late.Clear();
        overlayCount = culled = shadowCount = lowDetail = dropped = occluded = hiddenShadows = 0;
    }

    /// <summary>After the walk: the screen images of the held parts and the covers of all solid ones.</summary>
    public void Project()
    {
        for (int i = 0; i < _solidCount; i++)
        {
            ref var s = ref _solids[i];
            var mesh = s.mesh;
            ref readonly var world = ref s.world;
            float sx = new Vector3(world.M11, world.M12, world.M13).Length();
            float sy = new Vector3(world.M21, world.M22, world.M23).Length();
            float sz = new Vector3(world.M31, world.M32, world.M33).Length();
            // Projected once for the part's image and the box inside it (a round part covers with its ball).
            var box = s.held >= 0 || mesh.shape != MeshShape.Sphere ? _grid.Box(world, mesh.extents) : default;
            if (s.held >= 0)
            {
                ref var h = ref _held[s.held];
                h.cells = _grid.Image(box, out h.nearest);
            }
            if (s.covers) AddCover(mesh, world, box, world.Translation, sx, sy, sz, s.pixelsPerUnit);
        }
        for (int i = 0; i < _shadowCount; i++)
        {
            ref var h = ref _shadows[i];
            h.cells = _grid.Image(_grid.Box(h.world, h.mesh.extents), out h.nearest);
        }
    }

    /// <summary>Puts this share's solid parts on the grid (one share at a time).</summary>
    public void CoverGrid()
    {
        for (int i = 0; i < _coverCount; i++)
        {
            ref var c = ref _covers[i];
            if (c.radius > 0f) _grid.Occlude(c.centre, c.radius, c.depth);
            else _grid.Occlude(c.outline, c.depth);
        }
    }

    /// <summary>
    /// Draws the held instances in the order they came, with <paramref name="test"/> (once every share is
    /// on the grid) only those that something nearer does not hide.
    /// </summary>
    public void Sift(bool test)
    {
        for (int i = 0; i < _heldCount; i++)
        {
            ref var h = ref _held[i];
            if (test && _grid.Hidden(h.cells, h.nearest)) { occluded++; continue; }
            late.AddOpaque(h.mesh, h.unlit, h.texture, h.packed);
        }
        for (int i = 0; i < _shadowCount; i++)
        {
            ref var h = ref _shadows[i];
            if (test && _grid.Hidden(h.cells, h.nearest)) { hiddenShadows++; continue; }
            late.Add(h.mesh, true, true, h.world, h.color, h.depth);
        }
    }

    /// <summary>The object's own drawables, without its children.</summary>
    public void VisitOwn(GameObject go)
    {
        Animator figure = null;
        VisitOwn(go, ref figure);
    }

    /// <summary>The object and everything under it.</summary>
    public void Visit(GameObject go) => Visit(go, null);

    // The nearest animator above is told when any part under it is drawn, so off-screen figures can skip posing.
    void Visit(GameObject go, Animator figure)
    {
        if (!go.activeInHierarchy) return;
        VisitOwn(go, ref figure);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].gameObject, figure);
    }

    void VisitOwn(GameObject go, ref Animator figure)
    {
        bool drawn = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.isActiveAndEnabled && mr.mesh != null && mr.material != null: drawn |= AddRenderer(mr); break;
                case Animator a: figure = a; break;
                case TextMesh3D tm when tm.isActiveAndEnabled && !string.IsNullOrEmpty(tm.text): AddOverlay(tm, null, tm.transform.position + tm.offset); break;
                case WorldBar wb when wb.isActiveAndEnabled: AddOverlay(null, wb, wb.transform.position + wb.offset); break;
            }
        }
        if (drawn && figure != null) figure.drawnFrame = _frame;
    }

    /// <returns>Whether it is in view.</returns>
    bool AddRenderer(MeshRenderer mr)
    {
        Matrix4x4 world = mr.transform.localToWorldMatrix;
        Vector3 centre = world.Translation;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        Vector3 e = mr.mesh.extents;
        float radius = new Vector3(e.X * sx, e.Y * sy, e.Z * sz).Length();

        if (mr.castShadow) AddShadow(mr, centre, MathF.Max(e.X * sx, e.Z * sz));

        if (!_view.SphereVisible(centre, radius)) { culled++; return false; }
        var mat = mr.material;
        Color c = mat.color * mr.tint;
        bool transparent = mat.transparent || c.a < 0.999f;
        float depth = _view.Depth(centre);
        var mesh = mr.mesh;
        // Textured parts keep their mesh: the stand-in's texture layout differs.
        float pixels = _viewHeight > 0 ? radius * _view.PixelsPerUnit(depth, _viewHeight) : float.MaxValue;
        if (pixels < mr.minPixels || mr.frontOnly && FromBehind(world, centre, sz)) { dropped++; return false; }
        if (mat.texture == null && pixels < _lodPixels)
        {
            var low = pixels < _tinyPixels ? MeshLod.Tiny(mesh) : MeshLod.Low(mesh);
            if (low != mesh) lowDetail++;
            mesh = low;
        }
        if (_grid == null || transparent)
        {
            draws.Add(mesh, mat.unlit, transparent, world, c, depth, mat.texture);
            return true;
        }
        // Big parts are seldom hidden whole: they are sent at once and only hide others.
        bool held = pixels < TestedBelowPixels;
        if (held) Hold(mesh, mat.unlit, mat.texture, world, c);
        else draws.Add(mesh, mat.unlit, false, world, c, depth, mat.texture);
        if (_solidCount == _solids.Length) Array.Resize(ref _solids, _solids.Length * 2);
        // A textured part may be see-through where its texture is: it hides nothing.
        _solids[_solidCount++] = new Solid
        {
            mesh = mesh, world = world, pixelsPerUnit = pixels / radius, held = held ? _heldCount - 1 : -1, covers = mat.texture == null,
        };
        return true;
    }

    /// <summary>Opaque parts under this screen radius in pixels wait to be looked up on the grid.</summary>
    public const float TestedBelowPixels = 14f;

    void Hold(Mesh mesh, bool unlit, string texture, in Matrix4x4 world, Color c)
    {
        if (_heldCount == _held.Length) Array.Resize(ref _held, _held.Length * 2);
        ref var h = ref _held[_heldCount++];
        h.mesh = mesh;
        h.unlit = unlit;
        h.texture = texture;
        h.packed = InstancePacking.Pack(world, c);
    }

    // A solid part covers the image of what surely lies inside it: the ball of a round part, else the
    // box. A sheared matrix has no such ball or box to trust; one thinner on screen than a cell covers none.
    void AddCover(Mesh mesh, in Matrix4x4 world, in OcclusionGrid.BoxImage box, Vector3 centre, float sx, float sy, float sz, float pixelsPerUnit)
    {
        bool round = mesh.shape == MeshShape.Sphere;
        float inner = round ? MeshInterior.Ball(mesh) : MeshInterior.Box(mesh);
        if (inner <= 0f) return;
        Vector3 e = round ? new Vector3(1f) : mesh.extents;
        float thinnest = inner * MathF.Min(e.X * sx, MathF.Min(e.Y * sy, e.Z * sz));
        if (2f * thinnest * pixelsPerUnit < OcclusionGrid.CellPixels || !Orthogonal(world, sx, sy, sz)) return;
        if (_coverCount == _covers.Length) Array.Resize(ref _covers, _covers.Length * 2);
        ref var cover = ref _covers[_coverCount];
        bool covers;
        if (round) covers = _grid.BallCover(centre, thinnest, out cover.centre, out cover.radius, out cover.depth);
        else
        {
            cover.radius = 0f;
            covers = _grid.BoxCover(box, inner, ref cover.outline, out cover.depth);
        }
        if (covers) _coverCount++;
    }

    static bool Orthogonal(in Matrix4x4 m, float sx, float sy, float sz)
    {
        const float Tolerance = 1e-3f;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        return MathF.Abs(Vector3.Dot(x, y)) <= Tolerance * sx * sy && MathF.Abs(Vector3.Dot(y, z)) <= Tolerance * sy * sz
            && MathF.Abs(Vector3.Dot(x, z)) <= Tolerance * sx * sz;
    }

    // Past about 115 degrees from its facing, a front detail is behind what carries it.
    const float BehindCos = -0.4f;

    bool FromBehind(in Matrix4x4 world, Vector3 centre, float sz)
    {
        Vector3 toCamera = _view.position - centre;
        float dot = Vector3.Dot(new Vector3(world.M31, world.M32, world.M33), toCamera);
        return dot < BehindCos * sz * toCamera.Length();
    }

    // Added to a shadow's depth so that shadows sort behind everything else transparent.
    const float ShadowFirst = 1000f;

    void AddShadow(MeshRenderer mr, Vector3 centre, float halfWidth)
    {
        float ground = SceneCollector.groundHeight(mr);
        float height = MathF.Max(0f, centre.Y - ground);
        float size = MathF.Max(0.05f, halfWidth * 2f * SceneCollector.ShadowScale);
        var at = new Vector3(centre.X, ground + 0.015f, centre.Z);
        if (!_view.SphereVisible(at, size)) return;
        // Casters high above the ground leave a fainter shadow.
        float fade = Mathf.Clamp(1f - height / 6f, 0.35f, 1f);
        var world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(at);
        var shadow = SceneCollector.ShadowColor;
        float depth = _view.Depth(at);
        bool small = _viewHeight > 0 && size * 0.5f * _view.PixelsPerUnit(depth, _viewHeight) < _lodPixels;
        // Shadows go first, the small ones before the others: all share one colour, so their order does not
        // change the picture, and each kind of disc stays one run.
        var disc = small ? SceneCollector.ShadowDiscLow : SceneCollector.ShadowDisc;
        var colour = shadow.WithAlpha(shadow.a * fade);
        float sortDepth = depth + (small ? 2 * ShadowFirst : ShadowFirst);
        shadowCount++;
        if (_grid == null)
        {
            draws.Add(disc, true, true, world, colour, sortDepth);
            return;
        }
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[_shadowCount++] = new Shadow { mesh = disc, world = world, color = colour, depth = sortDepth };
    }

    void AddOverlay(TextMesh3D text, WorldBar bar, Vector3 at)
    {
        if (!_view.SphereVisible(at, 2f)) return;
        if (overlayCount == overlays.Length) Array.Resize(ref overlays, overlays.Length * 2);
        overlays[overlayCount++] = new OverlayItem { text = text, bar = bar, position = at, depth = _view.Depth(at) };
    }
}
