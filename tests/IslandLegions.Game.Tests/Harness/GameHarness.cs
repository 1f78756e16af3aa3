using IslandLegions.Engine;
using tumbark.managers;
using tumbark.util;

namespace IslandLegions.Game.Tests.Harness;

/// <summary>
/// Boots the game headless the way the app does: a memory settings store, a seed, the repository's
/// content, the boot scene; then steps fixed 1/60 s frames. Dispose resets the engine.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public readonly ScriptedInput input = new();
    public readonly MemorySettingsStore store;
    public readonly string dataFolder;
    AutoPlayer _bot;

    /// <param name="adsOverride">An ads.json placed in the data folder before start-up (key by key over the shipped one).</param>
    public GameHarness(int seed = 1, MemorySettingsStore store = null, int? bonusLevel = null, bool start = true, string adsOverride = null)
    {
        Debug.WriteToConsole = false;
        EngineRuntime.Reset();
        this.store = store ?? new MemorySettingsStore();
        Settings.store = this.store;
        dataFolder = Path.Combine(Path.GetTempPath(), "island-legions-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        if (adsOverride != null) File.WriteAllText(Path.Combine(dataFolder, "ads.json"), adsOverride);
        Application.persistentDataPath = dataFolder;
        Application.isHeadless = true;
        Input.source = input;
        // The tap-to-start check finds a connection; tests that need another answer replace it.
        Network.current = new FakeNetwork { defaultStatus = 200 };
        GameEntry.Configure(new GameStartOptions { seed = seed, bonusLevel = bonusLevel });
        if (start) GameEntry.Start();
    }

    /// <summary>The autoplay bot, driving this harness's input (created on first use).</summary>
    public AutoPlayer Bot => _bot ??= new AutoPlayer(input);

    public string SceneName => SceneManager.activeScene.name;
    public DataManager Data => DataManager.Instance;

    public void Step(int frames = 1) => GameLoop.Run(frames, FrameSeconds);

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            GameLoop.Tick(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Steps until the named scene is active (boot → loader → level takes about 6.5 s).</summary>
    public bool RunUntilScene(string name, float maxSeconds = 15f) => RunUntil(() => SceneName == name, maxSeconds);

    public void Dispose()
    {
        EngineRuntime.Reset();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
