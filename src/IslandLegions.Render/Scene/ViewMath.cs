using System.Numerics;

namespace IslandLegions.Render;

/// <summary>
/// Camera maths between the game's left-handed world (+Z forward, +Y up, +X on the right of the screen)
/// and OpenGL's right-handed eye space (−Z forward). The view matrix maps camera-local (x, y, z) to eye
/// (x, y, −z): a reflection, so triangles that wind outward in the world wind clockwise on screen and
/// the renderer culls OpenGL's "front" faces. Matrices use System.Numerics row vectors (v × M).
/// </summary>
public static class ViewMath
{
    /// <summary>rlgl's face to cull in the 3D pass: 0 = front (counter-clockwise on screen), 1 = back.</summary>
    public const int CulledFace = 0;

    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        Vector3 r = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 u = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(eye, r), -Vector3.Dot(eye, u), Vector3.Dot(eye, f), 1);
    }

    /// <summary>OpenGL perspective (depth −1 at near, +1 at far); <paramref name="fovYDegrees"/> is vertical.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection; <paramref name="halfHeight"/> is half the view's height in world units.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float w = halfHeight * aspect;
        return new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Window pixel (origin top left) of a world point, or false when it is behind the camera.</summary>
    public static bool WorldToScreen(Vector3 world, in Matrix4x4 viewProjection, float width, float height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) { screen = default; return false; }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
        return true;
    }

    /// <summary>Matrix in raylib's memory layout (column vectors) from a System.Numerics one.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
