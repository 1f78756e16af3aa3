using Process = System.Diagnostics.Process;
using IslandLegions.Engine;
using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>
/// The desktop window: opens it, feeds real input to the engine, runs one <see cref="GameLoop.Tick"/> per
/// shown frame with the scene renderer and the UI drawn inside it, and turns window events into engine
/// events (focus and minimise pause, close quits, F11 full screen, resizes update <see cref="Screen"/>).
/// A drawn frame is flushed and shown at the start of the next frame's drawing, so the next update runs
/// while the GPU (on software OpenGL, the rasteriser threads) finishes it, and the next scene walk starts
/// before it is shown; input is still read at the end of each frame, before the next update.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Island Legions";
    /// <summary>Instances between flushes on software OpenGL (see <see cref="SceneRenderer.flushEvery"/>).</summary>
    public const int SoftwareFlushEvery = 2000;

    readonly SceneRenderer _renderer;
    readonly FocusTracker _focus = new();
    // The frame clock: pacing to the target rate and the next frame's delta time (raylib's EndDrawing is not used).
    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    double _frameEnd, _targetSeconds;
    float _frameSeconds = 1f / 60f;
    bool _swapPending;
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
    /// <summary>Frames drawn; each is on screen from the start of the next one's drawing (or the end of <see cref="Run"/>).</summary>
    public int framesShown { get; private set; }

    public GameWindow(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, bool msaa = true)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        WindowOpener.Open(flags, width, height, Title);
        // The label font's atlas is built meanwhile, ready for the first frame with a label.
        WorldFont.PrepareInBackground(Application.contentPath);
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
                float dt = fixedStep || framesShown == 0 ? 1f / 60f : _frameSeconds;
                GameLoop.Tick(dt);
            }
        }
        finally
        {
            Present();
            GameLoop.render = null;
            GameLoop.NotifyQuit();
        }
    }

    void HandleWindowEvents()
    {
        _targetSeconds = fixedStep || Time.targetFrameRate <= 0 ? 0 : 1.0 / Time.targetFrameRate;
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
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        // The scene walk starts first: the worker threads walk while this one waits to show the last frame.
        _renderer.Prepare(width, height);
        Present();
        Raylib.BeginDrawing();
        _renderer.Render(width, height);
        IslandLegions.Render.UI.UiRenderer.DrawAll();
        afterRender?.Invoke();
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath != null && !_screenshotTaken && Time.unscaledTime >= _screenshotAt - 1e-4f) SaveScreenshot();
        // What raylib's EndDrawing does, with the swap left for later: the GPU works on the frame meanwhile.
        GlFlush.Flush();
        _swapPending = true;
        framesShown++;
        // The first frame goes up at once: start-up time is measured to it.
        if (firstFrameMs < 0)
        {
            Present();
            firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        Pace();
        Raylib.PollInputEvents();
    }

    /// <summary>Shows the frame drawn last, if it is not yet on screen.</summary>
    void Present()
    {
        if (!_swapPending) return;
        _swapPending = false;
        Raylib.SwapScreenBuffer();
    }

    // Waits out the rest of the target frame time, then starts timing the next frame.
    void Pace()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (_targetSeconds > 0 && now - _frameEnd < _targetSeconds)
        {
            Raylib.WaitTime(_targetSeconds - (now - _frameEnd));
            now = _clock.Elapsed.TotalSeconds;
        }
        _frameSeconds = (float)Math.Max(0, now - _frameEnd);
        _frameEnd = now;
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
