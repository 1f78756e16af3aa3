using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>A camera-facing label or bar of this frame, with its anchor point and its distance.</summary>
public struct OverlayItem
{
    public TextMesh3D text;
    public WorldBar bar;
    public Vector3 position;
    public float depth;
}
