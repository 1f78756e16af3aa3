namespace IslandLegions.Engine;

/// <summary>Frame clock. The game loop writes it; everything else reads it.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame (or of this fixed step while fixed steps run).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float fixedUnscaledDeltaTime => fixedDeltaTime;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }
    /// <summary>Scaled seconds since start-up.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    /// <summary>Real seconds since start-up; headless runs advance it with their fixed frames.</summary>
    public static float realtimeSinceStartup => unscaledTime;
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    /// <summary>Frames per second the windowed loop aims for; -1 means as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = -1;
    public static bool inFixedTimeStep { get; internal set; }

    static float _timeScale = 1f;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        _timeScale = 1f;
        frameCount = 0;
        targetFrameRate = -1;
        inFixedTimeStep = false;
    }
}
