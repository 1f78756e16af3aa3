using System.Numerics;
using Raylib_cs;
using EngineColor = IslandLegions.Engine.Color;

namespace IslandLegions.Render;

/// <summary>
/// The instanced mesh shader: one directional light plus ambient, squared-exponential distance fog, the
/// per-instance colour unpacked from the instance matrix (see <see cref="InstancePacking"/>) times the
/// material's texture (white when it has none).
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 b = mat3(m);
            // Normal matrix of rotation × scale without an inverse: divide by the squared axis scales.
            vec3 s2 = vec3(dot(b[0], b[0]), dot(b[1], b[1]), dot(b[2], b[2]));
            fragNormal = b * (vertexNormal / max(s2, vec3(1e-8)));
            fragWorld = world.xyz;
            fragUv = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec4 fragColor;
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
            vec3 n = normalize(fragNormal);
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
    public readonly Material material;
    readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogDensity, _unlit;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the mesh shader did not compile (OpenGL 3.3 is required)");
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // Raylib's instanced draw feeds the instance matrices to the "model matrix" location.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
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

    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>The texture the next draw samples.</summary>
    public void SetTexture(Texture2D texture) => material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public void Dispose() => Raylib.UnloadShader(shader);
}
