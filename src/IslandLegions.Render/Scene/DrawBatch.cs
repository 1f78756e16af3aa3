using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>Instances of one mesh drawn with one material state (lighting, texture) in a single instanced call.</summary>
public sealed class DrawBatch
{
    public Mesh mesh { get; internal set; }
    public bool unlit { get; internal set; }
    public bool transparent { get; internal set; }
    /// <summary>Name of the material's texture (<see cref="SceneTextures"/>), or null for none.</summary>
    public string texture { get; internal set; }
    /// <summary>Packed instance matrices (<see cref="InstancePacking"/>); the first <see cref="count"/> are in use.</summary>
    public Matrix4x4[] instances = new Matrix4x4[16];
    public int count;
    /// <summary>The draw list's next batch of the same mesh (another lighting or texture).</summary>
    internal DrawBatch next;

    /// <summary>Sets what the batch draws (copies made outside the draw list).</summary>
    public void Set(Mesh mesh, bool unlit, bool transparent, string texture = null)
    {
        this.mesh = mesh;
        this.unlit = unlit;
        this.transparent = transparent;
        this.texture = texture;
    }

    internal void Add(in Matrix4x4 packed)
    {
        if (count == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        instances[count++] = packed;
    }

    internal void AddRange(ReadOnlySpan<Matrix4x4> packed)
    {
        if (count + packed.Length > instances.Length) Array.Resize(ref instances, Math.Max(count + packed.Length, instances.Length * 2));
        packed.CopyTo(instances.AsSpan(count));
        count += packed.Length;
    }
}
