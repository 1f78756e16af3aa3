using System.Numerics;
using Raylib_cs;
using EngineColor = IslandLegions.Engine.Color;

namespace IslandLegions.Render;

/// <summary>
/// The mesh shader: flat shading with one directional light plus ambient, squared-exponential distance fog, the per-instance
/// colour times the material's texture (white when it has none). Instances come in groups of up to
/// <see cref="copies"/>: their packed matrices (see <see cref="InstancePacking"/>) sit in a uniform array,
/// and each vertex of a <see cref="GpuMesh"/> copy picks its instance by the copy number it carries.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Instances per draw where the driver takes that many vertex uniforms (four vectors each: 3,072 floats,
    /// which software OpenGL and most desktop GPUs allow): fewer draws, and fewer changes of state in
    /// every tile a software rasteriser bins.
    /// </summary>
    public const int MaxCopies = 192;
    /// <summary>Instances per draw within the 1,024 vertex uniform floats OpenGL 3.3 promises everywhere.</summary>
    public const int PortableCopies = 48;

    // Untextured meshes (most of them) leave out the texture coordinates: less to set up per triangle.
    public const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec4 instances[INSTANCE_VECTORS];
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        out vec3 fragWorld;
        flat out vec4 fragColor;
        void main()
        {
            // Rows of the instance's affine world matrix, then its colour.
            int k = int(vertexTexCoord2.x + 0.5) * 4;
            vec4 r0 = instances[k], r1 = instances[k + 1], r2 = instances[k + 2];
            fragColor = instances[k + 3];
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            fragWorld = world;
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
        in vec3 fragWorld;
        flat in vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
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
            // Flat shading from the triangle's own plane: no per-face normals, so the corners of
            // neighbouring faces share vertices. The view is a reflection, so dx × dy points away from the eye.
            vec3 n = -normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky-facing surfaces get a little more of the ambient than ground-facing ones.
            vec3 amb = ambient * (0.82 + 0.18 * n.y);
            vec3 lit = albedo.rgb * (amb + lightColor * diffuse);
            vec3 c = mix(lit, albedo.rgb, unlit);
            // Squared exponential: the near field stays crisp, the distance fades into the sky.
            float fd = fogDensity * length(fragWorld - viewPos);
            float fog = exp(-fd * fd);
            c = mix(fogColor, c, clamp(fog, 0.0, 1.0));
            finalColor = vec4(c, albedo.a);
        }
        """;

    /// <summary>One compiled variant of the shader and its uniform locations.</summary>
    sealed class Program
    {
        public readonly Shader shader;
        public readonly int lightDir, lightColor, ambient, viewPos, fogColor, fogDensity, unlit, mvp, instances, texture0;

        public Program(bool textured, int copies)
        {
            string head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + $"#define INSTANCE_VECTORS {4 * copies}\n";
            shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the mesh shader did not compile (OpenGL 3.3 is required)");
            mvp = Raylib.GetShaderLocation(shader, "mvp");
            instances = Raylib.GetShaderLocation(shader, "instances");
            texture0 = Raylib.GetShaderLocation(shader, "texture0");
            lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambient");
            viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
            unlit = Raylib.GetShaderLocation(shader, "unlit");
        }
    }

    readonly Program _plain;
    Program _textured;

    /// <summary>Instances one draw places: <see cref="MaxCopies"/>, or <see cref="PortableCopies"/> where the driver takes fewer uniforms.</summary>
    public int copies { get; }

    /// <param name="maxCopies">Instances per draw to ask for first.</param>
    public LitShader(int maxCopies = MaxCopies)
    {
        try { _plain = new Program(textured: false, maxCopies); copies = maxCopies; }
        catch (InvalidOperationException) when (maxCopies > PortableCopies)
        {
            _plain = new Program(textured: false, PortableCopies);
            copies = PortableCopies;
        }
    }
    // The frame's light and fog, for the textured variant when it first compiles.
    Vector3 _light = -Vector3.UnitY, _view;
    EngineColor _lightColor, _ambient, _fogColor;
    float _fogDensity;

    public void SetFrame(Vector3 lightDirection, EngineColor lightColor, EngineColor ambient, Vector3 viewPosition, EngineColor fogColor, float fogDensity)
    {
        _light = lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        _lightColor = lightColor;
        _ambient = ambient;
        _view = viewPosition;
        _fogColor = fogColor;
        _fogDensity = fogDensity;
        Apply(_plain);
        if (_textured != null) Apply(_textured);
    }

    void Apply(Program p)
    {
        Raylib.SetShaderValue(p.shader, p.lightDir, _light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.lightColor, Rgb(_lightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.ambient, Rgb(_ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.viewPos, _view, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.fogColor, Rgb(_fogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.fogDensity, _fogDensity, ShaderUniformDataType.Float);
    }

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
            if (_textured == null) { _textured = new Program(textured: true, copies); Apply(_textured); }
            p = _textured;
        }
        Rlgl.EnableShader(p.shader.Id);
        Rlgl.SetUniformMatrix(p.mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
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
