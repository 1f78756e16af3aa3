using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.Tests.Core;

namespace IslandLegions.Engine.Tests.Animation;

/// <summary>
/// Many animators are advanced ahead on several threads; events of earlier ones reach later ones
/// before their turn. Whatever the thread count, every run must see and leave what the plain
/// one-by-one run does.
/// </summary>
public class AnimatorParallelTests : EngineTestBase
{
    const int Count = AnimatorSystem.ParallelFrom + 44;

    sealed class Meddler : Behaviour
    {
        public static List<string> log;
        public Animator victim;
        public int kind;

        // The hit frame: do something to a later animator, or to itself.
        public void Hit()
        {
            var v = victim;
            switch (kind % 8)
            {
                case 0: v.SetTrigger("go"); break;
                case 1: v.Play("B"); break;
                case 2: v.gameObject.SetActive(false); break;
                case 3: log.Add($"{name} sees {v.name} at {v.GetCurrentAnimatorStateInfo(0).normalizedTime:R} {v.GetBool("flag")}"); break;
                case 4: v.speed = 0.5f + (kind % 3) * 0.75f; break;
                case 5: v.SetBool("flag", !v.GetBool("flag")); break;
                case 6: GetComponent<Animator>().SetTrigger("go"); break;
                default: v.fireEvents = !v.fireEvents; break;
            }
            log.Add($"{name} hit {kind % 8}");
        }

        public void Step() => log.Add($"{name} step");
    }

    static AnimatorController Controller()
    {
        var c = new AnimatorController("crowd");
        c.AddParameter("flag", AnimatorControllerParameterType.Bool);
        c.AddParameter("go", AnimatorControllerParameterType.Trigger);
        var idle = new AnimationClip("idle", 0.7f, true);
        idle.AddEvent(0.3f, "Hit");
        var attack = new AnimationClip("attack", 0.4f, false);
        attack.AddEvent(0.1f, "Step");
        attack.AddEvent(0.35f, "Hit");
        var a = c.AddState("A", idle, "Idle");
        var b = c.AddState("B", attack, "Attack");
        a.AddTransition(b).If("go").Duration(0.1f);
        a.AddTransition(b).If("flag").Duration(0f);
        b.AddTransition(a).ExitTime(1f).Duration(0.05f);
        return c;
    }

    // A fresh scene built and run by body on that many threads; what it logged.
    static List<string> OnThreads(int threads, Func<List<string>> body)
    {
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("test");
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        try { return body(); }
        finally { ParallelWork.threads = before; }
    }

    static List<string> Run(int threads, int frames) => OnThreads(threads, () =>
    {
        Meddler.log = new List<string>();
        // Nothing is drawn: culled animators have nothing left for their turn unless an event falls in it.
        Application.nothingDrawn = true;
        var controller = Controller();
        var rng = new System.Random(3);
        var animators = new List<Animator>();
        var meddlers = new List<Meddler>();
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("f" + i);
            meddlers.Add(go.AddComponent<Meddler>());
            var an = go.AddComponent<Animator>();
            an.runtimeAnimatorController = controller;
            an.speed = 0.6f + (float)rng.NextDouble();
            if (i % 4 != 0) an.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
            animators.Add(an);
        }
        for (int i = 0; i < Count; i++)
        {
            meddlers[i].kind = rng.Next(1000);
            // Mostly a later animator (its turn still to come), sometimes an earlier one.
            meddlers[i].victim = animators[rng.Next(4) == 0 ? rng.Next(Count) : Math.Min(Count - 1, i + 1 + rng.Next(40))];
        }
        for (int f = 0; f < frames; f++)
        {
            GameLoop.Tick(1f / 60f);
            // Those switched off come back a little later, at the end of the order.
            if (f % 7 == 0)
                foreach (var an in animators)
                    if (!an.gameObject.activeSelf) an.gameObject.SetActive(true);
        }
        var log = Meddler.log;
        foreach (var an in animators)
        {
            var info = an.GetCurrentAnimatorStateInfo(0);
            log.Add($"{an.name} {an.gameObject.activeSelf} {info.shortNameHash} {info.normalizedTime:R} {an.IsInTransition(0)} {an.GetBool("flag")} {an.GetBool("go")}");
        }
        return log;
    });

    // The one-by-one run, where what the fixture is for really happened, then each thread count's the same.
    static void LikeOneByOne(Func<int, List<string>> run, int[] threadCounts, params Predicate<string>[] happened)
    {
        var plain = run(1);
        foreach (var h in happened) Assert.Contains(plain, h);
        foreach (int threads in threadCounts) Assert.Equal(plain, run(threads));
    }

    [Fact]
    public void EveryThreadCountSeesAndLeavesWhatTheOneByOneRunDoes() =>
        LikeOneByOne(t => Run(t, 150), new[] { 2, 4, 7 }, s => s.EndsWith("hit 2"), s => s.Contains(" sees "));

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

    // A crowd of figures on several threads writes its poses together at the end of the pass. Whatever reads or
    // changes a figure in the pass (its own foot-step receiver, another figure's receiver rebinding or replaying
    // it, a clip player moving one of its bones) must see and leave what the one-by-one run does, to the bit.
    const int FigureCount = AnimatorSystem.ParallelFrom + 60;

    static List<string> RunFigures(int threads, int frames) => OnThreads(threads, () =>
    {
        Walker.log = new List<string>();
        Application.nothingDrawn = false;
        var rng = new System.Random(5);
        // A clip player nods the head of every tenth figure, in the pass right after its animator.
        var nod = new AnimationClip("nod", 0.5f, true);
        nod.AddCurve(HumanoidRig.Head, AnimatedProperty.LocalRotation)
            .Key(0f, Rotations.Euler(0, 0, 0)).Key(0.25f, Rotations.Euler(20, 0, 0)).Key(0.5f, Rotations.Euler(0, 0, 0));
        var animators = new List<Animator>();
        var walkers = new List<Walker>();
        for (int i = 0; i < FigureCount; i++)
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
        for (int i = 0; i < FigureCount; i++)
        {
            walkers[i].kind = rng.Next(1000);
            // Mostly an earlier figure (its pose written last in the pass), sometimes a later one.
            walkers[i].victim = animators[rng.Next(4) == 0 ? rng.Next(FigureCount) : Math.Max(0, i - 1 - rng.Next(40))];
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
    });

    [Fact]
    public void FiguresOnEveryThreadCountPoseReadAndLeaveWhatTheOneByOneRunDoes() =>
        LikeOneByOne(t => RunFigures(t, 120), new[] { 2, 4 }, s => s.Contains(" foot "), s => s.Contains(" sees "));
}
