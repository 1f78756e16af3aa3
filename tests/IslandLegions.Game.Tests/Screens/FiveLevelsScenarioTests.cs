using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.managers;
using tumbark.ui;
using tumbark.util;

namespace IslandLegions.Game.Tests.Screens;

/// <summary>
/// The bot plays five levels in a row from a new save, through every screen, with the real boot, loader,
/// level scene, track and ad layer. The island battle has no bot skill yet: a level still going after
/// <see cref="LevelSeconds"/> is ended as won, the way the island's last platform would end it. Before the
/// fourth level the army is handed 3 keys, so the key chest comes up at least once.
/// </summary>
public class FiveLevelsScenarioTests
{
    const float LevelSeconds = 150f;
    readonly Xunit.Abstractions.ITestOutputHelper _out;

    public FiveLevelsScenarioTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    /// <summary>With the local ad network on, and with <c>dontShowForTest</c> (every continuation at once).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBotPlaysFiveLevelsThroughEveryScreen(bool dontShowForTest)
    {
        using var game = new GameHarness(seed: 5, adsOverride: dontShowForTest ? "{\"dontShowForTest\": true}" : null);
        Network.current = new FakeNetwork();
        AutoPlayer.ForGame(game.input, 5);
        int expectedLevel = 0;
        bool sawChest = false;

        for (int i = 0; i < 5; i++)
        {
            Assert.True(game.RunUntil(() => game.SceneName == "gameplay" && UIManager.Instance != null && GameplayManager.Instance != null, 20f), $"level {i}: no level scene");
            var ui = UIManager.Instance;
            var data = game.Data;
            Assert.Equal(expectedLevel, data.userData.CurrentLevel);
            if (i == 3) { data.userData.CurrentKeys = 3; data.SaveUserData(); }
            Assert.True(game.RunUntil(() => GameplayManager.Run, 15f), $"level {i}: the bot did not start the run");
            Assert.False(GameplayManager.MainMenu);
            Assert.True(Shown(ui.topbarIngame));

            bool ended = game.RunUntil(() => GameplayManager.EndGame, LevelSeconds);
            if (!ended) GameplayManager.Instance.Endgame();
            var result = ui.endGameScreen;
            Assert.True(game.RunUntil(() => result.ready, 5f), $"level {i}: no result popup");
            bool win = EndGameScreen.isWin;
            int reward = result.reward;
            Assert.Equal(win ? 450 + 150 * data.userData.GoldIncrease : 50, reward);
            int goldAtResult = data.userData.Gold;
            bool chest = data.userData.CurrentKeys == 3;
            _out.WriteLine($"level {i}: {(win ? "won" : "lost")}{(ended ? "" : " (ended by the test)")}, army {GameplayManager.Instance.playersList.Count}, reward {reward}, keys {data.userData.CurrentKeys}");

            if (chest)
            {
                sawChest = true;
                Assert.True(game.RunUntil(() => Shown(ui.rewardScreen), 30f), $"level {i}: no key chest");
                int goldAtChest = data.userData.Gold;
                AssertPaid(goldAtChest - goldAtResult, reward);
                Assert.True(game.RunUntil(() => game.SceneName != "gameplay", 60f), $"level {i}: the bot stayed in the key chest");
                Assert.Equal(0, data.userData.CurrentKeys);
                // Three boxes at least (the keys it came with), nine at most (two more per video).
                Assert.InRange(data.userData.Gold - goldAtChest, 3 * 50, 9 * 400);
            }
            else
            {
                Assert.True(game.RunUntil(() => game.SceneName != "gameplay", 30f), $"level {i}: the bot stayed on the result");
                AssertPaid(data.userData.Gold - goldAtResult, reward);
            }
            if (win) expectedLevel++;
            Assert.Equal(expectedLevel, data.userData.CurrentLevel);

            // The stored record says the same as the one in memory.
            var saved = JsonUtility.FromJson<DataManager.UserData>(Settings.GetString(SettingKeys.USER_DATA));
            Assert.Equal(JsonUtility.ToJson(data.userData), JsonUtility.ToJson(saved));
        }
        Assert.True(sawChest);
        Assert.Equal(dontShowForTest, AdsController.instance.dontShowForTest);
        // With ads on, the bot watched rewarded videos (upgrades when gold was short, the result multiplier,
        // more keys); with them off, none played and the rewards came at once.
        int rewardedShown = IslandLegions.Game.Ads.AdServices.attribution is IslandLegions.Game.Ads.LocalAttribution a
            ? a.Records.Count(r => r.Name == "af_rewarded") : -1;
        _out.WriteLine($"rewarded videos shown: {rewardedShown}");
        if (dontShowForTest) Assert.Equal(0, rewardedShown);
        else Assert.True(rewardedShown > 0, "the bot watched no rewarded video");
        Assert.True(game.RunUntil(() => game.SceneName == "gameplay" && UIManager.Instance != null, 20f));
        Assert.Equal(expectedLevel, game.Data.userData.CurrentLevel);
    }

    static void AssertPaid(int paid, int reward)
    {
        Assert.True(paid % reward == 0 && paid / reward is 1 or 2 or 3 or 5, $"paid {paid} for a reward of {reward}");
    }

    static bool Shown(Component c) => c != null && c.gameObject.activeInHierarchy;
}
