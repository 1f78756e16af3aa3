using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>What the renderer draws of one live particle: world position, size (diameter) and colour.</summary>
public struct ParticleVertex
{
    public Vector3 position;
    public float size;
    public Color color;
}
