using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.Tests.Core;

namespace IslandLegions.Engine.Tests.Animation;

/// <summary>
/// A big crowd of figures on several threads writes its poses together at the end of the animation
/// pass. Whatever reads or changes a figure in the pass (its own foot-step receiver, another figure's
/// receiver rebinding or replaying it, a clip player moving one of its bones) must see and leave what
/// the one-by-one run does, to the bit.
/// </summary>
public class FigurePoseOrderTests : EngineTestBase
{
    const int Count = AnimatorSystem.ParallelFrom + 60;

    sealed class Walker : Behaviour
    {
        public static List<string> log;
        public Animator victim;
        public int kind;
        Transform _foot;

        protected override void Awake() => _foot = transform.FindDeep(HumanoidRig.FootL);

        // Where the foot is as the step lands, then something done to another figure.
        void LeftFootStepEvent()
        {
            log.Add($"{name} foot {Bits(_foot.position)}");
            switch (kind % 4)
            {
                case 0: victim.Rebind(); break;
                case 1: victim.Play(FigureClips.IdleName, 0, 0.25f); break;
                case 2: log.Add($"{name} sees {victim.name} hips {Bits(victim.transform.FindDeep(HumanoidRig.Hips).localPosition)}"); break;
                default: victim.SetFloat("HorizontalSpeed", 0f); break;
            }
        }

        void RightFootStepEvent() => log.Add($"{name} right {Bits(_foot.localRotation)}");
    }

    static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x}/{BitConverter.SingleToInt32Bits(v.Y):x}/{BitConverter.SingleToInt32Bits(v.Z):x}";
    static string Bits(Quaternion q) => $"{Bits(new Vector3(q.X, q.Y, q.Z))}/{BitConverter.SingleToInt32Bits(q.W):x}";

    static List<string> Run(int threads, int frames)
    {
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("test");
        Walker.log = new List<string>();
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        Application.nothingDrawn = false;
        try
        {
            var rng = new System.Random(5);
            // A clip player nods the head of every tenth figure, in the pass right after its animator.
            var nod = new AnimationClip("nod", 0.5f, true);
            nod.AddCurve(HumanoidRig.Head, AnimatedProperty.LocalRotation)
                .Key(0f, Rotations.Euler(0, 0, 0)).Key(0.25f, Rotations.Euler(20, 0, 0)).Key(0.5f, Rotations.Euler(0, 0, 0));
            var animators = new List<Animator>();
            var walkers = new List<Walker>();
            for (int i = 0; i < Count; i++)
            {
                var go = new GameObject("f" + i);
                go.transform.position = new Vector3(i % 20, 0, i / 20);
                HumanoidRig.Build(go);
                walkers.Add(go.AddComponent<Walker>());
                var an = go.AddComponent<Animator>();
                an.runtimeAnimatorController = FigureController.Shared;
                an.speed = 0.7f + (float)rng.NextDouble();
                an.SetFloat("HorizontalSpeed", 1f);
                animators.Add(an);
                if (i % 10 != 0) continue;
                var player = go.AddComponent<LegacyAnimation>();
                player.AddClip(nod);
                player.Play("nod");
            }
            for (int i = 0; i < Count; i++)
            {
                walkers[i].kind = rng.Next(1000);
                // Mostly an earlier figure (its pose written last in the pass), sometimes a later one.
                walkers[i].victim = animators[rng.Next(4) == 0 ? rng.Next(Count) : Math.Max(0, i - 1 - rng.Next(40))];
            }
            for (int f = 0; f < frames; f++)
            {
                GameLoop.Tick(1f / 60f);
                if (f % 40 == 20) foreach (var an in animators) an.SetFloat("HorizontalSpeed", 1f);
            }
            var log = Walker.log;
            foreach (var an in animators)
                foreach (var t in an.GetComponentsInChildren<Transform>())
                    log.Add($"{an.name} {t.name} {Bits(t.localPosition)} {Bits(t.localRotation)} {Bits(t.position)}");
            return log;
        }
        finally { ParallelWork.threads = before; }
    }

    [Fact]
    public void EveryThreadCountPosesReadsAndLeavesWhatTheOneByOneRunDoes()
    {
        var plain = Run(1, 120);
        Assert.Contains(plain, s => s.Contains(" foot "));  // the steps really landed
        Assert.Contains(plain, s => s.Contains(" sees "));
        foreach (int threads in new[] { 2, 4 })
            Assert.Equal(plain, Run(threads, 120));
    }
}
