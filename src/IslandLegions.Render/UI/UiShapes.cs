using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace IslandLegions.Render.UI;

/// <summary>
/// Draws UI boxes through one fragment shader: a rounded-rectangle distance field gives smooth edges,
/// soft shadows, borders, horizontal and radial fills, and masks textures to the rounded shape.
/// Every box is one quad whose corners are transformed on the CPU, so scale and rotation apply.
/// Falls back to plain quads when the shader does not compile.
/// </summary>
internal static class UiShapes
{
    const int RlQuads = 7;

    const string Fragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 halfSize;
uniform float radius;
uniform float softness;
uniform float useTexture;
uniform float premultiplied;
uniform vec4 uvRect;
uniform vec4 borderColor;
uniform float borderWidth;
uniform vec4 fill;
out vec4 finalColor;

float sdRoundBox(vec2 p, vec2 b, float r) {
    vec2 q = abs(p) - b + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main() {
    vec2 p = fragTexCoord;
    float d = sdRoundBox(p, halfSize, radius);
    float mask = softness > 1.0 ? 1.0 - smoothstep(-softness, softness, d) : clamp(0.5 - d, 0.0, 1.0);
    if (mask <= 0.0) discard;
    if (fill.x > 0.5) {
        float amount = fill.y;
        if (fill.x < 1.5) {
            float t = (p.x + halfSize.x) / max(2.0 * halfSize.x, 0.0001);
            if (fill.z > 0.5) t = 1.0 - t;
            if (t > amount) discard;
        } else {
            float a = atan(p.x, -p.y);
            float o = fill.z * 1.5707963;
            float rel = mod((fill.w > 0.5 ? a - o : o - a) + 12.5663706, 6.2831853);
            if (rel > amount * 6.2831853) discard;
        }
    }
    vec4 col = fragColor;
    if (useTexture > 0.5) {
        vec2 t = p / max(halfSize * 2.0, vec2(0.0001)) + 0.5;
        vec2 uv = mix(uvRect.xy, uvRect.zw, t);
        vec4 tex = texture(texture0, uv);
        if (premultiplied > 0.5 && tex.a > 0.0) tex.rgb /= tex.a;
        col *= tex;
    }
    if (borderWidth > 0.0) {
        float inner = clamp(0.5 - (d + borderWidth), 0.0, 1.0);
        col = mix(borderColor, col, inner);
    }
    finalColor = vec4(col.rgb, col.a * mask);
}";

    static Shader _shader;
    static bool _ready, _failed;
    static int _locPremul, _locHalf, _locRadius, _locSoft, _locUseTex, _locUv, _locBorderColor, _locBorderWidth, _locFill;

    public static bool hasShader => _ready;

    /// <summary>
    /// Alpha blending that also keeps the target's alpha right (one over the other adds up to opaque),
    /// so UI drawn into a texture, and icons painted from overlapping shapes, are not left see-through.
    /// </summary>
    public static void BeginBlend()
    {
        const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndBlend() => EndBlendMode();

    public static void Init()
    {
        if (_ready || _failed) return;
        _shader = LoadShaderFromMemory(null, Fragment);
        if (!IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            Engine.Debug.LogWarning("UI: the box shader did not compile; drawing plain boxes.");
            return;
        }
        _locHalf = GetShaderLocation(_shader, "halfSize");
        _locRadius = GetShaderLocation(_shader, "radius");
        _locSoft = GetShaderLocation(_shader, "softness");
        _locUseTex = GetShaderLocation(_shader, "useTexture");
        _locPremul = GetShaderLocation(_shader, "premultiplied");
        _locUv = GetShaderLocation(_shader, "uvRect");
        _locBorderColor = GetShaderLocation(_shader, "borderColor");
        _locBorderWidth = GetShaderLocation(_shader, "borderWidth");
        _locFill = GetShaderLocation(_shader, "fill");
        _ready = true;
    }

    public static void Unload()
    {
        if (_ready) UnloadShader(_shader);
        _ready = false;
        _failed = false;
    }

    /// <summary>One box to draw. Sizes are window pixels; <see cref="toScreen"/> maps the box's draw space
    /// (centre at the origin, pixels, Y down) onto the window.</summary>
    public struct Box
    {
        public Matrix3x2 toScreen;
        public Vector2 halfSize;
        public float radius;
        public float softness;       // 0 = crisp edge; larger = shadow blur
        public Raylib_cs.Color color;
        public Raylib_cs.Color borderColor;
        public float borderWidth;
        public int fillMode;          // 0 none, 1 horizontal, 2 radial
        public float fillAmount;
        public int fillOrigin;
        public bool fillClockwise;
        public Texture2D? texture;
        public Vector4 uv;            // u0, v0, u1, v1
        public bool premultiplied;    // the texture's colours are multiplied by its alpha (painted into a cleared target)
    }

    public static unsafe void Draw(in Box b)
    {
        float margin = b.softness > 1f ? b.softness * 1.5f + 1f : 1.5f;
        Vector2 h = b.halfSize + new Vector2(margin);
        if (b.halfSize.X <= 0 || b.halfSize.Y <= 0) return;

        if (_ready)
        {
            Rlgl.DrawRenderBatchActive();
            BeginShaderMode(_shader);
            Vector2 half = b.halfSize;
            float r = Math.Clamp(b.radius, 0f, MathF.Min(half.X, half.Y));
            float soft = b.softness;
            float useTex = b.texture.HasValue ? 1f : 0f;
            Vector4 uv = b.uv;
            Vector4 bc = ToVec(b.borderColor);
            float bw = b.borderWidth;
            Vector4 fill = new(b.fillMode, b.fillAmount, b.fillOrigin, b.fillClockwise ? 1f : 0f);
            SetShaderValue(_shader, _locHalf, &half, ShaderUniformDataType.Vec2);
            SetShaderValue(_shader, _locRadius, &r, ShaderUniformDataType.Float);
            SetShaderValue(_shader, _locSoft, &soft, ShaderUniformDataType.Float);
            SetShaderValue(_shader, _locUseTex, &useTex, ShaderUniformDataType.Float);
            float premul = b.premultiplied ? 1f : 0f;
            SetShaderValue(_shader, _locPremul, &premul, ShaderUniformDataType.Float);
            SetShaderValue(_shader, _locUv, &uv, ShaderUniformDataType.Vec4);
            SetShaderValue(_shader, _locBorderColor, &bc, ShaderUniformDataType.Vec4);
            SetShaderValue(_shader, _locBorderWidth, &bw, ShaderUniformDataType.Float);
            SetShaderValue(_shader, _locFill, &fill, ShaderUniformDataType.Vec4);
            Quad(b.toScreen, h, b.color, b.texture?.Id ?? Rlgl.GetTextureIdDefault(), local: true);
            Rlgl.DrawRenderBatchActive();
            EndShaderMode();
        }
        else if (b.softness <= 1f)
        {
            Quad(b.toScreen, b.halfSize, b.color, b.texture?.Id ?? Rlgl.GetTextureIdDefault(), local: false, b.uv, b.texture.HasValue);
        }
    }

    static Vector4 ToVec(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>A quad over draw-space [−h, h]; texture coordinates carry the draw-space point for the shader.</summary>
    static void Quad(Matrix3x2 m, Vector2 h, Raylib_cs.Color c, uint texture, bool local, Vector4 uv = default, bool textured = false)
    {
        Vector2 p0 = Vector2.Transform(new Vector2(-h.X, -h.Y), m);
        Vector2 p1 = Vector2.Transform(new Vector2(-h.X, h.Y), m);
        Vector2 p2 = Vector2.Transform(new Vector2(h.X, h.Y), m);
        Vector2 p3 = Vector2.Transform(new Vector2(h.X, -h.Y), m);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (local)
        {
            Rlgl.TexCoord2f(-h.X, -h.Y); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(-h.X, h.Y); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(h.X, h.Y); Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(h.X, -h.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        }
        else
        {
            if (!textured) uv = new Vector4(0, 0, 1, 1);
            Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A textured quad in window pixels (glyphs, icons without effects), with the default shader.</summary>
    public static void TexturedQuad(Matrix3x2 m, Vector2 topLeft, Vector2 size, uint texture, Vector4 uv, Raylib_cs.Color c)
    {
        Vector2 p0 = Vector2.Transform(topLeft, m);
        Vector2 p1 = Vector2.Transform(topLeft + new Vector2(0, size.Y), m);
        Vector2 p2 = Vector2.Transform(topLeft + size, m);
        Vector2 p3 = Vector2.Transform(topLeft + new Vector2(size.X, 0), m);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
