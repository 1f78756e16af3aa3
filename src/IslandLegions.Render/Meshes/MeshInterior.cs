using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// What surely lies inside the triangles drawn for a mesh, at unit size: the largest ball about its centre
/// (<see cref="Ball"/>) and the largest box about its centre in the proportions of its
/// <see cref="Mesh.extents"/> (<see cref="Box"/>, as a share of them). Both are 0 for a mesh that is not a
/// closed convex shape around its centre. Worked out once a mesh; safe from several threads.
/// </summary>
public static class MeshInterior
{
    static (float ball, float box)[] _known = Array.Empty<(float, float)>();
    static readonly object Gate = new();

    /// <summary>Radius of the ball inside; a part scaled by (sx, sy, sz) holds it times the smallest of them.</summary>
    public static float Ball(Mesh mesh) => Get(mesh).ball;

    /// <summary>Share of the extents the box inside reaches on each axis; it scales with the part.</summary>
    public static float Box(Mesh mesh) => Get(mesh).box;

    static (float ball, float box) Get(Mesh mesh)
    {
        var known = Volatile.Read(ref _known);
        if (mesh.id < known.Length && known[mesh.id].ball >= 0f) return known[mesh.id];
        lock (Gate)
        {
            if (mesh.id >= _known.Length)
            {
                var grown = new (float, float)[Math.Max(mesh.id + 1, _known.Length * 2 + 16)];
                grown.AsSpan().Fill((-1f, -1f));
                _known.CopyTo(grown, 0);
                Volatile.Write(ref _known, grown);
            }
            if (_known[mesh.id].ball < 0f) _known[mesh.id] = Compute(mesh);
            return _known[mesh.id];
        }
    }

    static (float, float) Compute(Mesh mesh)
    {
        if (mesh.shape is not (MeshShape.Cube or MeshShape.Sphere or MeshShape.Capsule or MeshShape.Cylinder or MeshShape.Cone or MeshShape.RoundedBox))
            return (0f, 0f);
        return Of(MeshLod.Build(mesh) ?? MeshBuilder.Build(mesh), mesh.extents);
    }

    /// <summary>
    /// From the triangles' planes: the nearest to the origin gives the ball; the box's corners must stay
    /// behind every plane. Both 0 when the origin is not behind all of them.
    /// </summary>
    public static (float ball, float box) Of(MeshData data, Vector3 extents)
    {
        float ball = float.MaxValue, box = float.MaxValue;
        for (int i = 0; i < data.vertexCount; i += 3)
        {
            Vector3 a = data.positions[i];
            Vector3 n = Vector3.Cross(data.positions[i + 1] - a, data.positions[i + 2] - a);
            float len = n.Length();
            if (len < 1e-12f) continue;
            n /= len;
            float d = Vector3.Dot(n, a);
            if (d <= 0f) return (0f, 0f);
            ball = MathF.Min(ball, d);
            box = MathF.Min(box, d / Vector3.Dot(Vector3.Abs(n), extents));
        }
        return ball == float.MaxValue ? (0f, 0f) : (ball, MathF.Min(box, 1f));
    }
}
