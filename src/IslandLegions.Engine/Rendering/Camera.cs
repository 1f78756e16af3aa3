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
