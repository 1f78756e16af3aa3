/*
 * Checks how instances are packed for the GPU and how a DrawList groups them into batches.
 * Shader() repeats the vertex shader's arithmetic on the CPU, so the packed layout can be tested
 * without a graphics device. The list tests follow the order Add, Finish, read, and Clear before
 * the next frame. Opaque instances are grouped by what they share, while transparent ones keep
 * their depth order and merge only with neighbours.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;

namespace IslandLegions.Render.Tests;

public class InstancingTests
{
    public InstancingTests() => EngineRuntime.Reset();

    /// <summary>What the vertex shader does with an instance: the struct's floats, uploaded as four vec4s.</summary>
    static (Vector3 world, Vector4 colour) Shader(Matrix4x4 packed, Vector3 vertex)
    {
        // The uniform array receives the struct's floats in memory order (M11, M12, …), four to a vector.
        var r0 = new Vector4(packed.M11, packed.M12, packed.M13, packed.M14);
        var r1 = new Vector4(packed.M21, packed.M22, packed.M23, packed.M24);
        var r2 = new Vector4(packed.M31, packed.M32, packed.M33, packed.M34);
        // The fourth row is free for the colour because the first three hold the whole affine
        // transform. Each of them carries one output axis, with the translation in its last
        // component.
        var colour = new Vector4(packed.M41, packed.M42, packed.M43, packed.M44);
        // A w of 1 makes each dot product add the translation.
        var p = new Vector4(vertex, 1f);
        return (new Vector3(Vector4.Dot(r0, p), Vector4.Dot(r1, p), Vector4.Dot(r2, p)), colour);
    }

    [Fact]
    public void The_shader_recovers_the_world_transform_and_the_colour_from_a_packed_instance()
    {
        // The uneven scale and the turn about three axes make swapped rows and columns show up as
        // wrong positions.
        var world = Matrix4x4.CreateScale(2f, 3f, 0.5f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(10, 70, -20)) * Matrix4x4.CreateTranslation(4, -2, 9);
        var colour = new Color(0.1f, 0.6f, 0.9f, 0.4f);
        var packed = InstancePacking.Pack(world, colour);
        // The zero vertex tests the translation alone; the other two bring in rotation and scale.
        foreach (var v in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.5f, 0.25f) })
        {
            var (got, c) = Shader(packed, v);
            var expected = Vector3.Transform(v, world);
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{v}: {got} vs {expected}");
            Assert.Equal(new Vector4(0.1f, 0.6f, 0.9f, 0.4f), c);
        }
        var (back, backColour) = InstancePacking.Unpack(packed);
        Assert.True(Vector3.Distance(back.Translation, world.Translation) < 1e-5f);
        Assert.Equal(colour, backColour);
    }

    [Fact]
    public void Opaque_instances_share_a_batch_per_mesh_lighting_and_texture_whatever_their_colour()
    {
        var list = new DrawList();
        list.Add(Mesh.Cube, false, false, Matrix4x4.Identity, Color.red, 1);
        list.Add(Mesh.Cube, false, false, Matrix4x4.Identity, Color.blue, 2);
        list.Add(Mesh.Sphere, false, false, Matrix4x4.Identity, Color.red, 3);
        list.Add(Mesh.Cube, true, false, Matrix4x4.Identity, Color.red, 4);
        list.Add(Mesh.Cube, false, false, Matrix4x4.Identity, Color.red, 5, "checker");
        list.Finish();
        // The red and blue cubes share one batch. The sphere, the unlit cube and the textured cube
        // each need their own, which makes four batches for five instances.
        Assert.Equal(4, list.opaque.Count);
        var cubes = list.opaque.Single(b => b.mesh == Mesh.Cube && !b.unlit && b.texture == null);
        Assert.Equal(2, cubes.count);
        Assert.Equal(Color.blue, InstancePacking.Unpack(cubes.instances[1]).color);
        Assert.Empty(list.transparent);
        Assert.Equal(5, list.instanceCount);
        Assert.Equal("checker", list.opaque.Single(b => b.texture != null).texture);
    }

    [Fact]
    public void Transparent_instances_draw_far_to_near_merging_only_neighbours_of_the_same_mesh()
    {
        var list = new DrawList();
        // depth: quad 9, quad 8, cube 5, quad 2 → runs [quad×2], [cube], [quad]
        list.Add(Mesh.Quad, false, true, Matrix4x4.CreateTranslation(0, 0, 2), Color.white, 2);
        list.Add(Mesh.Cube, false, true, Matrix4x4.CreateTranslation(0, 0, 5), Color.white, 5);
        list.Add(Mesh.Quad, false, true, Matrix4x4.CreateTranslation(0, 0, 9), Color.white, 9);
        list.Add(Mesh.Quad, false, true, Matrix4x4.CreateTranslation(0, 0, 8), Color.white, 8);
        list.Finish();
        // Joining the quad at depth 2 to the first run would draw it before the cube at depth 5,
        // and blending needs the farther surface drawn first.
        Assert.Equal(new[] { (Mesh.Quad, 2), (Mesh.Cube, 1), (Mesh.Quad, 1) }, list.transparent.Select(r => (r.mesh, r.count)));
        float Z(Matrix4x4 m) => InstancePacking.Unpack(m).world.Translation.Z;
        Assert.Equal(new[] { 9f, 8f }, new[] { Z(list.transparent[0].instances[0]), Z(list.transparent[0].instances[1]) });
        Assert.Empty(list.opaque);
    }

    [Fact]
    public void A_cleared_list_starts_the_next_frame_empty()
    {
        var list = new DrawList();
        // Even and odd indices put 20 instances in each of the two lists, so Clear has both to
        // empty.
        for (int i = 0; i < 40; i++) list.Add(Mesh.Cube, false, i % 2 == 0, Matrix4x4.Identity, Color.white, i);
        list.Finish();
        list.Clear();
        list.Add(Mesh.Sphere, false, false, Matrix4x4.Identity, Color.white, 1);
        list.Finish();
        // A sphere is added after the cubes so that a leftover cube batch would show up as a
        // second entry.
        Assert.Single(list.opaque);
        Assert.Equal(Mesh.Sphere, list.opaque[0].mesh);
        Assert.Equal(1, list.opaque[0].count);
        Assert.Empty(list.transparent);
    }
}
