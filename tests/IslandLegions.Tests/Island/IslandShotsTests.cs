/*
 * Lets a scripted bot play the game in a window and saves a picture the first time each awaited
 * condition holds. Each Moment pairs a file name with a test that is asked after every rendered
 * frame until its picture is saved. The run ends when all are taken or a limit is met, and only
 * then are missing or nearly empty pictures reported. Settings, data folder and ad presenter are
 * replaced before the game is configured and started.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Ads;
using IslandLegions.Render;
using Raylib_cs;
using tumbark.controller;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace IslandLegions.Tests.Island;

/// <summary>
/// Plays a level in a real window with the bot and grabs the island's moments as they happen: a drag on
/// the merge board, the formation, a platform battle with a boss and a gift box opening. Needs a display
/// (CI gives it a virtual one). With IL_DOCS set to a folder the pictures are kept there.
/// </summary>
public class IslandShotsTests
{
    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    sealed class Moment
    {
        public string file;
        public Func<bool> ready;
        public bool taken;
    }

    [Fact]
    public void TheIslandMomentsAllHappenInAWindowedLevel()
    {
        // Without a display the test returns early and counts as passed.
        if (!HasDisplay) return;
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        string dir = Environment.GetEnvironmentVariable("IL_DOCS") ?? Path.Combine(Path.GetTempPath(), $"il-island-shots-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string data = Path.Combine(Path.GetTempPath(), "il-island-shots-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Settings.store = new MemorySettingsStore();
        Application.persistentDataPath = data;
        AdServices.presenter = new ScriptedAdPresenter();
        GameEntry.Configure(new GameStartOptions { seed = 3 });

        // Game times at which a condition began to hold, with -1 for not yet. The tests below
        // share them through their closures, and the stop condition reads battleSince too.
        float battleSince = -1f, formationAt = -1f;
        // Gives null until the gameplay scene and its island exist, so each caller checks for that
        // first.
        EndgameController Island() => GameplayManager.Instance != null ? GameplayManager.Instance.endgame : null;
        var moments = new List<Moment>
        {
            new() { file = "island-merge-drag.png", ready = () =>
            {
                // A drag is worth a picture once another cell than the source is highlighted and
                // the lifted unit is more than 1.5 units from its cell's origin.
                var b = Island()?.mergeController;
                return b != null && b.IsBoardShown && b.fromGrid != null && b.hlGrid != null && b.hlGrid.hl_mesh.enabled
                    && b.hlGrid != b.fromGrid && (b.fromGrid.obj.localPosition.Length() > 1.5f);
            } },
            new() { file = "island-formation.png", ready = () =>
            {
                var i = Island();
                if (i == null || i.mergeController.IsBoardShown || !i.inCastle) return false;
                if (formationAt < 0) formationAt = Time.time;
                // Late in the line-up, while the units still walk to their points and before the joystick shows.
                return Time.time - formationAt > 0.42f;
            } },
            new() { file = "island-battle-boss.png", ready = () =>
            {
                var p = Island()?.platformBattle;
                bool on = p != null && p.inBattle && p.boss.Count > 0 && GameplayManager.Instance.playersList.Count > 0;
                // Any frame without a boss or without players restarts the wait, so the 2.5
                // seconds must be unbroken: a battle that begins at 40 s is taken just after 42.5
                // s.
                if (!on) { battleSince = -1f; return false; }
                if (battleSince < 0) battleSince = Time.time;
                return Time.time - battleSince > 2.5f;
            } },
            new() { file = "island-gift-box.png", ready = () =>
                EngineObject.FindObjectsOfType<GiftBoxController>().Any(g => g.isActiveAndEnabled && g.coinText != null && g.coinText.gameObject.activeInHierarchy
                    && g.coinText.transform.parent.localPosition.Y > 40f) },
        };

        GameEntry.Start();
        using (var window = new GameWindow(Screen.DefaultWidth, Screen.DefaultHeight, msaa: false))
        {
            window.fixedStep = true;
            var input = new ScriptedInput();
            Input.source = input;
            AutoPlayer.ForGame(input, 3);
            window.afterRender = () =>
            {
                foreach (var m in moments)
                {
                    if (m.taken || !m.ready()) continue;
                    // Raylib collects draw calls in a batch; unless it is flushed first, the last
                    // ones would be missing from the picture.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    // A failed export leaves the moment open, so it is tried again on the next
                    // frame that qualifies.
                    m.taken = Raylib.ExportImage(image, Path.Combine(dir, m.file));
                    Raylib.UnloadImage(image);
                }
            };
            // The && parts bind tighter than ||, which gives three ways to stop: all pictures
            // taken, 240 seconds of game time, or the level over with the first three taken. The
            // last can end the run without the gift box, and the check below then names it.
            window.Run(() => moments.All(m => m.taken) || Time.time > 240f || GameplayManager.EndGame && Time.time > 0 && moments.Take(3).All(m => m.taken) && Time.time - battleSince > 30f);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        foreach (var m in moments) Assert.True(m.taken, $"{m.file} was not reached");
        // A frame of one flat colour compresses to far less than this.
        foreach (var m in moments) Assert.True(new FileInfo(Path.Combine(dir, m.file)).Length > 20_000, $"{m.file} is nearly empty");
        EngineRuntime.Reset();
    }
}
