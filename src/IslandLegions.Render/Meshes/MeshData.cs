using System.Numerics;

namespace IslandLegions.Render;

/// <summary>
/// Triangle soup for flat shading: three vertices per triangle, each carrying its face's normal.
/// Triangles wind so that (b − a) × (c − a) points along the normal (out of the shape). Texture
/// coordinates are a box projection: each face takes the two axes across its normal, so a unit face of
/// a box, plane or quad shows a texture once, upright.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uvs = new();

    public int vertexCount => positions.Count;
    public int triangleCount => positions.Count / 3;

    /// <summary>Adds a triangle with its own face normal; degenerate triangles are skipped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return;
        n /= len;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        uvs.Add(Uv(a, n)); uvs.Add(Uv(b, n)); uvs.Add(Uv(c, n));
    }

    /// <summary>
    /// Box projection onto the plane across the normal's main axis. Seen from outside the face, u runs
    /// to the right and v down (v = 0 is the top row of an image); flat faces have their top towards +Z.
    /// </summary>
    public static Vector2 Uv(Vector3 p, Vector3 n)
    {
        Vector3 a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(0.5f + p.X * MathF.Sign(n.Y), 0.5f - p.Z);
        if (a.X >= a.Z) return new Vector2(0.5f + p.Z * MathF.Sign(n.X), 0.5f - p.Y);
        return new Vector2(0.5f - p.X * MathF.Sign(n.Z), 0.5f - p.Y);
    }

    /// <summary>A quad a-b-c-d in winding order, split along a-c.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
