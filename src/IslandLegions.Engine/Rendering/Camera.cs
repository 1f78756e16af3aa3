/*
 * Maps window pixels to world rays and world points back to pixels, in perspective or orthographic
 * projection. ScreenPointToRay and WorldToScreenPoint invert each other through the same rotated
 * axes, aspect and half-angle tangent, so a change to one projection must be mirrored in the
 * other. Enabling and disabling a camera edits a shared static list, which main searches in the
 * order cameras were enabled.
 */
namespace IslandLegions.Engine;

/// <summary>A view into the scene. The renderer draws from <see cref="main"/>.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 50f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 300f;
    public Color backgroundColor = Color.Hex("#5BB8F5");
    public bool orthographic;
    public float orthographicSize = 5f;

    static readonly List<Camera> _all = new();

    /// <summary>
    /// A window with no height counts as square, which avoids dividing by zero.
    /// </summary>
    float aspect => Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;

    /// <summary>The ray from the camera through a window pixel (origin top left), as the renderer projects.</summary>
    public Ray ScreenPointToRay(System.Numerics.Vector2 screen)
    {
        var t = transform;
        // Maps pixels to −1..1 across the window: x = 600 of 800 gives 0.5. The y line is flipped
        // because pixel rows grow downward.
        float nx = Screen.width > 0 ? screen.X / Screen.width * 2f - 1f : 0f;
        float ny = Screen.height > 0 ? 1f - screen.Y / Screen.height * 2f : 0f;
        var rot = t.rotation;
        var f = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, rot);
        var r = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, rot);
        var u = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, rot);
        if (orthographic)
        {
            // Orthographic rays are parallel, so the pixel shifts the origin instead of the
            // direction; orthographicSize is half the view height.
            var origin = t.position + r * (nx * orthographicSize * aspect) + u * (ny * orthographicSize);
            return new Ray(origin, f);
        }
        // Dividing by 360 both halves the vertical angle and converts it to radians: 50 degrees
        // gives tan 25°, about 0.466.
        float tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = f + r * (nx * tanY * aspect) + u * (ny * tanY);
        return new Ray(t.position, System.Numerics.Vector3.Normalize(dir));
    }

    /// <summary>Window pixel (origin top left) of a world point; z is the depth along the view, negative behind the camera.</summary>
    public System.Numerics.Vector3 WorldToScreenPoint(System.Numerics.Vector3 world)
    {
        var t = transform;
        var rot = t.rotation;
        var d = world - t.position;
        float z = System.Numerics.Vector3.Dot(d, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, rot));
        float x = System.Numerics.Vector3.Dot(d, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, rot));
        float y = System.Numerics.Vector3.Dot(d, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, rot));
        float nx, ny;
        if (orthographic) { nx = x / (orthographicSize * aspect); ny = y / orthographicSize; }
        else
        {
            float tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
            // Keeps the division finite at zero depth. Points behind keep their negative depth and
            // come out mirrored, so check z before using x and y.
            float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
            nx = x / (zz * tanY * aspect); ny = y / (zz * tanY);
        }
        return new System.Numerics.Vector3((nx + 1f) * 0.5f * Screen.width, (1f - ny) * 0.5f * Screen.height, z);
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera main
    {
        get
        {
            Camera first = null;
            foreach (var c in _all)
            {
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    protected override void OnEnable() => _all.Add(this);
    protected override void OnDisable() => _all.Remove(this);
}
