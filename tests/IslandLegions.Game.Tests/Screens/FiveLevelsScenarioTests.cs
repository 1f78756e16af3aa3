using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.managers;
using tumbark.ui;
using tumbark.util;

namespace IslandLegions.Game.Tests.Screens;

/// <summary>
/// The bot plays five levels in a row from a new save, through every screen, with the real boot, loader,
/// level scene and ad layer. Where the level itself cannot end on its own yet (no track or island in the
/// scene), the test ends it the way the level manager would: a win or a loss.
/// </summary>
public class FiveLevelsScenarioTests
{
    [Fact]
    public void TheBotPlaysFiveLevelsThroughEveryScreen()
    {
        using var game = new GameHarness(seed: 5);
        Network.current = new FakeNetwork();
        var bot = AutoPlayer.ForGame(game.input, 5);
        Assert.NotNull(bot);
        var plan = new (bool win, bool threeKeys)[] { (true, false), (true, false), (false, false), (true, true), (true, false) };

        int expectedLevel = 0;
        for (int i = 0; i < plan.Length; i++)
        {
            var (win, threeKeys) = plan[i];
            Assert.True(game.RunUntil(() => game.SceneName == "gameplay" && UIManager.Instance != null && GameplayManager.Instance != null, 20f), $"level {i}: no level scene");
            var ui = UIManager.Instance;
            var data = game.Data;
            Assert.Equal(expectedLevel, data.userData.CurrentLevel);
            Assert.True(game.RunUntil(() => GameplayManager.Run, 15f), $"level {i}: the bot did not start the run");
            Assert.False(GameplayManager.MainMenu);
            Assert.True(Shown(ui.topbarIngame));

            // The level is given a moment, then ended if it has not ended by itself.
            game.RunUntil(() => GameplayManager.EndGame, 1f);
            if (threeKeys) { data.userData.CurrentKeys = 3; data.SaveUserData(); }
            if (!GameplayManager.EndGame)
            {
                if (win) GameplayManager.Instance.Endgame();
                else GameplayManager.Instance.CheckLose();
            }
            var result = ui.endGameScreen;
            Assert.True(game.RunUntil(() => result.ready, 5f), $"level {i}: no result popup");
            int reward = result.reward;
            Assert.Equal(win ? 450 + 150 * data.userData.GoldIncrease : 50, reward);
            int goldAtResult = data.userData.Gold;

            if (threeKeys)
            {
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
        Assert.True(game.RunUntil(() => game.SceneName == "gameplay" && UIManager.Instance != null, 20f));
        Assert.Equal(4, game.Data.userData.CurrentLevel);
    }

    static void AssertPaid(int paid, int reward)
    {
        Assert.True(paid % reward == 0 && paid / reward is 1 or 2 or 3 or 5, $"paid {paid} for a reward of {reward}");
    }

    static bool Shown(IslandLegions.Engine.Component c) => c != null && c.gameObject.activeInHierarchy;
}
