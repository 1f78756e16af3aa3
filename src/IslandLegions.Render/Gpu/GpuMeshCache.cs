using System.Numerics;
using Raylib_cs;
using EngineMesh = IslandLegions.Engine.Mesh;

namespace IslandLegions.Render;

/// <summary>
/// Uploads each engine mesh once, the first time it is drawn, and keeps it until disposed. Each is uploaded
/// as up to as many copies as its shader places in one draw (and 16-bit indices allow): software OpenGL pays
/// per instance, so one draw of many copies costs far less than as many instances of one.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    readonly Dictionary<(EngineMesh, bool), GpuMesh> _meshes = new();
    readonly int _maxCopies;

    /// <param name="maxCopies">Instances the shader that draws these meshes places in one draw (<see cref="LitShader.copies"/>).</param>
    public GpuMeshCache(int maxCopies) => _maxCopies = maxCopies;

    public int count => _meshes.Count;

    /// <summary>The upload of <paramref name="mesh"/>: with texture coordinates for a textured draw, else without.</summary>
    public GpuMesh Get(EngineMesh mesh, bool textured)
    {
        if (_meshes.TryGetValue((mesh, textured), out var gpu)) return gpu;
        gpu = Upload(Shape(mesh), textured, _maxCopies);
        _meshes.Add((mesh, textured), gpu);
        return gpu;
    }

    /// <summary>The triangles uploaded for <paramref name="mesh"/>.</summary>
    public static MeshData Shape(EngineMesh mesh) =>
        mesh == SceneCollector.ShadowDisc ? MeshBuilder.Disc(SceneCollector.ShadowSides)
        : mesh == SceneCollector.ShadowDiscLow ? MeshBuilder.Disc(SceneCollector.ShadowSidesLow)
        : MeshLod.Build(mesh) ?? MeshBuilder.Build(mesh);

    /// <summary>How many copies of a shape of <paramref name="vertices"/> vertices one upload holds.</summary>
    public static int CopiesFor(int vertices, int maxCopies) => Math.Clamp((ushort.MaxValue + 1) / Math.Max(1, vertices), 1, maxCopies);

    static GpuMesh Upload(MeshData data, bool textured, int maxCopies)
    {
        var (positions, uvs, indices) = Index(data, textured);
        int n = positions.Count, copies = CopiesFor(n, maxCopies);
        var m = new Raylib_cs.Mesh { VertexCount = n * copies, TriangleCount = indices.Count / 3 * copies };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 2 * sizeof(float)));
        m.TexCoords2 = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * copies * sizeof(ushort)));
        for (int k = 0; k < copies; k++)
        {
            for (int i = 0; i < n; i++)
            {
                int v = k * n + i;
                var p = positions[i];
                m.Vertices[3 * v] = p.X; m.Vertices[3 * v + 1] = p.Y; m.Vertices[3 * v + 2] = p.Z;
                m.TexCoords[2 * v] = uvs[i].X; m.TexCoords[2 * v + 1] = uvs[i].Y;
                m.TexCoords2[2 * v] = k; m.TexCoords2[2 * v + 1] = 0f;
            }
            for (int i = 0; i < indices.Count; i++) m.Indices[k * indices.Count + i] = (ushort)(k * n + indices[i]);
        }
        Raylib.UploadMesh(ref m, false);
        return new GpuMesh(m, copies, indices.Count, n);
    }

    /// <summary>
    /// Shares vertices that have the same position (and, for a textured draw, the same texture coordinate).
    /// The shader takes each face's normal from its plane, so neighbouring faces share their corners.
    /// </summary>
    public static (List<Vector3> positions, List<Vector2> uvs, List<ushort> indices) Index(MeshData data, bool textured)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>(data.vertexCount);
        var seen = new Dictionary<(Vector3, Vector2), ushort>();
        for (int i = 0; i < data.vertexCount; i++)
        {
            var key = (data.positions[i], textured ? data.uvs[i] : Vector2.Zero);
            if (!seen.TryGetValue(key, out ushort index))
            {
                if (positions.Count == ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
                index = (ushort)positions.Count;
                seen.Add(key, index);
                positions.Add(data.positions[i]);
                uvs.Add(data.uvs[i]);
            }
            indices.Add(index);
        }
        return (positions, uvs, indices);
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m.mesh);
        _meshes.Clear();
    }
}
