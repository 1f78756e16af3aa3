using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// The per-instance colour rides in the instance matrix: an affine world matrix never uses its
/// projective row, so the four free slots carry r, g, b, a and the vertex shader puts (0, 0, 0, 1) back
/// before transforming. One attribute stream, no extra buffer per draw.
/// </summary>
public static class InstancePacking
{
    /// <summary>Raylib-layout instance matrix for a System.Numerics world matrix and a colour.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color color)
    {
        // Transposed to raylib's column-vector layout: the free row lands in M41..M44.
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.r;
        m.M42 = color.g;
        m.M43 = color.b;
        m.M44 = color.a;
        return m;
    }

    /// <summary>What the vertex shader recovers: the world matrix (System.Numerics layout) and the colour.</summary>
    public static (Matrix4x4 world, Color color) Unpack(in Matrix4x4 packed)
    {
        var c = new Color(packed.M41, packed.M42, packed.M43, packed.M44);
        var m = packed;
        m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 1;
        return (Matrix4x4.Transpose(m), c);
    }
}
