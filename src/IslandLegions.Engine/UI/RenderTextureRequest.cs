using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// Asks the renderer for a picture of a 3D object (a skin icon made from its figure). The request
/// names the texture; a sprite of that name is registered at once, so images can show it, and it
/// draws as soon as the renderer has made the texture (<see cref="isDone"/>). Headless runs never
/// fulfil requests; nothing else depends on them.
/// </summary>
public sealed class RenderTextureRequest
{
    static readonly Queue<RenderTextureRequest> _pending = new();

    public string name { get; }
    /// <summary>The object tree to photograph (a template or a scene object); drawn on its own.</summary>
    public GameObject subject { get; }
    public int width { get; }
    public int height { get; }
    public Vector3 cameraPosition = new(0f, 1.2f, -3.2f);
    public Vector3 lookAt = new(0f, 0.8f, 0f);
    public float fieldOfView = 30f;
    /// <summary>Clear colour of the picture; transparent by default.</summary>
    public Color background = Color.clear;
    public bool isDone { get; private set; }
    public Sprite sprite { get; }

    RenderTextureRequest(string name, GameObject subject, int width, int height)
    {
        this.name = name;
        this.subject = subject;
        this.width = width;
        this.height = height;
        sprite = SpriteLibrary.RegisterTexture(name, width, height);
    }

    public static RenderTextureRequest Request(string name, GameObject subject, int width = 256, int height = 256)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a texture needs a name", nameof(name));
        if (subject == null) throw new ArgumentNullException(nameof(subject));
        var r = new RenderTextureRequest(name, subject, Math.Clamp(width, 8, 2048), Math.Clamp(height, 8, 2048));
        _pending.Enqueue(r);
        return r;
    }

    /// <summary>For the renderer: the next request to draw, oldest first.</summary>
    public static bool TryTake(out RenderTextureRequest request) => _pending.TryDequeue(out request);

    public static int pendingCount => _pending.Count;

    /// <summary>For the renderer: the texture is made and registered under <see cref="name"/>.</summary>
    public void MarkDone() => isDone = true;

    internal static void Reset() => _pending.Clear();
}
