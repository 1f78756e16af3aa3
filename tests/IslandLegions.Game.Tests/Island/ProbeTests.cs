/*
 * Lets the auto player play the real game for 40 rounds of five seconds and writes the state of
 * army, board and platforms to the test output after each round. The one thing it asserts is that
 * the gameplay scene is reached; the rest is a trace to be read by a person.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.managers;
using tumbark.util;
using Xunit.Abstractions;

namespace IslandLegions.Game.Tests.Island;

public class ProbeTests
{
    readonly ITestOutputHelper _out;
    public ProbeTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Probe()
    {
        using var h = new GameHarness(seed: 3);
        Assert.True(h.RunUntilScene("gameplay"));
        var bot = AutoPlayer.ForGame(h.input, 3);
        for (int s = 0; s < 40; s++)
        {
            // After 40 seconds of play, 40 single frames are traced to show how pointer and
            // joystick move from frame to frame. The t printed afterwards does not include them.
            if (s == 8)
            {
                for (int f = 0; f < 40; f++)
                {
                    h.Step();
                    var j = tumbark.ui.UIManager.Instance?.floatingJoystick;
                    _out.WriteLine($"   f={f} held={h.input.PointerHeld} pos={h.input.PointerPosition} jp={j?.isPressed} dir={j?.Direction} hover={IslandLegions.Engine.UI.EventSystem.hoveredObject?.name}");
                }
            }
            h.Seconds(5);
            var gm = GameplayManager.Instance;
            var isl = gm?.endgame;
            // Max throws on an empty sequence, so -1 is printed when there is no manager or no
            // army.
            float lead = gm != null && gm.playersList.Count > 0 ? gm.playersList.Max(p => p.transform.position.Z) : -1;
            _out.WriteLine($"t={s * 5 + 5} scene={h.SceneName} menu={GameplayManager.MainMenu} run={GameplayManager.Run} end={GameplayManager.EndGame} army={gm?.playersList.Count} lead={lead:0.0} island={isl?.transform.position.Z:0.0} inCastle={isl?.inCastle} board={isl?.mergeController?.IsBoardShown} states={string.Join(",", gm?.playersList.Select(p => p.state).Distinct() ?? new Vantor.State[0])}");
            // A cell prints the id of its unit, ? if it is marked as filled but has no player
            // controller, w if a character is assigned but not yet marked, and a dot if empty.
            if (isl?.mergeController != null) _out.WriteLine("  cells=" + string.Join(" ", isl.mergeController.Cells().Select(c => c.hasCharacter ? c.playerController?.id.ToString() ?? "?" : (c.character != null ? "w" : "."))) + $" ready={tumbark.ui.UIManager.Instance?.readyBtn?.activeInHierarchy} tut={isl.mergeController.tut.activeSelf} held={h.input.PointerHeld} pos={h.input.PointerPosition} acted={bot.FramesActed}");
            if (isl != null) _out.WriteLine("  platforms=" + string.Join(" | ", isl.platforms.Select(p => $"{p.platformID}:{p.Remaining} battle={p.inBattle} door={p.nextDoor?.activeInHierarchy}")) + " xs=" + string.Join(",", gm.playersList.Take(8).Select(u => $"({u.transform.position.X:0.0},{u.transform.position.Z:0.0})")) + $" joy={tumbark.ui.UIManager.Instance?.floatingJoystick?.Direction}");
        }
    }
}
