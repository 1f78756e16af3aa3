/*
 * Runs the same seeded battle twice, on one thread and on six, and requires identical results.
 * Battle sets up two facing blocks of units without the menu or a track, steps a fixed number of
 * frames and returns the final state as text together with the survivors and the number of units
 * that moved. The test first checks that a real fight took place, since two idle crowds would
 * match as well.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Units;

/// <summary>A battle of shipped unit bodies big enough for the engine to share its moves, animators and model passes between threads.</summary>
public class CrowdBattleTests
{
    const int PerSide = 160;

    /// <summary>
    /// The state text has one entry per unit in the order of creation, so equal strings mean that
    /// every unit ended alike.
    /// </summary>
    static (string state, int army, int enemies, int walked) Battle(int threads)
    {
        using var h = new GameHarness(seed: 5, start: false);
        // The thread count is shared by the whole process, so the old value is kept and put back
        // in the finally block even if the battle throws.
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        try
        {
            SceneManager.CreateEmptyScene("crowd-battle");
            new GameObject("DataManager").AddComponent<DataManager>();
            var template = GameObject.CreateTemplate("gm");
            template.AddComponent<GameplayManager>().mode = Mode.Canon; // no track
            var gm = EngineObject.Instantiate(template).GetComponent<GameplayManager>();
            // Switched to Run only after the manager exists, so the units fight under the normal
            // mode although no track was built.
            gm.mode = Mode.Run;
            gm._playerInput = new GameObject("input").AddComponent<PlayerInput>();
            GameplayManager.MainMenu = false;
            GameplayManager.Run = true;
            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            ground.size = new Vector3(200, 1, 200);
            ground.transform.position = new Vector3(0, -0.5f, 0);
            var config = DataManager.Instance.gameConfig;
            var units = new List<Character>();
            // The square root of 160 rounds up to 13 columns. That fills 12 rows of 13 and leaves
            // 4 units in the last.
            int cols = (int)MathF.Ceiling(MathF.Sqrt(PerSide));
            for (int i = 0; i < PerSide; i++)
            {
                var p = EngineObject.Instantiate(config.mainCharacters[0].main);
                var pc = p.GetComponent<PlayerController>();
                pc.state = State.Attack_2;
                var c = p.GetComponent<Character>();
                // Rows run backwards from Z -4, while the enemies' rows run from 4 the other way
                // and face them, so the front lines start 8 apart.
                c.SetPos(new Vector3((i % cols - cols / 2f) * 1.2f, 0, -4f - (i / cols) * 1.2f), Quaternion.Identity);
                gm.AddPlayer(pc);
                units.Add(c);
                var e = EngineObject.Instantiate(config.enemyTemplate);
                e.GetComponent<EnemyController>().state = State.Attack_2;
                var ec = e.GetComponent<Character>();
                ec.SetPos(new Vector3((i % cols - cols / 2f) * 1.2f, 0, 4f + (i / cols) * 1.2f), Rotations.Euler(0, 180, 0));
                units.Add(ec);
            }
            // Start positions are taken after placement and before the first step, so walked
            // measures movement made in the battle alone.
            var start = units.Select(u => u.transform.position).ToArray();
            h.Step(360);
            var sb = new System.Text.StringBuilder();
            int walked = 0;
            for (int i = 0; i < units.Count; i++)
            {
                var u = units[i];
                var p = u.transform.position;
                if (Vector3.Distance(p, start[i]) > 0.5f) walked++;
                // Positions are written as raw float bits, so a difference in the last bit fails
                // the comparison where rounded text would hide it.
                sb.Append($"{u.gameObject.activeSelf}:{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)},{u.IsGrounded};");
            }
            return (sb.ToString(), gm.playersList.Count, gm.enemiesList.Count, walked);
        }
        finally { ParallelWork.threads = before; }
    }

    [Fact]
    public void ABigBattleEndsTheSameOnOneThreadAndOnSeveral()
    {
        var one = Battle(1);
        var many = Battle(6);
        // The armies met: units walked and some fell.
        Assert.True(one.walked > PerSide, $"only {one.walked} units walked");
        Assert.True(one.army + one.enemies < 2 * PerSide, "nobody fell");
        Assert.Equal(one.army, many.army);
        Assert.Equal(one.enemies, many.enemies);
        Assert.Equal(one.state, many.state);
    }
}
