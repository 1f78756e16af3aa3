/*
 * Checks how GameplayManager sends enemy waves in the cannon mode: when a wave leaves, where its
 * enemies stand, where they come from and when the level counts as won. CanonFixture builds the
 * manager and moves game time; each test sets the wave table, countdown or wave index first and
 * then clears the static MainMenu flag, because the countdown is held while it is set. After
 * stepping, the tests read canonIndex, canonEnemiesSent and the live enemies. The win test goes on
 * through enemiesList, where registered enemies hold the level open.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Cannon;

public class CanonWaveTests : IDisposable
{
    readonly CanonFixture _f = new();
    GameplayManager Gm => _f.gm;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void SecondWaveFillsTheThreeLanesInRowsOneAndAHalfApart()
    {
        // Starting at index 1 picks the second entry of the wave table, and a countdown of 0.001 s
        // runs out within the single frame stepped below.
        Gm.canonIndex = 1;
        Gm._timeTurn = 0.001f;
        GameplayManager.MainMenu = false;
        CanonFixture.Step(1);

        var wave = CanonFixture.Enemies();
        Assert.Equal(6, wave.Count);
        Assert.Equal(2, Gm.canonIndex);
        // The countdown restarts from the full timeTurn; the overshoot of the frame is not taken
        // off the next wave's wait.
        Assert.Equal(Gm.timeTurn, Gm._timeTurn);
        // Sorting front row first and then left to right gives the order of the expected list, so
        // the order in which enemies were created does not matter.
        var spots = wave.Select(e => e.transform.position).OrderByDescending(p => p.Z).ThenBy(p => p.X).ToList();
        var expected = new[] { -2f, 0f, 2f }.Select(x => new Vector3(x, 0f, CanonFixture.AnchorZ))
            .Concat(new[] { -2f, 0f, 2f }.Select(x => new Vector3(x, 0f, CanonFixture.AnchorZ - 1.5f))).ToList();
        for (int i = 0; i < 6; i++) Assert.True(Vector3.Distance(expected[i], spots[i]) < 1e-4f, $"enemy {i}: {spots[i]}");
        Assert.All(wave, e =>
        {
            Assert.Equal(State.CanonMode, e.state);
            Assert.Same(Gm.transform, e.transform.parent);
        });
    }

    [Fact]
    public void CountdownStandsStillInTheMainMenuAndAfterTheEnd()
    {
        CanonFixture.Seconds(5f);
        Assert.Equal(3f, Gm._timeTurn);
        Assert.Equal(0, Gm.canonIndex);
        Assert.Empty(CanonFixture.Enemies());

        GameplayManager.MainMenu = false;
        // 2.9 s stops just short of the 3 s countdown and the next 0.2 s carries it past, so the
        // wave must leave between the two checks.
        CanonFixture.Seconds(2.9f);
        Assert.Equal(0, Gm.canonIndex);
        CanonFixture.Seconds(0.2f);
        Assert.Equal(1, Gm.canonIndex);
        Assert.Equal(3, CanonFixture.Enemies().Count);

        GameplayManager.EndGame = true;
        float left = Gm._timeTurn;
        CanonFixture.Seconds(10f);
        Assert.Equal(left, Gm._timeTurn);
        Assert.Equal(1, Gm.canonIndex);
    }

    [Theory]
    [InlineData(new[] { 3, 6, 9, 9, 3, 6 }, 36)]
    [InlineData(new[] { 1, 0, 2, 4 }, 6)] // waves of 0 or 1 send nobody
    public void AfterTheLastWaveNoFurtherEnemiesAppear(int[] waves, int total)
    {
        Gm.enemiesCanonMode = waves;
        GameplayManager.MainMenu = false;
        // One 3 s turn per wave plus half a second of slack: six waves get 18.5 s, four get 12.5
        // s.
        CanonFixture.Seconds(3f * waves.Length + 0.5f);
        // The index moves past waves that send nobody too, so { 1, 0, 2, 4 } ends at 4 although
        // only 2 + 4 = 6 enemies came.
        Assert.Equal(waves.Length, Gm.canonIndex);
        Assert.Equal(total, Gm.canonEnemiesSent);
        int seen = EngineObject.FindObjectsOfType<EnemyController>(true).Count;
        Assert.Equal(total, seen);

        GameplayManager.EndGame = false; // whatever ended the level, time alone brings no more
        CanonFixture.Seconds(30f);
        Assert.Equal(seen, EngineObject.FindObjectsOfType<EnemyController>(true).Count);
        Assert.Equal(waves.Length, Gm.canonIndex);
    }

    [Fact]
    public void EnemiesComeFromThePoolBeforeTheTemplate()
    {
        var parked = new List<EnemyController>();
        for (int i = 0; i < 2; i++)
        {
            var e = new GameObject("parked").AddComponent<EnemyController>();
            e.state = State.CanonMode;
            e.gameObject.SetActive(false);
            ObjectPool.Set(GameplayManager.EnemyPoolKey, e);
            parked.Add(e);
        }
        GameplayManager.MainMenu = false;
        CanonFixture.Seconds(3.05f);
        var wave = CanonFixture.Enemies();
        Assert.Equal(3, wave.Count);
        Assert.All(parked, p => Assert.Contains(p, wave));
        // Two of the three places are filled from the pool, so one enemy is made from the
        // template; that one is recognised by its parent, the manager's transform.
        Assert.Single(wave, e => e.transform.parent == Gm.transform);
    }

    [Fact]
    public void LevelIsWonOnceEveryWaveLeftAndNoEnemyIsRegistered()
    {
        Gm.enemiesCanonMode = new[] { 3, 3 };
        // The straggler is registered by hand, so the list is not empty when the last wave leaves
        // and the level cannot be won at that moment.
        var straggler = CanonFixture.NewUnit("straggler", new Vector3(0, 0, 30));
        Gm.AddEnemy(straggler);
        GameplayManager.MainMenu = false;
        // Up to the frame the last wave leaves, and the one after: enemies register on their first frame.
        Assert.True(RunUntil(() => Gm.AllCanonWavesSent, 10f));
        Assert.False(GameplayManager.EndGame);
        CanonFixture.Seconds(2f);
        Gm.RemoveEnemy(straggler);
        // Iterates over a copy, since RemoveEnemy changes enemiesList and would break a loop over
        // the list itself.
        foreach (var e in Gm.enemiesList.ToArray()) Gm.RemoveEnemy(e);
        // Emptying the list does not end the level by itself; the manager notices it in its next
        // frame, hence the single step before the win is checked.
        Assert.False(GameplayManager.EndGame);
        CanonFixture.Step(1);
        Assert.True(GameplayManager.EndGame);
        Assert.Equal(new[] { (true, GameplayManager.WinReward()) }, _f.ends);
        CanonFixture.Seconds(5f);
        Assert.Single(_f.ends);
    }

    /// <summary>
    /// Tests the condition before each step, so no frame is spent once it holds, and once more
    /// after the last step. It counts 60 frames to the second: 10 s allows 600 steps.
    /// </summary>
    static bool RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            CanonFixture.Step(1);
        }
        return done();
    }
}
