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
    public OverlayItem[] overlays = new OverlayItem[8];
    public int overlayCount, culled, shadowCount, lowDetail, dropped;
    /// <summary>The walk's subtrees this share visits: a range of <see cref="SceneCollector"/>'s list.</summary>
    public int first, count;

    CameraView _view;
    int _viewHeight, _frame;
    float _lodPixels, _tinyPixels;

    public void Begin(in CameraView view, int viewHeight, float lodPixels, float tinyPixels)
    {
        _view = view;
        _frame = Time.frameCount;
        _viewHeight = viewHeight;
        _lodPixels = lodPixels;
        _tinyPixels = tinyPixels;
        draws.Clear();
        overlayCount = culled = shadowCount = lowDetail = dropped = 0;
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
        draws.Add(mesh, mat.unlit, transparent, world, c, depth, mat.texture);
        return true;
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
        draws.Add(small ? SceneCollector.ShadowDiscLow : SceneCollector.ShadowDisc, true, true, world, shadow.WithAlpha(shadow.a * fade),
            depth + (small ? 2 * ShadowFirst : ShadowFirst));
        shadowCount++;
    }

    void AddOverlay(TextMesh3D text, WorldBar bar, Vector3 at)
    {
        if (!_view.SphereVisible(at, 2f)) return;
        if (overlayCount == overlays.Length) Array.Resize(ref overlays, overlays.Length * 2);
        overlays[overlayCount++] = new OverlayItem { text = text, bar = bar, position = at, depth = _view.Depth(at) };
    }
}
