using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// The cheaper stand-ins of a mesh for when it is small on screen. <see cref="Low"/>: round shapes with
/// fewer segments and rings (a bead becomes an octahedron), a rounded box without its bevels.
/// <see cref="Tiny"/>, for parts a few pixels across: the coarsest closed shape of each kind, one mesh per
/// kind, so all tiny parts of a kind share one batch. Software OpenGL pays for every triangle it is sent,
/// whatever its size, and a crowd is mostly small parts. Each stand-in is made once and kept.
/// </summary>
public static class MeshLod
{
    public static readonly Mesh TinySphere = new(MeshShape.Sphere, 4, "Tiny sphere");
    public static readonly Mesh TinyCapsule = new(MeshShape.Capsule, 3, "Tiny capsule");
    public static readonly Mesh TinyCylinder = new(MeshShape.Cylinder, 4, "Tiny cylinder");
    public static readonly Mesh TinyCone = new(MeshShape.Cone, 4, "Tiny cone");

    static Mesh[] _low = new Mesh[64];
    // The stand-ins' shapes, by stand-in id: built here, as their ring counts are not a mesh's detail.
    static Func<MeshData>[] _builds = Builds();
    static readonly object Gate = new();

    /// <summary>The stand-in of <paramref name="mesh"/>, or the mesh itself when nothing is cheaper. Safe from several threads.</summary>
    public static Mesh Low(Mesh mesh)
    {
        var low = Volatile.Read(ref _low);
        if (mesh.id < low.Length && low[mesh.id] is Mesh known) return known;
        lock (Gate)
        {
            if (mesh.id >= _low.Length) _low = Grown(_low, mesh.id);
            if (_low[mesh.id] is Mesh made) return made;
            var (standIn, build) = Make(mesh);
            if (build != null) SetBuild(standIn, build);
            _low[mesh.id] = standIn;
            return standIn;
        }
    }

    /// <summary>The coarsest stand-in of <paramref name="mesh"/> (never finer than <see cref="Low"/>), or the mesh itself.</summary>
    public static Mesh Tiny(Mesh mesh) => mesh.shape switch
    {
        MeshShape.Sphere when mesh.detail == 0f || mesh.detail > 4f => TinySphere,
        MeshShape.Capsule when mesh.detail == 0f || mesh.detail > 3f => TinyCapsule,
        MeshShape.Cylinder when mesh.detail == 0f || mesh.detail > 4f => TinyCylinder,
        MeshShape.Cone when mesh.detail == 0f || mesh.detail > 4f => TinyCone,
        _ => Low(mesh),
    };

    /// <summary>The vertices of a stand-in made here, or null for any other mesh.</summary>
    public static MeshData Build(Mesh mesh)
    {
        lock (Gate) return mesh.id < _builds.Length ? _builds[mesh.id]?.Invoke() : null;
    }

    static Func<MeshData>[] Builds()
    {
        var builds = new Func<MeshData>[64];
        void Set(Mesh m, Func<MeshData> b)
        {
            if (m.id >= builds.Length) builds = Grown(builds, m.id);
            builds[m.id] = b;
        }
        Set(TinySphere, () => MeshBuilder.Sphere(4, 2));
        Set(TinyCapsule, () => MeshBuilder.Capsule(3, 1));
        return builds;
    }

    static void SetBuild(Mesh standIn, Func<MeshData> build)
    {
        if (standIn.id >= _builds.Length) _builds = Grown(_builds, standIn.id);
        _builds[standIn.id] = build;
    }

    static T[] Grown<T>(T[] a, int index)
    {
        var b = new T[Math.Max(index + 1, a.Length * 2)];
        a.CopyTo(b, 0);
        return b;
    }

    static (Mesh, Func<MeshData>) Make(Mesh mesh)
    {
        int seg = mesh.detail >= 3f ? (int)mesh.detail : MeshBuilder.DefaultSegments;
        string name = mesh.name + " (low)";
        switch (mesh.shape)
        {
            case MeshShape.RoundedBox:
                return (Mesh.Cube, null);
            case MeshShape.Sphere when seg > 4:
            {
                int s = seg <= 5 ? 4 : seg <= 8 ? 6 : seg / 2, rows = seg <= 5 ? 2 : Math.Max(3, s / 2);
                // The octahedron is the tiny sphere: one batch for both.
                if (s == 4 && rows == 2) return (TinySphere, null);
                return (new Mesh(MeshShape.Sphere, s, name), () => MeshBuilder.Sphere(s, rows));
            }
            case MeshShape.Capsule when seg > 4:
            {
                int s = seg <= 6 ? 4 : seg / 2;
                return (new Mesh(MeshShape.Capsule, s, name), () => MeshBuilder.Capsule(s, 1));
            }
            case MeshShape.Cylinder or MeshShape.Cone or MeshShape.Torus when seg > 4:
                int low = seg <= 8 ? Math.Max(4, seg - 2) : seg / 2;
                return (new Mesh(mesh.shape, low, name), null);
            default:
                return (mesh, null);
        }
    }
}
