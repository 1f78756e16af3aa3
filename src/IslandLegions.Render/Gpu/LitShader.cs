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

    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec4 instances[192];
        out vec2 fragUv;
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
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec3 fragWorld;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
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
            vec4 albedo = fragColor * texture(texture0, fragUv);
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

    public readonly Shader shader;
    readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogDensity, _unlit, _mvp, _instances, _texture0;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the mesh shader did not compile (OpenGL 3.3 is required)");
        _mvp = Raylib.GetShaderLocation(shader, "mvp");
        _instances = Raylib.GetShaderLocation(shader, "instances");
        _texture0 = Raylib.GetShaderLocation(shader, "texture0");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
    }

    public void SetFrame(Vector3 lightDirection, EngineColor lightColor, EngineColor ambient, Vector3 viewPosition, EngineColor fogColor, float fogDensity)
    {
        Vector3 l = lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(shader, _lightDir, l, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, Rgb(lightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, Rgb(ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogColor, Rgb(fogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Draws <paramref name="count"/> packed instances of <paramref name="mesh"/> with the current 3D matrices,
    /// a group of up to <see cref="GpuMesh.copies"/> per draw call.
    /// </summary>
    public void Draw(in GpuMesh mesh, ReadOnlySpan<Matrix4x4> packed, Texture2D texture, bool unlit)
    {
        if (packed.Length == 0) return;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(_mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        float lit = unlit ? 1f : 0f;
        Rlgl.SetUniform(_unlit, &lit, (int)ShaderUniformDataType.Float, 1);
        int slot = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        Rlgl.SetUniform(_texture0, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(mesh.mesh.VaoId);
        fixed (Matrix4x4* first = packed)
        {
            for (int i = 0; i < packed.Length; i += mesh.copies)
            {
                int n = Math.Min(mesh.copies, packed.Length - i);
                Rlgl.SetUniform(_instances, first + i, (int)ShaderUniformDataType.Vec4, n * 4);
                Rlgl.DrawVertexArrayElements(0, n * mesh.indicesPerCopy, null);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public void Dispose() => Raylib.UnloadShader(shader);
}
