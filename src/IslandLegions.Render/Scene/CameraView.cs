/*
 * Derives a camera's axes, matrices and view slopes once, in the constructor, so that the depth,
 * pixel-size and sphere queries need only dot products and simple arithmetic. The queries measure
 * along the axes rather than through the matrices, using slopes that widen with depth for
 * perspective and fixed half sizes for orthographic. Nothing changes after construction, so a
 * moved camera needs a new view.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>Where the frame is seen from: the matrices and a sphere test against the view volume.</summary>
public readonly struct CameraView
{
    public readonly Vector3 position;
    public readonly Vector3 forward, right, up;
    public readonly Matrix4x4 view, projection, viewProjection;
    public readonly float near, far;
    readonly float _tanX, _tanY, _secX, _secY;
    readonly bool _orthographic;
    readonly float _halfW, _halfH;

    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far,
        bool orthographic = false, float orthographicSize = 5f)
    {
        this.position = position;
        // The rotation must have unit length, or the axes and the depths measured along them come
        // out scaled.
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        this.near = near;
        this.far = far;
        view = ViewMath.View(position, rotation);
        _orthographic = orthographic;
        projection = orthographic
            ? ViewMath.Orthographic(orthographicSize, aspect, near, far)
            : ViewMath.Perspective(fieldOfView, aspect, near, far);
        viewProjection = view * projection;
        // Slope of half the vertical angle in degrees: 90 gives 1. Orthographic views need it too,
        // because aspect divides the two slopes.
        _tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _halfH = orthographicSize;
        _halfW = orthographicSize * aspect;
    }

    public static CameraView From(Camera camera, float aspect)
    {
        var t = camera.transform;
        return new CameraView(t.position, t.rotation, camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane,
            camera.orthographic, camera.orthographicSize);
    }

    /// <summary>Width over height of the view.</summary>
    public float aspect => _tanX / _tanY;

    /// <summary>Distance along the view direction.</summary>
    public float Depth(Vector3 p) => Vector3.Dot(p - position, forward);

    /// <summary>Pixels a world unit spans at <paramref name="depth"/> in a view <paramref name="viewHeight"/> pixels tall.</summary>
    public float PixelsPerUnit(float depth, int viewHeight) => _orthographic
        ? viewHeight * 0.5f / _halfH
        : viewHeight * 0.5f / (MathF.Max(depth, near) * _tanY);

    /// <summary>False only when the sphere is certainly outside the view volume.</summary>
    public bool SphereVisible(Vector3 centre, float radius)
    {
        Vector3 d = centre - position;
        float z = Vector3.Dot(d, forward);
        if (z + radius < near || z - radius > far) return false;
        float x = MathF.Abs(Vector3.Dot(d, right)), y = MathF.Abs(Vector3.Dot(d, up));
        if (_orthographic) return x - radius <= _halfW && y - radius <= _halfH;
        // The side planes lean, so the radius is stretched by the secant to measure it sideways.
        // With slopes of 1, a sphere of radius 1 at depth 10 passes up to x = 11.41, not 11.
        return x - radius * _secX <= z * _tanX && y - radius * _secY <= z * _tanY;
    }
}
