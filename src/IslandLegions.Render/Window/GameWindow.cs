using Process = System.Diagnostics.Process;
using IslandLegions.Engine;
using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>
/// The desktop window: opens it, feeds real input to the engine, runs one <see cref="GameLoop.Tick"/> per
/// shown frame with the scene renderer and the UI drawn inside it, and turns window events into engine
/// events (focus and minimise pause, close quits, F11 full screen, resizes update <see cref="Screen"/>).
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Island Legions";
    /// <summary>Instances between flushes on software OpenGL (see <see cref="SceneRenderer.flushEvery"/>).</summary>
    public const int SoftwareFlushEvery = 2000;

    readonly SceneRenderer _renderer;
    readonly FocusTracker _focus = new();
    int _appliedFps = int.MinValue;
    string _screenshotPath;
    float _screenshotAt;
    bool _screenshotTaken;

    /// <summary>Step fixed 1/60 s frames instead of real time (reproducible screenshots, benchmarks).</summary>
    public bool fixedStep { get; set; }
    public SceneRenderer renderer => _renderer;
    /// <summary>Milliseconds from process start to the end of the first shown frame.</summary>
    public double firstFrameMs { get; private set; } = -1;
    /// <summary>Called after each frame is drawn and before it is shown (benchmarks hook extra draws here).</summary>
    public Action afterRender { get; set; }
    public int framesShown { get; private set; }

    public GameWindow(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, bool msaa = true)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back button)
        Raylib.SetWindowMinSize(180, 320);
        Application.isHeadless = false;
        Application.urlOpener = OpenUrl;
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
        Input.source = new RaylibInput();
        _renderer = new SceneRenderer { flushEvery = GraphicsDevices.LikelySoftware() ? SoftwareFlushEvery : 0 };
        if (Time.targetFrameRate <= 0) Time.targetFrameRate = 60;
    }

    /// <summary>Saves a PNG of the window once the game clock reaches <paramref name="atSeconds"/>, then asks to quit.</summary>
    public void ScreenshotAt(string path, float atSeconds)
    {
        _screenshotPath = Path.GetFullPath(path);
        _screenshotAt = atSeconds;
    }

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="stop"/> says so.</summary>
    public void Run(Func<bool> stop = null)
    {
        GameLoop.render = DrawFrame;
        try
        {
            while (!Application.quitRequested && !(stop?.Invoke() ?? false))
            {
                if (Raylib.WindowShouldClose()) break;
                HandleWindowEvents();
                float dt = fixedStep || framesShown == 0 ? 1f / 60f : Raylib.GetFrameTime();
                GameLoop.Tick(dt);
            }
        }
        finally
        {
            GameLoop.render = null;
            GameLoop.NotifyQuit();
        }
    }

    void HandleWindowEvents()
    {
        if (Time.targetFrameRate != _appliedFps)
        {
            _appliedFps = Time.targetFrameRate;
            Raylib.SetTargetFPS(fixedStep ? 0 : Math.Max(0, _appliedFps));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.height = Math.Max(1, Raylib.GetScreenHeight());

        if (_focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
            GameLoop.SetApplicationPaused(_focus.paused);
    }

    void DrawFrame()
    {
        Raylib.BeginDrawing();
        _renderer.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        IslandLegions.Render.UI.UiRenderer.DrawAll();
        afterRender?.Invoke();
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath != null && !_screenshotTaken && Time.unscaledTime >= _screenshotAt - 1e-4f) SaveScreenshot();
        Raylib.EndDrawing();
        framesShown++;
        if (firstFrameMs < 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    void SaveScreenshot()
    {
        _screenshotTaken = true;
        string dir = Path.GetDirectoryName(_screenshotPath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, _screenshotPath);
        Raylib.UnloadImage(image);
        if (ok) Debug.Log($"screenshot saved: {_screenshotPath}");
        else Debug.LogError($"could not save the screenshot to {_screenshotPath}");
        screenshotSaved = ok;
        Application.Quit();
    }

    public bool screenshotSaved { get; private set; }

    static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        // The system's opener gets the address as one argument; no shell ever reads it.
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Frees every GPU resource made in this window's context (the UI's too), then closes it.</summary>
    public void Dispose()
    {
        _renderer.Dispose();
        IslandLegions.Render.UI.UiRenderer.Shutdown();
        Raylib.CloseWindow();
    }
}
