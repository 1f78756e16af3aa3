using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// The cheaper stand-in of a mesh for when it is small on screen: round shapes with fewer segments, a
/// rounded box without its bevels. Software OpenGL pays for every triangle it is sent, whatever its size,
/// and a crowd is mostly small parts. Each stand-in is made once and kept, so its batch is shared.
/// </summary>
public static class MeshLod
{
    static Mesh[] _low = new Mesh[64];

    /// <summary>The stand-in of <paramref name="mesh"/>, or the mesh itself when nothing is cheaper.</summary>
    public static Mesh Low(Mesh mesh)
    {
        if (mesh.id >= _low.Length) Array.Resize(ref _low, Math.Max(mesh.id + 1, _low.Length * 2));
        return _low[mesh.id] ??= Make(mesh);
    }

    /// <summary>Segments of the stand-in of a round shape of <paramref name="segments"/> (at least four).</summary>
    public static int LowSegments(int segments) => segments <= 4 ? segments : segments <= 8 ? Math.Max(4, segments - 2) : segments / 2;

    static Mesh Make(Mesh mesh)
    {
        switch (mesh.shape)
        {
            case MeshShape.RoundedBox:
                return Mesh.Cube;
            case MeshShape.Sphere or MeshShape.Capsule or MeshShape.Cylinder or MeshShape.Cone or MeshShape.Torus:
                int seg = mesh.detail >= 3f ? (int)mesh.detail : MeshBuilder.DefaultSegments;
                int low = LowSegments(seg);
                return low < seg ? new Mesh(mesh.shape, low, mesh.name + " (low)") : mesh;
            default:
                return mesh;
        }
    }
}
