using System.Numerics;
using Raylib_cs;
using EngineColor = IslandLegions.Engine.Color;

namespace IslandLegions.Render;

/// <summary>
/// The mesh shader: flat shading with one directional light plus ambient, squared-exponential distance fog, the per-instance
/// colour times the material's texture (white when it has none). Instances come in groups of up to
/// <see cref="MaxCopies"/>: their packed matrices (see <see cref="InstancePacking"/>) sit in a uniform array,
/// and each vertex of a <see cref="GpuMesh"/> copy picks its instance by the copy number it carries.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>Instances per draw: four vectors each, well inside the 1,024 vertex uniform floats OpenGL 3.3 promises.</summary>
    public const int MaxCopies = 48;

    // Untextured meshes (most of them) leave out the texture coordinates: less to set up per triangle.
    // The vertex shader hands on only the position and the instance's colour (and texture coordinates where a
    // texture is drawn): llvmpipe sets up every output of every triangle on the thread that sends them, so the
    // fragment shader finds its eye-space point from the window position and 1/w instead.
    public const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec4 instances[192];
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        flat out vec4 fragColor;
        void main()
        {
            // Rows of the instance's affine world matrix, then its colour.
            int k = int(vertexTexCoord2.x + 0.5) * 4;
            fragColor = instances[k + 3];
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(instances[k], p), dot(instances[k + 1], p), dot(instances[k + 2], p));
            #ifdef TEXTURED
            fragUv = vertexTexCoord;
            #endif
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string FragmentSource = """
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        flat in vec4 fragColor;
        uniform vec3 fragToEye;
        uniform vec3 fragToEyeOffset;
        uniform vec3 lightDir;
        uniform vec3 upDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 albedo = fragColor * texture(texture0, fragUv);
            #else
            vec4 albedo = fragColor;
            #endif
            // The eye-space point from the window position, depth and clip w: the viewport and the inverse
            // projection (no shear in either view) folded into a scale and an offset.
            vec3 eye = (gl_FragCoord.xyz * fragToEye + fragToEyeOffset) / gl_FragCoord.w;
            // Flat shading from the triangle's own plane: no per-face normals, so the corners of neighbouring
            // faces share vertices. Light and up are given in eye space.
            vec3 n = normalize(cross(dFdx(eye), dFdy(eye)));
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky-facing surfaces get a little more of the ambient than ground-facing ones.
            vec3 amb = ambient * (0.82 + 0.18 * dot(n, upDir));
            vec3 lit = albedo.rgb * (amb + lightColor * diffuse);
            vec3 c = mix(lit, albedo.rgb, unlit);
            // Squared exponential: the near field stays crisp, the distance fades into the sky.
            float fd = fogDensity * length(eye);
            float fog = exp(-fd * fd);
            c = mix(fogColor, c, clamp(fog, 0.0, 1.0));
            finalColor = vec4(c, albedo.a);
        }
        """;

    /// <summary>One compiled variant of the shader and its uniform locations.</summary>
    sealed class Program
    {
        public readonly Shader shader;
        public readonly int lightDir, upDir, lightColor, ambient, fragToEye, fragToEyeOffset, fogColor, fogDensity, unlit, mvp, instances, texture0;
        // The matrices the view uniforms were last set from; stale after SetFrame.
        public Matrix4x4 modelview, projection;
        public bool viewSet;

        public Program(bool textured)
        {
            string head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "");
            shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the mesh shader did not compile (OpenGL 3.3 is required)");
            mvp = Raylib.GetShaderLocation(shader, "mvp");
            instances = Raylib.GetShaderLocation(shader, "instances");
            texture0 = Raylib.GetShaderLocation(shader, "texture0");
            lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambient");
            fragToEye = Raylib.GetShaderLocation(shader, "fragToEye");
            fragToEyeOffset = Raylib.GetShaderLocation(shader, "fragToEyeOffset");
            upDir = Raylib.GetShaderLocation(shader, "upDir");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
            unlit = Raylib.GetShaderLocation(shader, "unlit");
        }
    }

    readonly Program _plain = new(textured: false);
    Program _textured;
    // The frame's light and fog, for the textured variant when it first compiles.
    Vector3 _light = -Vector3.UnitY;
    Vector4 _viewport;
    EngineColor _lightColor, _ambient, _fogColor;
    float _fogDensity;

    public void SetFrame(Vector3 lightDirection, EngineColor lightColor, EngineColor ambient, Vector3 viewPosition, EngineColor fogColor, float fogDensity)
    {
        _light = lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        _lightColor = lightColor;
        _ambient = ambient;
        _viewport = GlViewport.Current();
        _fogColor = fogColor;
        _fogDensity = fogDensity;
        Apply(_plain);
        if (_textured != null) Apply(_textured);
    }

    void Apply(Program p)
    {
        Raylib.SetShaderValue(p.shader, p.lightColor, Rgb(_lightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.ambient, Rgb(_ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.fogColor, Rgb(_fogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.fogDensity, _fogDensity, ShaderUniformDataType.Float);
        p.viewSet = false;
    }

    /// <summary>Sets <paramref name="p"/>'s matrices and eye-space light from the current ones, when they changed; its shader is enabled.</summary>
    void SetView(Program p)
    {
        Matrix4x4 modelview = Rlgl.GetMatrixModelview(), projection = Rlgl.GetMatrixProjection();
        if (p.viewSet && modelview == p.modelview && projection == p.projection) return;
        p.viewSet = true;
        p.modelview = modelview;
        p.projection = projection;
        Rlgl.SetUniformMatrix(p.mvp, Raymath.MatrixMultiply(modelview, projection));
        var (scale, offset) = FragmentToEye(Raymath.MatrixInvert(projection), _viewport);
        Rlgl.SetUniform(p.fragToEye, &scale, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(p.fragToEyeOffset, &offset, (int)ShaderUniformDataType.Vec3, 1);
        Vector3 light = Vector3.Normalize(ToEye(_light, modelview)), up = Vector3.Normalize(ToEye(Vector3.UnitY, modelview));
        Rlgl.SetUniform(p.lightDir, &light, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(p.upDir, &up, (int)ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>
    /// Scale and offset that take a fragment's window position and depth (gl_FragCoord.xyz, depth range 0–1) to its
    /// eye-space point times 1/w, for a projection whose inverse maps each axis on its own (perspective, orthographic).
    /// </summary>
    public static (Vector3 scale, Vector3 offset) FragmentToEye(in Matrix4x4 inverseProjection, Vector4 viewport)
    {
        Vector3 o = Raymath.Vector3Transform(Vector3.Zero, inverseProjection);
        Vector3 k = new(Raymath.Vector3Transform(Vector3.UnitX, inverseProjection).X - o.X,
            Raymath.Vector3Transform(Vector3.UnitY, inverseProjection).Y - o.Y,
            Raymath.Vector3Transform(Vector3.UnitZ, inverseProjection).Z - o.Z);
        // ndc = fragment × s + t
        Vector3 s = new(2f / viewport.Z, 2f / viewport.W, 2f);
        Vector3 t = new(-2f * viewport.X / viewport.Z - 1f, -2f * viewport.Y / viewport.W - 1f, -1f);
        return (k * s, k * t + o);
    }

    /// <summary>A world direction in eye space (the modelview's rotation; the view holds no scale).</summary>
    static Vector3 ToEye(Vector3 d, in Matrix4x4 modelview) => Raymath.Vector3Transform(d, modelview) - Raymath.Vector3Transform(Vector3.Zero, modelview);

    /// <summary>
    /// Draws <paramref name="packed"/> instances of <paramref name="mesh"/> (uploaded for the same
    /// <paramref name="texture"/> choice, see <see cref="GpuMeshCache.Get"/>) with the current 3D matrices,
    /// a group of up to <see cref="GpuMesh.copies"/> per draw call. A null texture draws plain colour.
    /// </summary>
    public void Draw(in GpuMesh mesh, ReadOnlySpan<Matrix4x4> packed, Texture2D? texture, bool unlit)
    {
        if (packed.Length == 0) return;
        Program p = _plain;
        if (texture != null)
        {
            if (_textured == null) { _textured = new Program(textured: true); Apply(_textured); }
            p = _textured;
        }
        Rlgl.EnableShader(p.shader.Id);
        SetView(p);
        float lit = unlit ? 1f : 0f;
        Rlgl.SetUniform(p.unlit, &lit, (int)ShaderUniformDataType.Float, 1);
        if (texture is Texture2D t)
        {
            int slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(t.Id);
            Rlgl.SetUniform(p.texture0, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(mesh.mesh.VaoId);
        fixed (Matrix4x4* first = packed)
        {
            for (int i = 0; i < packed.Length; i += mesh.copies)
            {
                int n = Math.Min(mesh.copies, packed.Length - i);
                Rlgl.SetUniform(p.instances, first + i, (int)ShaderUniformDataType.Vec4, n * 4);
                Rlgl.DrawVertexArrayElements(0, n * mesh.indicesPerCopy, null);
            }
        }
        Rlgl.DisableVertexArray();
        if (texture != null) Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        Raylib.UnloadShader(_plain.shader);
        if (_textured != null) Raylib.UnloadShader(_textured.shader);
        _textured = null;
    }
}
