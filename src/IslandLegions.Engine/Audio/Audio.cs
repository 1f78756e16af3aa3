using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// The sound output of the process. <see cref="backend"/> starts as a <see cref="NullAudioBackend"/>;
/// the windowed app puts a device back end in its place when one opens.
/// </summary>
public static class Audio
{
    static IAudioBackend _backend = new NullAudioBackend();
    static int _updatedFrame = -1;

    public static IAudioBackend backend
    {
        get => _backend;
        set => _backend = value ?? new NullAudioBackend();
    }

    /// <summary>Once a frame (any playing source calls it; repeats in the same frame do nothing).</summary>
    public static void Update()
    {
        if (_updatedFrame == Time.frameCount) return;
        _updatedFrame = Time.frameCount;
        try { _backend.Update(); }
        catch (Exception e) { Debug.LogError($"Audio back end '{_backend.name}': {e.Message}"); }
    }

    /// <summary>Gain and pan of a sound at <paramref name="position"/> for the current listener.</summary>
    public static void Spatialise(Vector3 position, float spatialBlend, float minDistance, float maxDistance, out float gain, out float pan)
    {
        float blend = Mathf.Clamp01(spatialBlend);
        if (blend <= 0f) { gain = 1f; pan = 0f; return; }
        AudioListener.Ears(out var ears, out var right);
        var to = position - ears;
        float d = to.Length();
        float min = MathF.Max(minDistance, 0.01f);
        float att = min / Mathf.Clamp(d, min, MathF.Max(maxDistance, min));
        gain = 1f + (att - 1f) * blend;
        pan = d > 1e-4f ? Mathf.Clamp(Vector3.Dot(to / d, right), -1f, 1f) * 0.8f * blend : 0f;
    }

    /// <summary>Back to a fresh null back end (the old one is closed) and default listener settings.</summary>
    internal static void Reset()
    {
        try { _backend?.Dispose(); } catch (Exception) { }
        _backend = new NullAudioBackend();
        _updatedFrame = -1;
        AudioListener.Reset();
    }
}
