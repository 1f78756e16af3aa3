using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// A shared, immutable description of a procedural mesh (a unit-sized shape; the transform scales it).
/// Renderers build the vertex data once per instance of this class, and draw objects that share a
/// mesh and a material together.
/// </summary>
public sealed class Mesh
{
    static int _nextId;

    public readonly int id = Interlocked.Increment(ref _nextId);
    public readonly MeshShape shape;
    /// <summary>Shape detail: segments for round shapes, corner radius for rounded boxes.</summary>
    public readonly float detail;
    public readonly string name;

    public Mesh(MeshShape shape, float detail = 0f, string name = null)
    {
        this.shape = shape;
        this.detail = detail;
        this.name = name ?? shape.ToString();
    }

    /// <summary>Half extents of the unit shape, for culling and shadows.</summary>
    public Vector3 extents => shape switch
    {
        MeshShape.Plane => new Vector3(0.5f, 0.01f, 0.5f),
        // The quad stands upright in the XY plane, facing −Z.
        MeshShape.Quad => new Vector3(0.5f, 0.5f, 0.01f),
        MeshShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        _ => new Vector3(0.5f, 0.5f, 0.5f),
    };

    public static readonly Mesh Cube = new(MeshShape.Cube);
    public static readonly Mesh Sphere = new(MeshShape.Sphere, 16);
    public static readonly Mesh LowSphere = new(MeshShape.Sphere, 8, "LowSphere");
    public static readonly Mesh Capsule = new(MeshShape.Capsule, 12);
    public static readonly Mesh Cylinder = new(MeshShape.Cylinder, 16);
    public static readonly Mesh Cone = new(MeshShape.Cone, 16);
    public static readonly Mesh Plane = new(MeshShape.Plane);
    public static readonly Mesh Quad = new(MeshShape.Quad);
    public static readonly Mesh RoundedBox = new(MeshShape.RoundedBox, 0.15f);
    public static readonly Mesh Wedge = new(MeshShape.Wedge);
    public static readonly Mesh Torus = new(MeshShape.Torus, 16);
}
