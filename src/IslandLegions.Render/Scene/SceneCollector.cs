using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// Walks the loaded scenes once a frame and gathers what the renderer draws: visible mesh renderers into
/// the <see cref="DrawList"/>, a blob shadow under every shadow caster, and the world labels and bars.
/// It only reads the scene. Reused between frames.
/// </summary>
public sealed class SceneCollector
{
    /// <summary>The disc drawn as a blob shadow.</summary>
    public static readonly Mesh ShadowDisc = new(MeshShape.Plane, 0, "ShadowDisc");
    public static readonly Color ShadowColor = new(0.05f, 0.08f, 0.15f, 0.32f);
    /// <summary>Shadow diameter relative to the caster's widest horizontal size.</summary>
    public const float ShadowScale = 1.5f;

    /// <summary>
    /// Height of the ground under a caster. Defaults to the y of the caster's root object (a figure's
    /// feet); a physics ray cast can take over.
    /// </summary>
    public static Func<MeshRenderer, float> groundHeight = r => r.transform.root.position.Y;

    public readonly DrawList draws = new();
    OverlayItem[] _overlays = new OverlayItem[32];
    int _overlayCount;
    static readonly Comparison<OverlayItem> FarFirst = (a, b) => b.depth.CompareTo(a.depth);
    CameraView _view;

    public ReadOnlySpan<OverlayItem> overlays => _overlays.AsSpan(0, _overlayCount);
    public int culled { get; private set; }
    public int shadowCount { get; private set; }

    public void Collect(in CameraView view)
    {
        _view = view;
        draws.Clear();
        _overlayCount = 0;
        culled = 0;
        shadowCount = 0;
        Walk(SceneManager.PersistentScene);
        Walk(SceneManager.activeScene);
        draws.Finish();
        _overlays.AsSpan(0, _overlayCount).Sort(FarFirst);
    }

    void Walk(Scene scene)
    {
        if (scene == null) return;
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    void Visit(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.isActiveAndEnabled && mr.mesh != null && mr.material != null: AddRenderer(mr); break;
                case TextMesh3D tm when tm.isActiveAndEnabled && !string.IsNullOrEmpty(tm.text): AddOverlay(tm, null, tm.transform.position + tm.offset); break;
                case WorldBar wb when wb.isActiveAndEnabled: AddOverlay(null, wb, wb.transform.position + wb.offset); break;
            }
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].gameObject);
    }

    void AddRenderer(MeshRenderer mr)
    {
        Matrix4x4 world = mr.transform.localToWorldMatrix;
        Vector3 centre = world.Translation;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        Vector3 e = mr.mesh.extents;
        float radius = new Vector3(e.X * sx, e.Y * sy, e.Z * sz).Length();

        if (mr.castShadow) AddShadow(mr, centre, MathF.Max(e.X * sx, e.Z * sz));

        if (!_view.SphereVisible(centre, radius)) { culled++; return; }
        var mat = mr.material;
        Color c = mat.color * mr.tint;
        bool transparent = mat.transparent || c.a < 0.999f;
        draws.Add(mr.mesh, mat.unlit, transparent, world, c, _view.Depth(centre));
    }

    void AddShadow(MeshRenderer mr, Vector3 centre, float halfWidth)
    {
        float ground = groundHeight(mr);
        float height = MathF.Max(0f, centre.Y - ground);
        float size = MathF.Max(0.05f, halfWidth * 2f * ShadowScale);
        var at = new Vector3(centre.X, ground + 0.015f, centre.Z);
        if (!_view.SphereVisible(at, size)) return;
        // Casters high above the ground leave a fainter shadow.
        float fade = Mathf.Clamp(1f - height / 6f, 0.35f, 1f);
        var world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(at);
        draws.Add(ShadowDisc, true, true, world, ShadowColor.WithAlpha(ShadowColor.a * fade), _view.Depth(at) + 1000f);
        shadowCount++;
    }

    void AddOverlay(TextMesh3D text, WorldBar bar, Vector3 at)
    {
        if (!_view.SphereVisible(at, 2f)) return;
        if (_overlayCount == _overlays.Length) Array.Resize(ref _overlays, _overlays.Length * 2);
        _overlays[_overlayCount++] = new OverlayItem { text = text, bar = bar, position = at, depth = _view.Depth(at) };
    }
}
