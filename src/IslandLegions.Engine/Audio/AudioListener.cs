using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>The ears of the scene (usually on the camera): positional sounds are attenuated and panned from here. The last one enabled is used.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> _enabled = new();

    /// <summary>Master gain of every sound.</summary>
    public static float volume { get; set; } = 1f;

    public static AudioListener current => _enabled.Count > 0 ? _enabled[^1] : null;

    protected override void OnEnable() => _enabled.Add(this);
    protected override void OnDisable() => _enabled.Remove(this);

    /// <summary>Where sounds are heard from: the listener, else the main camera, else the origin; and which way is right.</summary>
    internal static void Ears(out Vector3 position, out Vector3 right)
    {
        Transform t = current?.transform;
        if (t == null)
        {
            var cam = Camera.main;
            if (cam != null) t = cam.transform;
        }
        position = t?.position ?? Vector3.Zero;
        right = t?.right ?? Vectors.Right;
    }

    internal static void Reset()
    {
        _enabled.Clear();
        volume = 1f;
    }
}
