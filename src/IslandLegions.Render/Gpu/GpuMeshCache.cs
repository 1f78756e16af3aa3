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
        var (positions, normals, indices) = Index(data);
        int n = positions.Count;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Count / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            var q = normals[i];
            m.Vertices[3 * i] = p.X; m.Vertices[3 * i + 1] = p.Y; m.Vertices[3 * i + 2] = p.Z;
            m.Normals[3 * i] = q.X; m.Normals[3 * i + 1] = q.Y; m.Normals[3 * i + 2] = q.Z;
        }
        for (int i = 0; i < indices.Count; i++) m.Indices[i] = indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Shares vertices that have the same position and normal (the two triangles of a flat quad), so the
    /// GPU transforms each corner of a face once. Software OpenGL is bound by vertex work.
    /// </summary>
    public static (List<System.Numerics.Vector3> positions, List<System.Numerics.Vector3> normals, List<ushort> indices) Index(MeshData data)
    {
        var positions = new List<System.Numerics.Vector3>();
        var normals = new List<System.Numerics.Vector3>();
        var indices = new List<ushort>(data.vertexCount);
        var seen = new Dictionary<(System.Numerics.Vector3, System.Numerics.Vector3), ushort>();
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
            }
            indices.Add(index);
        }
        return (positions, normals, indices);
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
