using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using tumbark.ui;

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
        var bot = _h.Bot;
        bot.AddSkill(new CannonBot());
        Assert.True(_h.RunUntil(() => !GameplayManager.MainMenu, 5f), "the bot's tap starts the level");
        Assert.True(_h.RunUntil(() => GameplayManager.EndGame, 60f), "the level ends");

        var canon = gm.canonController;
        Assert.Equal(36, gm.canonEnemiesSent);
        Assert.Empty(gm.enemiesList);
        Assert.InRange(canon.shots, 15, 40);
        Assert.Equal(new[] { (true, GameplayManager.WinReward()) }, _ends);
        // The run manager drives no running sound here, so the sound throttles never move.
        Assert.Equal(throttles, (fx.m_time, fx.m_time_2, fx.m_time_3));

        int shots = canon.shots;
        _h.Seconds(3f);
        Assert.Equal(shots, canon.shots);
        Assert.Equal(36, gm.canonEnemiesSent);
        Assert.Single(_ends);
        // The operator is the spawner's figure at the cannon, told to jump once its model is in.
        var op = gm.characterSpawner.currentCharacter;
        Assert.NotNull(op);
        Assert.Same(gm.characterSpawner.mainSpawn, op.transform.parent);
        Assert.NotNull(canon.character);
        Assert.Same(op.GetComponentInChildren<Animator>(true), canon.character);
        Assert.True(UIManager.Instance.endGameScreen.gameObject.activeInHierarchy, "the result screen is up");
        Assert.True(bot.FramesActed >= 1);
    }
}
