using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;

namespace IslandLegions.Render.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each row of a theory starts from a
    /// reset engine.
    /// </summary>
    public MeshBuilderTests() => EngineRuntime.Reset();

    /// <summary>
    /// The detail is a segment count for round shapes and a fraction for the rounded box. Rows with
    /// closed set to false skip the inward-facing and watertight checks, which need an enclosed
    /// volume.
    /// </summary>
    public static TheoryData<MeshShape, float, bool, int> Shapes => new()
    {
        // shape, detail, closed, drawn as itself (0), its small-on-screen stand-in (1) or its coarsest one (2)
        { MeshShape.Cube, 0, true, 0 },
        { MeshShape.Sphere, 16, true, 0 },
        { MeshShape.Sphere, 8, true, 0 },
        { MeshShape.Capsule, 12, true, 0 },
        { MeshShape.Cylinder, 16, true, 0 },
        { MeshShape.Cone, 16, true, 0 },
        { MeshShape.RoundedBox, 0.15f, true, 0 },
        { MeshShape.Torus, 12, true, 0 },
        { MeshShape.Wedge, 0, true, 0 },
        { MeshShape.Plane, 0, false, 0 },
        { MeshShape.Quad, 0, false, 0 },
        { MeshShape.Sphere, 8, true, 1 },
        { MeshShape.Sphere, 5, true, 1 },
        { MeshShape.Capsule, 6, true, 1 },
        { MeshShape.Capsule, 12, true, 1 },
        { MeshShape.Cylinder, 8, true, 1 },
        { MeshShape.Sphere, 8, true, 2 },
        { MeshShape.Capsule, 6, true, 2 },
        { MeshShape.Cylinder, 8, true, 2 },
        { MeshShape.Cone, 6, true, 2 },
    };

    static (Mesh, MeshData) Shape(MeshShape shape, float detail, int standIn)
    {
        var mesh = new Mesh(shape, detail);
        if (standIn > 0) mesh = standIn == 1 ? MeshLod.Low(mesh) : MeshLod.Tiny(mesh);
        // MeshLod.Build gives null for a mesh it has no geometry of its own for, and the ordinary
        // builder then takes over.
        return (mesh, MeshLod.Build(mesh) ?? MeshBuilder.Build(mesh));
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Every_shape_is_flat_shaded_with_outward_unit_normals_inside_its_extents(MeshShape shape, float detail, bool closed, int standIn)
    {
        var (mesh, d) = Shape(shape, detail, standIn);
        Assert.True(d.triangleCount > 0);
        // No vertex is shared between triangles at this stage, which is what lets every triangle
        // carry its own flat normal.
        Assert.Equal(d.triangleCount * 3, d.vertexCount);
        Assert.Equal(d.vertexCount, d.normals.Count);

        for (int t = 0; t < d.triangleCount; t++)
        {
            Vector3 a = d.positions[3 * t], b = d.positions[3 * t + 1], c = d.positions[3 * t + 2];
            Vector3 n = d.normals[3 * t];
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            // Exact equality is intended: the three corners must hold the same normal, not merely
            // similar ones.
            Assert.Equal(n, d.normals[3 * t + 1]);
            Assert.Equal(n, d.normals[3 * t + 2]);
            // The winding agrees with the normal, so back-face culling keeps the outside.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{shape} triangle {t} winds against its normal");
            if (closed)
            {
                Vector3 centroid = (a + b + c) / 3f;
                // The reference point must lie strictly inside. The wedge's ramp runs through the
                // origin, where the dot product would be zero, and the inner side of a torus faces
                // the origin, so both need a point of their own.
                Vector3 inside = shape switch
                {
                    MeshShape.Torus => TorusCore(centroid),
                    MeshShape.Wedge => new Vector3(0f, -1f / 6f, 1f / 6f), // the ramp's centroid
                    _ => Vector3.Zero,
                };
                Assert.True(Vector3.Dot(n, centroid - inside) > 0f, $"{shape} triangle {t} faces inwards");
            }
        }

        var (min, max) = d.Bounds();
        // Extents are half sizes about the origin, so the larger of |min| and |max| is compared
        // per axis, with a little slack for rounding.
        Vector3 e = mesh.extents + new Vector3(1e-4f);
        Assert.True(Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)) is var m && m.X <= e.X && m.Y <= e.Y && m.Z <= e.Z,
            $"{shape} bounds {min}..{max} exceed {e}");
    }

    // Nearest point on the torus's core circle (major radius 0.35 in the XZ plane).
    static Vector3 TorusCore(Vector3 p)
    {
        var flat = new Vector3(p.X, 0, p.Z);
        // A point on the Y axis has no nearest direction, and normalizing a zero vector would give
        // NaN, so the origin is returned.
        return flat.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(flat) * 0.35f;
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Closed_shapes_are_watertight(MeshShape shape, float detail, bool closed, int standIn)
    {
        if (!closed) return;
        var (_, d) = Shape(shape, detail, standIn);
        // Every directed edge must be matched by exactly one reversed edge of a neighbouring triangle.
        var edges = new Dictionary<(Key, Key), int>();
        for (int t = 0; t < d.triangleCount; t++)
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the triangle: k = 2 pairs the third corner with the first.
                // Rounded keys let corners match that were computed separately and differ in their
                // last bits.
                var e = (Key.Of(d.positions[3 * t + k]), Key.Of(d.positions[3 * t + (k + 1) % 3]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((from, to), count) in edges)
        {
            // A count of two would mean that two triangles run along the edge in the same
            // direction, through overlap or opposed winding.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{shape}: edge {from}->{to} has no neighbour");
        }
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_a_camera_behind_it()
    {
        Assert.All(MeshBuilder.Build(MeshShape.Plane, 0).normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(MeshBuilder.Build(MeshShape.Quad, 0).normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var disc = MeshBuilder.Disc(12);
        Assert.All(disc.normals, n => Assert.True(n.Y > 0.999f));
        // It covers the whole 12-sided polygon of radius 0.5, each part of it once.
        float area = 0f;
        // Half the cross product's length is a triangle's area. A gap makes the sum too small and
        // an overlap too large; for 12 segments it must be 12 * 0.25 * sin(30°) / 2 = 0.75.
        for (int i = 0; i < disc.vertexCount; i += 3)
            area += Vector3.Cross(disc.positions[i + 1] - disc.positions[i], disc.positions[i + 2] - disc.positions[i]).Length() / 2f;
        Assert.Equal(12 * 0.25f * MathF.Sin(MathF.Tau / 12) / 2f, area, 5);
    }

    [Fact]
    public void Round_shapes_follow_their_segment_count()
    {
        Assert.True(MeshBuilder.Build(MeshShape.Sphere, 16).triangleCount > MeshBuilder.Build(MeshShape.Sphere, 8).triangleCount);
        // A cylinder of n segments: n side quads, n bottom and n top triangles.
        Assert.Equal(16 * 4, MeshBuilder.Build(MeshShape.Cylinder, 16).triangleCount);
        // Six faces of two triangles each.
        Assert.Equal(12, MeshBuilder.Build(MeshShape.Cube, 0).triangleCount);
    }

    /// <summary>
    /// The limits are upper bounds on distinct vertices. For the untextured sphere of 8 segments
    /// that is three rings of 8 plus two poles, 26.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Cube, 0f, true, 24)]    // at most the four corners of each face
    [InlineData(MeshShape.Cube, 0f, false, 8)]    // untextured: one vertex per corner
    [InlineData(MeshShape.Sphere, 8f, true, 60)]
    [InlineData(MeshShape.Sphere, 8f, false, 8 * 3 + 2)]
    [InlineData(MeshShape.RoundedBox, 0.15f, true, 60)]
    [InlineData(MeshShape.RoundedBox, 0.15f, false, 24)]
    public void Indexing_shares_corners_that_agree_in_position_and_texture_if_any(MeshShape shape, float detail, bool textured, int atMost)
    {
        var d = MeshBuilder.Build(shape, detail);
        var (positions, uvs, indices) = GpuMeshCache.Index(d, textured);
        // Neighbouring faces share corners (normals come from each face's plane); texture seams stay apart.
        Assert.True(positions.Count <= atMost, $"{shape}: {positions.Count} of {d.vertexCount}");
        // There is one index per source vertex, in the same order, so the triangles and their
        // winding survive the sharing.
        Assert.Equal(d.vertexCount, indices.Count);
        for (int i = 0; i < indices.Count; i++)
        {
            Assert.Equal(d.positions[i], positions[indices[i]]);
            if (textured) Assert.Equal(d.uvs[i], uvs[indices[i]]);
        }
    }

    /// <summary>
    /// The smaller limit wins: 65536 / 24 leaves room for 2730 copies, so the shader decides, while
    /// 65536 / 2000 rounds down to 32. A mesh of 70000 vertices would come to zero, yet one copy is
    /// still expected.
    /// </summary>
    [Theory]
    [InlineData(24, LitShader.MaxCopies, LitShader.MaxCopies)]
    [InlineData(24, LitShader.PortableCopies, LitShader.PortableCopies)]
    [InlineData(2000, LitShader.MaxCopies, 32)]
    [InlineData(65536, LitShader.MaxCopies, 1)]
    [InlineData(70000, LitShader.MaxCopies, 1)]
    public void Copies_per_upload_stay_within_sixteen_bit_indices_and_the_shaders_room(int vertices, int room, int copies)
    {
        Assert.Equal(copies, GpuMeshCache.CopiesFor(vertices, room));
        // Sixteen-bit indices number vertices 0 to 65535, hence 65536 in all. A single copy is
        // exempt, as the mesh may be larger than that by itself.
        Assert.True(copies == 1 || copies * vertices <= ushort.MaxValue + 1);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Faces => new()
    {
        // face normal, the direction a viewer facing that face calls "right", and "down" on it
        { -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY },
        { Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY },
        { -Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY },
        { Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ },
    };

    [Theory, MemberData(nameof(Faces))]
    public void Texture_coordinates_read_upright_from_outside_each_face(Vector3 normal, Vector3 right, Vector3 down)
    {
        var d = MeshBuilder.Build(MeshShape.Cube, 0);
        var face = Enumerable.Range(0, d.vertexCount).Where(i => Vector3.Dot(d.normals[i], normal) > 0.99f).ToList();
        // Two triangles of three unshared vertices make up the face.
        Assert.Equal(6, face.Count);
        foreach (int i in face)
        {
            var uv = d.uvs[i];
            // On the -Z face the corner (-0.5, 0.5, -0.5) gives u = 0.5 - 0.5 = 0 and v = 0.5 -
            // 0.5 = 0, so texture (0, 0) is the top left as the viewer sees it.
            Assert.Equal(0.5f + Vector3.Dot(d.positions[i], right), uv.X, 4);
            Assert.Equal(0.5f + Vector3.Dot(d.positions[i], down), uv.Y, 4);
        }
    }

    readonly record struct Key(int x, int y, int z)
    {
        /// <summary>
        /// Coordinates are rounded to steps of 0.0001, so 0.35 becomes 3500.
        /// </summary>
        public static Key Of(Vector3 p) => new((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
    }
}
