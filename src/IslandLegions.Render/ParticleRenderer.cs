using System.Numerics;
using Raylib_cs;
using EngineColor = IslandLegions.Engine.Color;

namespace IslandLegions.Render;

/// <summary>
/// Draws particles as camera-facing quads. Sources register a callback that writes their live
/// particles (position, size, colour) through <see cref="Emit"/>; the engine's particle module hooks in
/// here with <see cref="sources"/>.
/// </summary>
public sealed class ParticleRenderer
{
    /// <summary>Called once a frame inside the 3D pass; each source emits its particles.</summary>
    public static readonly List<Action<ParticleRenderer>> sources = new();

    CameraView _view;
    bool _open;

    public int drawn { get; private set; }

    public void Draw(in CameraView view)
    {
        drawn = 0;
        if (sources.Count == 0) return;
        _view = view;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        _open = true;
        for (int i = 0; i < sources.Count; i++) sources[i](this);
        _open = false;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One particle: a square of side <paramref name="size"/> facing the camera.</summary>
    public void Emit(Vector3 position, float size, EngineColor color)
    {
        if (!_open || size <= 0f) return;
        Vector3 r = _view.right * (size / 2f), u = _view.up * (size / 2f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(B(color.r), B(color.g), B(color.b), B(color.a));
        V(position - r - u); V(position + r - u); V(position + r + u); V(position - r + u);
        drawn++;
    }

    static void V(Vector3 p) { Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X, p.Y, p.Z); }
    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
