using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace IslandLegions.Render.UI;

/// <summary>
/// Fulfils <see cref="RenderTextureRequest"/>s: draws each requested object tree on its own into a texture
/// (lit like the scene, on a clear background) and registers the texture under the request's name, so
/// the sprite of that name shows it. A few requests a frame, so a screen full of portraits costs no hitch.
/// </summary>
internal static class UiPortraits
{
    const int PerFrame = 4;
    static LitShader _shader;
    static GpuMeshCache _meshes;
    static readonly List<RenderTexture2D> _targets = new();
    static readonly List<MeshRenderer> _renderers = new();

    public static void Process()
    {
        for (int n = 0; n < PerFrame && RenderTextureRequest.TryTake(out var r); n++)
        {
            try { Draw(r); }
            catch (Exception e) { Debug.LogWarning($"UI: the picture '{r.name}' could not be made: {e.Message}"); }
        }
    }

    static void Draw(RenderTextureRequest r)
    {
        _shader ??= new LitShader();
        _meshes ??= new GpuMeshCache(_shader.copies);
        var target = LoadRenderTexture(r.width, r.height);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets.Add(target);

        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(target);
        ClearBackground(SceneRenderer.ToRl(r.background));
        var look = r.lookAt - r.cameraPosition;
        var rotation = look.LengthSquared() > 1e-8f ? Rotations.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Quaternion.Identity;
        var view = new CameraView(r.cameraPosition, rotation, r.fieldOfView, (float)r.width / r.height, 0.05f, 100f);

        SceneRenderer.Begin3D(view);
        Rlgl.SetCullFace(ViewMath.CulledFace);
        Rlgl.EnableBackfaceCulling();
        _shader.SetFrame(RenderSettings.lightDirection, SceneRenderer.lightColor, RenderSettings.ambient, view.position, Engine.Color.white, 0f);

        // The subject is drawn where it stands relative to its own root, hidden parts left out.
        var root = r.subject.transform;
        Matrix4x4.Invert(root.localToWorldMatrix, out var toRoot);
        _renderers.Clear();
        r.subject.GetComponentsInChildren(_renderers, true);
        Span<Matrix4x4> one = stackalloc Matrix4x4[1];
        foreach (var mr in _renderers)
        {
            if (mr.mesh == null || mr.material == null || !mr.enabled || !ShownUnder(mr.transform, root)) continue;
            var c = mr.material.color * mr.tint;
            one[0] = InstancePacking.Pack(mr.transform.localToWorldMatrix * toRoot, c);
            string texture = mr.material.texture;
            _shader.Draw(_meshes.Get(mr.mesh, texture != null), one, texture != null ? SceneTextures.Get(texture) : null, mr.material.unlit);
        }
        SceneRenderer.End3D();
        EndTextureMode();

        UiRenderer.RegisterTexture(r.name, target.Texture, flippedVertically: true, premultiplied: true);
        r.MarkDone();
    }

    static bool ShownUnder(Engine.Transform t, Engine.Transform root)
    {
        for (; t != null && t != root; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    public static void Shutdown()
    {
        foreach (var t in _targets) UnloadRenderTexture(t);
        _targets.Clear();
        _shader?.Dispose();
        _shader = null;
        _meshes?.Dispose();
        _meshes = null;
    }
}
