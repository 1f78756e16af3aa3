using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// Walks the loaded scenes once a frame and gathers what the renderer draws: visible mesh renderers into
/// the <see cref="DrawList"/>, a blob shadow under every shadow caster, the world labels and bars, cube
/// particles as instances and the emitters of billboard particles.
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

    (ParticleEmitter emitter, float depth)[] _emitterDepths = new (ParticleEmitter, float)[16];
    ParticleEmitter[] _billboards = new ParticleEmitter[16];
    int _billboardCount;
    static readonly Comparison<(ParticleEmitter emitter, float depth)> EmitterFarFirst = (a, b) => b.depth.CompareTo(a.depth);

    public ReadOnlySpan<OverlayItem> overlays => _overlays.AsSpan(0, _overlayCount);
    /// <summary>Emitters with billboard particles to draw, farthest first.</summary>
    public ReadOnlySpan<ParticleEmitter> billboardEmitters => _billboards.AsSpan(0, _billboardCount);
    public int culled { get; private set; }
    public int shadowCount { get; private set; }

    public void Collect(in CameraView view)
    {
        _view = view;
        draws.Clear();
        _overlayCount = 0;
        culled = 0;
        shadowCount = 0;
        _billboardCount = 0;
        Walk(SceneManager.PersistentScene);
        Walk(SceneManager.activeScene);
        CollectParticles();
        draws.Finish();
        _emitterDepths.AsSpan(0, _billboardCount).Sort(EmitterFarFirst);
        if (_billboards.Length < _emitterDepths.Length) Array.Resize(ref _billboards, _emitterDepths.Length);
        for (int i = 0; i < _billboardCount; i++) _billboards[i] = _emitterDepths[i].emitter;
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
        draws.Add(mr.mesh, mat.unlit, transparent, world, c, _view.Depth(centre), mat.texture);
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

    void CollectParticles()
    {
        var emitters = ParticleEmitter.Active;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.particleCount == 0) continue;
            if (e.shape == ParticleShape.Billboard)
            {
                if (_billboardCount == _emitterDepths.Length) Array.Resize(ref _emitterDepths, _emitterDepths.Length * 2);
                _emitterDepths[_billboardCount++] = (e, _view.Depth(e.transform.position));
                continue;
            }
            // Cubes tumble: each particle's spin comes from its slot and the clock, so no state is kept here.
            var ps = e.particles;
            for (int k = 0; k < ps.Length; k++)
            {
                ref readonly var p = ref ps[k];
                if (p.size <= 0f || !_view.SphereVisible(p.position, p.size)) continue;
                float spin = Time.time * 4f + k * 1.7f;
                var world = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, k * 0.9f)
                    * Matrix4x4.CreateTranslation(p.position);
                draws.Add(Mesh.Cube, false, p.color.a < 0.999f, world, p.color, _view.Depth(p.position));
            }
        }
    }

    void AddOverlay(TextMesh3D text, WorldBar bar, Vector3 at)
    {
        if (!_view.SphereVisible(at, 2f)) return;
        if (_overlayCount == _overlays.Length) Array.Resize(ref _overlays, _overlays.Length * 2);
        _overlays[_overlayCount++] = new OverlayItem { text = text, bar = bar, position = at, depth = _view.Depth(at) };
    }
}
