using System.Numerics;
using IslandLegions.Engine;
using Raylib_cs;
using EngineColor = IslandLegions.Engine.Color;

namespace IslandLegions.Render;

/// <summary>
/// Draws the billboard particles of every active <see cref="ParticleEmitter"/> as soft round discs facing
/// the camera, after the transparent meshes: depth-tested, not depth-writing, emitters far to near.
/// Cube particles are instanced meshes and go through the draw list instead (<see cref="SceneCollector"/>).
/// </summary>
public sealed class ParticleRenderer : IDisposable
{
    Texture2D _disc;
    bool _hasDisc;

    public int drawn { get; private set; }

    public void Draw(in CameraView view, ReadOnlySpan<ParticleEmitter> emitters)
    {
        drawn = 0;
        if (emitters.Length == 0) return;
        if (!_hasDisc)
        {
            // White in the middle, fading to clear at the rim.
            var image = Raylib.GenImageGradientRadial(64, 64, 0.55f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            _disc = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
            _hasDisc = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 right = view.right, up = view.up;
        foreach (var e in emitters)
        {
            foreach (ref readonly var p in e.particles)
            {
                if (p.size <= 0f || p.color.a <= 0f) continue;
                Vector3 r = right * (p.size / 2f), u = up * (p.size / 2f);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(B(p.color.r), B(p.color.g), B(p.color.b), B(p.color.a));
                V(p.position - r - u, 0, 1); V(p.position + r - u, 1, 1); V(p.position + r + u, 1, 0); V(p.position - r + u, 0, 0);
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void V(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }
    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        if (_hasDisc) Raylib.UnloadTexture(_disc);
        _hasDisc = false;
    }
}
