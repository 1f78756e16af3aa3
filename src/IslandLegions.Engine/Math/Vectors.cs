/*
 * Adds direction constants and geometry helpers to the System.Numerics vectors. The functions keep
 * no state; SmoothDamp leaves its velocity with the caller between steps. Normalized, Angle and
 * ProjectOnPlane return a fixed fallback for near-zero input instead of dividing by it, so callers
 * that need a real direction must check for that result.
 */
using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>Vector helpers the value types lack. The world is +Z forward, +Y up, +X right.</summary>
public static class Vectors
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    /// <summary>Equal bit for bit (unlike ==, -0 and 0 differ and a NaN equals itself): a cached answer for these inputs is the answer.</summary>
    public static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>As <see cref="SameBits(Vector3, Vector3)"/>, in the plane.</summary>
    public static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>As <see cref="SameBits(Vector3, Vector3)"/>, for rotations.</summary>
    public static bool SameBits(Quaternion a, Quaternion b) =>
        System.Runtime.Intrinsics.Vector128.EqualsAll(
            System.Runtime.Intrinsics.Vector128.AsInt32(System.Runtime.Intrinsics.Vector128.AsVector128(a)),
            System.Runtime.Intrinsics.Vector128.AsInt32(System.Runtime.Intrinsics.Vector128.AsVector128(b)));

    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        // A length of 1e-5 or less gives zero rather than a unit vector; LookRotation relies on
        // this to detect a missing direction.
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Comparing squares avoids a root when nothing is clamped, and a zero vector never reaches
        // the division. With max 2, (3, 4, 0) has 25 > 4 and becomes (1.2, 1.6, 0).
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // Returns the target itself when it is within reach, so there is no overshoot and callers
        // can test arrival with ==. The zero check prevents a division by zero when maxDelta is
        // negative.
        if (len <= maxDelta || len == 0f) return target;
        return current + d / len * maxDelta;
    }

    /// <summary>
    /// Vector3.Lerp extrapolates outside [0, 1]; clamping t keeps the result between a and b.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // The product of both lengths from a single root, so the inputs need not be unit vectors.
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos would return
        // NaN.
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        Vector3 c = Vector3.Cross(from, to);
        // The sign tells which side of the axis the turn falls on: Forward to Right about Up is
        // +90, Right to Forward is -90. A zero dot product, as for opposite vectors, keeps the
        // angle positive.
        return Vector3.Dot(axis, c) < 0f ? -angle : angle;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        if (sq < 1e-15f) return v;
        // Dividing by the squared length lets the normal have any length: (1, 2, 3) with normal
        // (0, 2, 0) subtracts (0, 2, 0) * 4/4 and leaves (1, 0, 3).
        return v - normal * (Vector3.Dot(v, normal) / sq);
    }

    /// <summary>
    /// The result is not renormalised, so a sloped unit direction comes out shorter than 1.
    /// </summary>
    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Smooths each axis independently. The caller must pass the same velocity variable on every
    /// step, since it carries the motion from one call to the next.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
