/*
 * Stores a start point and a direction normalized once in the constructor, so GetPoint can scale
 * it by a plain length.
 */
using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.Normalized();
    }

    /// <summary>
    /// Distance is not clamped: a negative one gives a point behind the origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray({origin}, {direction})";
}
