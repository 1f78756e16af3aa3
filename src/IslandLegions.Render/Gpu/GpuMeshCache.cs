using System.Numerics;
using Raylib_cs;
using EngineMesh = IslandLegions.Engine.Mesh;

namespace IslandLegions.Render;

/// <summary>Uploads each engine mesh once, the first time it is drawn, and keeps it until disposed.</summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    readonly Dictionary<EngineMesh, Raylib_cs.Mesh> _meshes = new();

    public int count => _meshes.Count;

    public Raylib_cs.Mesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) return gpu;
        var data = mesh == SceneCollector.ShadowDisc ? MeshBuilder.Disc(20) : MeshBuilder.Build(mesh);
        gpu = Upload(data);
        _meshes.Add(mesh, gpu);
        return gpu;
    }

    static Raylib_cs.Mesh Upload(MeshData data)
    {
        var (positions, normals, uvs, indices) = Index(data);
        int n = positions.Count;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Count / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            var q = normals[i];
            m.Vertices[3 * i] = p.X; m.Vertices[3 * i + 1] = p.Y; m.Vertices[3 * i + 2] = p.Z;
            m.Normals[3 * i] = q.X; m.Normals[3 * i + 1] = q.Y; m.Normals[3 * i + 2] = q.Z;
            m.TexCoords[2 * i] = uvs[i].X; m.TexCoords[2 * i + 1] = uvs[i].Y;
        }
        for (int i = 0; i < indices.Count; i++) m.Indices[i] = indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Shares vertices that have the same position and normal (the corners of one flat face), so the GPU
    /// transforms each corner of a face once.
    /// </summary>
    public static (List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices) Index(MeshData data)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>(data.vertexCount);
        var seen = new Dictionary<(Vector3, Vector3), ushort>();
        for (int i = 0; i < data.vertexCount; i++)
        {
            var key = (data.positions[i], data.normals[i]);
            if (!seen.TryGetValue(key, out ushort index))
            {
                if (positions.Count == ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
                index = (ushort)positions.Count;
                seen.Add(key, index);
                positions.Add(data.positions[i]);
                normals.Add(data.normals[i]);
                uvs.Add(data.uvs[i]);
            }
            indices.Add(index);
        }
        return (positions, normals, uvs, indices);
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
