using System.Numerics;
using System.Text;
using IslandLegions.Engine;
using tumbark.controller;
using Vantor;

namespace IslandLegions.Game.Tests.Castle;

/// <summary>A battle big enough for the engine's parallel passes (units' steps and frames, moves, animators, models, bars) plays the same on any number of threads.</summary>
public class BigBattleThreadsTests
{
    const int PerSide = 160;

    static (string log, int walked) Battle(int threads, int frames)
    {
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        try
        {
            using var rig = new CastleRig();
            Application.nothingDrawn = true;
            var config = rig.Data.gameConfig;
            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            ground.size = new Vector3(200, 1, 200);
            ground.transform.position = new Vector3(0, -0.5f, 0);
            // A camera that keeps moving: every bar faces it anew each frame.
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var units = new List<Character>();
            // Under spawn roots, as in a level: a unit's place is then worked out through its parent, on any thread that asks.
            var army = new GameObject("Army").transform;
            var garrison = new GameObject("Garrison").transform;
            int cols = (int)MathF.Ceiling(MathF.Sqrt(PerSide));
            for (int i = 0; i < PerSide; i++)
            {
                var p = EngineObject.Instantiate(config.mainCharacters[0].main, army);
                var pc = p.GetComponent<PlayerController>();
                pc.state = State.Attack_2;
                pc.id = 0;
                p.GetComponent<Character>().SetPos(new Vector3((i % cols - cols / 2f) * 1.2f, 0, -4f - i / cols * 1.2f), Quaternion.Identity);
                rig.gm.AddPlayer(pc);
                units.Add(p.GetComponent<Character>());
                var e = EngineObject.Instantiate(config.enemyTemplate, garrison);
                e.GetComponent<EnemyController>().state = State.Attack_2;
                e.GetComponent<Character>().SetPos(new Vector3((i % cols - cols / 2f) * 1.2f, 0, 4f + i / cols * 1.2f), Rotations.Euler(0, 180, 0));
                units.Add(e.GetComponent<Character>());
            }
            var start = units.Select(u => u.transform.position).ToArray();
            var sb = new StringBuilder();
            for (int f = 1; f <= frames; f++)
            {
                cam.transform.position = new Vector3(MathF.Sin(f * 0.05f) * 10f, 25f, -30f);
                cam.transform.LookAt(Vector3.Zero);
                rig.Step();
                if (f % 60 != 0) continue;
                sb.Append($"{f}: {rig.gm.playersList.Count} {rig.gm.enemiesList.Count}\n");
                foreach (var u in units)
                {
                    var model = u.CharacterAnim;
                    var info = model != null && model.animator != null ? model.animator.GetCurrentAnimatorStateInfo(0) : default;
                    var bar = u.Controller.characterProcessBar;
                    if (bar != null) sb.Append($"{bar.isShown} {bar.fraction:R} {bar.timeShow:R} {bar.transform.localRotation} ");
                    sb.Append($"{u.gameObject.activeSelf} {u.transform.localPosition} {u.transform.localRotation} {u.Controller.armor} "
                        + $"{model?.transform.localRotation} {info.shortNameHash} {info.normalizedTime:R}\n");
                }
            }
            int walked = units.Where((u, i) => Vector3.Distance(u.transform.position, start[i]) > 0.5f).Count();
            return (sb.ToString(), walked);
        }
        finally { ParallelWork.threads = before; }
    }

    [Fact]
    public void TheBattleIsTheSameOnOneThreadAndOnSeveral()
    {
        var one = Battle(1, 360);
        // The armies met: enough units walked for their moves to be shared, and units died on the way.
        Assert.True(one.walked > PerSide, $"only {one.walked} units walked");
        Assert.Contains("False", one.log);
        Assert.Equal(one.log, Battle(3, 360).log);
        Assert.Equal(one.log, Battle(7, 360).log);
    }
}
