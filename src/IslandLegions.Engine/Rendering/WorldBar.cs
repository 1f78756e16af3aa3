using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>A bar above an object (health, progress), drawn facing the camera; fills from the left.</summary>
public sealed class WorldBar : Behaviour
{
    float _fraction = 1f;

    /// <summary>Filled part, clamped to [0, 1].</summary>
    public float fraction
    {
        get => _fraction;
        set => _fraction = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Size in world units.</summary>
    public float width = 0.8f;
    public float height = 0.12f;
    public Color fillColor = Color.Hex("#3DDC67");
    public Color backColor = new(0.1f, 0.1f, 0.12f, 0.75f);
    /// <summary>Offset from the object's position, in world units.</summary>
    public Vector3 offset = new(0f, 1.3f, 0f);
}
