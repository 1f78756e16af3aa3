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
        int n = data.vertexCount;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            var p = data.positions[i];
            var q = data.normals[i];
            m.Vertices[3 * i] = p.X; m.Vertices[3 * i + 1] = p.Y; m.Vertices[3 * i + 2] = p.Z;
            m.Normals[3 * i] = q.X; m.Normals[3 * i + 1] = q.Y; m.Normals[3 * i + 2] = q.Z;
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
