using IslandLegions.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace IslandLegions.Tests.Windowed;

/// <summary>
/// A walk through the game in a real window: a private data folder, frames kept by name when the walk
/// asks for them (<see cref="Keep"/>), and, with SCREENS_DIR set, the kept frames written as PNGs.
/// Walks return at once when there is no display; CI gives them a virtual screen.
/// </summary>
public abstract class WindowTour : IDisposable
{
    protected readonly string dataFolder = Path.Combine(Path.GetTempPath(), $"il-tour-{Guid.NewGuid():N}");
    protected readonly Dictionary<string, Image> shots = new();
    string _pending;

    protected WindowTour()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Directory.CreateDirectory(dataFolder);
    }

    public virtual void Dispose()
    {
        foreach (var img in shots.Values) UnloadImage(img);
        EngineRuntime.Reset();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    protected static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Keeps the next drawn frame under this name.</summary>
    protected void Keep(string name) => _pending = name;

    /// <summary>The window's after-render hook: takes the frame a walk asked for.</summary>
    protected void Capture()
    {
        if (_pending == null) return;
        Rlgl.DrawRenderBatchActive();
        shots[_pending] = LoadImageFromScreen();
        _pending = null;
    }

    /// <summary>Writes the kept frames to SCREENS_DIR, if set, as PREFIX-NAME.png.</summary>
    protected void Export(string prefix)
    {
        string dir = Environment.GetEnvironmentVariable("SCREENS_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        foreach (var (name, img) in shots) ExportImage(img, Path.Combine(dir, prefix + name + ".png"));
    }

    /// <summary>Frames to step for a stretch of real time (the window steps fixed frames).</summary>
    protected static IEnumerable<object> Wait(float seconds)
    {
        float end = Time.unscaledTime + seconds;
        while (Time.unscaledTime < end) yield return null;
    }
}
