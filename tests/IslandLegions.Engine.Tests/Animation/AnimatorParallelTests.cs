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

    static List<string> Run(int threads, int frames)
    {
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("test");
        Meddler.log = new List<string>();
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        // Nothing is drawn: culled animators have nothing left for their turn unless an event falls in it.
        Application.nothingDrawn = true;
        try
        {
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
        }
        finally { ParallelWork.threads = before; }
    }

    [Fact]
    public void EveryThreadCountSeesAndLeavesWhatTheOneByOneRunDoes()
    {
        var plain = Run(1, 150);
        Assert.Contains(plain, s => s.EndsWith("hit 2")); // the meddling really happened
        Assert.Contains(plain, s => s.Contains(" sees "));
        foreach (int threads in new[] { 2, 4, 7 })
            Assert.Equal(plain, Run(threads, 150));
    }
}
