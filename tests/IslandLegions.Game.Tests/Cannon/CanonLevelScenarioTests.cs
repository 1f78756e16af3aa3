using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using tumbark.ui;
using tumbark.util;

namespace IslandLegions.Game.Tests.Cannon;

public class CanonLevelScenarioTests : IDisposable
{
    readonly GameHarness _h = new(seed: 7, bonusLevel: 0);
    readonly List<(bool win, int reward)> _ends = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void BotPlaysACannonLevelFromTheTapToTheResult()
    {
        Assert.Equal(0, _h.Data.userData.CurrentBonusLevel);
        Assert.True(_h.RunUntilScene("gameplay_canon"));
        GameplayManager.LevelEnded += (w, r) => _ends.Add((w, r));
        var gm = GameplayManager.Instance;
        Assert.Equal(Mode.Canon, gm.mode);
        _h.Seconds(2f);
        Assert.True(GameplayManager.MainMenu); // nothing starts by itself
        Assert.Equal(3f, gm._timeTurn);

        var fx = EffectManager.Instance;
        var throttles = (fx.m_time, fx.m_time_2, fx.m_time_3);
        var bot = AutoPlayer.ForGame(_h.input, 7);
        int level = _h.Data.userData.CurrentLevel;
        Assert.True(_h.RunUntil(() => !GameplayManager.MainMenu, 5f), "the bot's tap starts the level");
        float left = 180f, right = 180f;
        Assert.True(_h.RunUntil(() =>
        {
            float heading = Rotations.Wrap360(CannonBot.Heading(gm.canonController));
            left = MathF.Min(left, heading);
            right = MathF.Max(right, heading);
            return GameplayManager.EndGame;
        }, 60f), "the level ends");
        // The bot's drags turned the cannon to the side roads both ways.
        Assert.True(left < 170f && right > 190f, $"headings {left}..{right}");

        var canon = gm.canonController;
        Assert.Equal(36, gm.canonEnemiesSent);
        Assert.Empty(gm.enemiesList);
        Assert.InRange(canon.shots, 15, 40);
        Assert.Equal(new[] { (true, GameplayManager.WinReward()) }, _ends);
        // The run manager drives no running sound here, so the sound throttles never move.
        Assert.Equal(throttles, (fx.m_time, fx.m_time_2, fx.m_time_3));

        Assert.True(UIManager.Instance.endGameScreen.gameObject.activeInHierarchy, "the result screen is up");

        // The operator is the spawner's figure at the cannon; it hops for the win.
        var op = gm.characterSpawner.currentCharacter;
        Assert.NotNull(op);
        Assert.Same(gm.characterSpawner.mainSpawn, op.transform.parent);
        Assert.Same(op.GetComponentInChildren<Animator>(true), canon.character);
        int shots = canon.shots;
        _h.Seconds(0.5f);
        Assert.True(canon.character.GetCurrentAnimatorStateInfo(0).IsName("Win1"));
        Assert.Equal(shots, canon.shots);
        Assert.Equal(36, gm.canonEnemiesSent);
        Assert.Single(_ends);

        // Leaving the result screen starts the next level, again in the cannon scene: nothing in the game
        // turns the bonus level off.
        Assert.True(_h.RunUntil(() => GameplayManager.Instance != null && GameplayManager.Instance != gm, 30f), "the next level loads");
        Assert.Equal("gameplay_canon", _h.SceneName);
        Assert.Equal(level + 1, _h.Data.userData.CurrentLevel);
        Assert.Equal(0, _h.Data.userData.CurrentBonusLevel);
    }
}
