/*
 * Checks the order in which GameLoop calls the steps of behaviours within a frame, between
 * behaviours, and between the main thread and the parallel passes. Small behaviours write what
 * happened to static logs and counters; a test ticks the loop and compares these with the expected
 * sequence. Because the statics outlive a test, they are replaced or cleared before use. Tests
 * that set the global ParallelWork.threads put the old value back in a finally block.
 */
using System.Collections;
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Core;

public class FrameOrderTests : EngineTestBase
{
    sealed class Recorder : Behaviour
    {
        public static List<string> log = new();
        public string id = "r";
        void Add(string what) => log.Add($"{id}.{what}");

        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() { Add("Start"); StartCoroutine(Routine()); }
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");

        /// <summary>
        /// Waits on three points in turn: the next frame after Update, the end of that same frame
        /// after rendering, and the following frame's fixed step after FixedUpdate.
        /// </summary>
        IEnumerator Routine()
        {
            yield return null;
            Add("co.frame");
            yield return WaitForEndOfFrame.Instance;
            Add("co.endOfFrame");
            yield return WaitForFixedUpdate.Instance;
            Add("co.fixed");
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets an empty log.
    /// </summary>
    public FrameOrderTests() => Recorder.log = new List<string>();

    [Fact]
    public void OneFrameRunsTheStepsInTheDocumentedOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        GameLoop.render = () => Recorder.log.Add("render");

        // 0.02 s: exactly one fixed step in the first frame.
        GameLoop.Tick(0.02f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "render" }, Recorder.log);

        Recorder.log.Clear();
        GameLoop.Tick(0.02f);
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.co.frame", "r.LateUpdate", "render", "r.co.endOfFrame" }, Recorder.log);

        Recorder.log.Clear();
        GameLoop.Tick(0.02f);
        Assert.Equal(new[] { "r.FixedUpdate", "r.co.fixed", "r.Update", "r.LateUpdate", "render" }, Recorder.log);

        Recorder.log.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(Recorder.log); // deferred
        // The object still gets its fixed, normal and late update in the frame that destroys it;
        // OnDisable and OnDestroy come after rendering.
        GameLoop.Tick(0.02f);
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "render", "r.OnDisable", "r.OnDestroy" }, Recorder.log);
        Assert.True(go == null);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]   // 60 frames of 1/60 s = 1 s = 50 fixed steps
    [InlineData(0.05f, 20, 50)]
    [InlineData(0.01f, 100, 50)]
    public void FixedStepsAccumulateTime(float dt, int frames, int expectedSteps)
    {
        // Time that does not fill a 0.02 s step is carried over: a 0.05 s frame holds 2.5 steps,
        // so 20 frames make 50, and at 0.01 s it takes two frames to make one.
        new GameObject("a").AddComponent<Recorder>();
        GameLoop.Run(frames, dt);
        Assert.Equal(expectedSteps, Recorder.log.Count(s => s == "r.FixedUpdate"));
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsAndScaledTime()
    {
        new GameObject("a").AddComponent<Recorder>();
        Time.timeScale = 0f;
        GameLoop.Run(30);
        Assert.DoesNotContain("r.FixedUpdate", Recorder.log);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0.5f, Time.unscaledTime, 3);
        Assert.Equal(30, Time.frameCount);
    }

    sealed class Stepper : Behaviour
    {
        public static List<string> log = new();
        protected override void FixedUpdate() => log.Add("f" + name);
        protected override void Update() => log.Add("u" + name);
        protected override void LateUpdate() => log.Add("l" + name);
    }

    [Fact]
    public void BehavioursRunInEnablingOrderAndOneEnabledAgainRunsLast()
    {
        var all = "ABCDEF".Select(c => new GameObject(c.ToString())).ToList();
        foreach (var go in all) go.AddComponent<Stepper>();
        // Runs one frame and returns the names that took the given step, in order. Each call is a
        // frame, so what is switched between two calls happens within one frame.
        string Order(char step)
        {
            Stepper.log.Clear();
            GameLoop.Tick(0.02f);
            return string.Concat(Stepper.log.Where(s => s[0] == step).Select(s => s[1..]));
        }
        Assert.Equal("ABCDEF", Order('u'));

        // B and E stop; E comes back a frame later, D goes off and on within one frame (it keeps its place).
        all[4].SetActive(false);
        all[1].SetActive(false);
        Assert.Equal("ACDF", Order('u'));
        all[4].SetActive(true);
        all[3].SetActive(false);
        all[3].SetActive(true);
        // All three kinds of step must agree, and the order must hold over further frames.
        foreach (char step in "ful") Assert.Equal("ACDFE", Order(step));

        // Stops at both ends, then B back: it goes after the rest.
        all[0].SetActive(false);
        all[4].SetActive(false);
        // This frame drops A and E from the order; without it they would keep their places when
        // switched back on.
        Assert.Equal("CDF", Order('u'));
        all[1].SetActive(true);
        all[0].SetActive(true);
        // B is switched on before A, so B comes first although A was created earlier.
        foreach (char step in "ful") Assert.Equal("CDFBA", Order(step));
        Assert.Equal(5, EngineDiagnostics.registeredBehaviours);
    }

    // A long run of random stops and restarts (some within one frame, some frames later) against a
    // model of the rule: the running ones in enabling order, one restarted after a frame goes last.
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 400)]
    [InlineData(3, 7)]
    public void LongRunsOfStopsAndRestartsKeepTheEnablingOrder(int seed, int count)
    {
        var rng = new System.Random(seed);
        var all = Enumerable.Range(0, count).Select(i => new GameObject(((char)(' ' + 1 + i % 90)).ToString() + i)).ToList();
        foreach (var go in all) go.AddComponent<Stepper>();
        // The model: objects in running order, including those switched off since the last frame,
        // as they have not lost their place yet.
        var listed = new List<GameObject>(all);
        for (int frame = 0; frame < 120; frame++)
        {
            // The upper bound is exclusive: with 7 objects it is 4, so 0 to 3 changes a frame. An
            // object drawn twice can go off and on within the frame.
            int changes = rng.Next(0, count / 3 + 2);
            for (int c = 0; c < changes; c++)
            {
                var go = all[rng.Next(count)];
                bool on = !go.activeSelf;
                go.SetActive(on);
                // Back on while still listed keeps the place; otherwise it goes last.
                if (on && !listed.Contains(go)) listed.Add(go);
            }
            Stepper.log.Clear();
            GameLoop.Tick(0.02f);
            // Objects that are off when the frame runs lose their place, so turning them on later
            // appends them.
            listed.RemoveAll(go => !go.activeSelf);
            var expected = listed.Select(go => "u" + go.name).ToList();
            Assert.Equal(expected, Stepper.log.Where(s => s[0] == 'u').ToList());
            Assert.Equal(expected.Select(e => "l" + e[1..]), Stepper.log.Where(s => s[0] == 'l'));
            Assert.Equal(listed.Count, EngineDiagnostics.registeredBehaviours);
            Assert.Equal(listed.Count, EngineDiagnostics.runningBehaviours);
        }
    }

    sealed class Turner : Behaviour
    {
        public static int updatesSeen, turns, alive;
        public int index;
        public bool afterUpdates;
        protected override void Update() => updatesSeen++;
        protected override void ParallelUpdate()
        {
            // True only if the Update of each enabled object came first, as alive holds their
            // number.
            afterUpdates = updatesSeen == alive;
            // Several threads come through here, so the count is atomic, and it comes before the
            // throw so that failing objects count too.
            Interlocked.Increment(ref turns);
            // With 300 objects this fails for 7, 57, 107, 157, 207 and 257, which then keep their
            // old rotation.
            if (index % 50 == 7) throw new InvalidOperationException("turn " + index);
            transform.localRotation = Rotations.Euler(0, index, 0);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ParallelUpdatesRunAfterEveryUpdateAndLogTheirFaultsInOrder(int threads)
    {
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        var errors = new List<string>();
        // Kept in a variable so that the finally block can remove this same handler.
        Action<Debug.Level, string> log = (level, m) => { if (level == Debug.Level.Error) errors.Add(m); };
        Debug.Logged += log;
        try
        {
            var turners = Enumerable.Range(0, 300).Select(i =>
            {
                var t = new GameObject("t" + i).AddComponent<Turner>();
                t.index = i;
                return t;
            }).ToList();
            // A disabled behaviour must be left out of the pass, hence 299 of 300.
            turners[10].enabled = false;
            Turner.alive = 299;
            Turner.updatesSeen = Turner.turns = 0;
            var versions = turners.Select(t => t.transform.version).ToList();
            GameLoop.Tick(0.02f);

            Assert.Equal(299, Turner.turns);
            Assert.All(turners.Where(t => t.enabled), t => Assert.True(t.afterUpdates));
            for (int i = 0; i < turners.Count; i++)
            {
                bool turned = i != 10 && i % 50 != 7;
                // The version is the proof of a write: object 0 is turned to the identity, so its
                // value stays the same but its version must change.
                Assert.Equal(turned, versions[i] != turners[i].transform.version);
                Assert.Equal(turned ? Quaternion.Normalize(Rotations.Euler(0, i, 0)) : Quaternion.Identity, turners[i].transform.localRotation);
            }
            var expected = Enumerable.Range(0, 300).Where(i => i % 50 == 7).Select(i => "turn " + i).ToList();
            // Faults must be logged in object order and not in the order in which threads reach
            // them.
            Assert.Equal(expected, errors.Select(m => System.Text.RegularExpressions.Regex.Match(m, @"turn \d+").Value));
        }
        finally
        {
            Debug.Logged -= log;
            ParallelWork.threads = before;
        }
    }

    // Each parallel pass that comes before its steps: it runs before any of them, and each step finds what its pass wrote.
    sealed class Preparer : Behaviour
    {
        // Index 0: fixed steps, 1: updates.
        public static readonly int[] runs = new int[2];
        public readonly int[] pending = new int[2], found = new int[2];
        public int early;
        /// <summary>
        /// A step adds 150 to runs, one for each object the test makes, so a remainder means that
        /// some object has already taken the step this pass should precede.
        /// </summary>
        void Ahead(int k)
        {
            if (Volatile.Read(ref runs[k]) % 150 != 0) Interlocked.Increment(ref early);
            pending[k]++;
        }
        /// <summary>
        /// Takes over what the pass left and empties it, so a value still in pending shows a pass
        /// without its step.
        /// </summary>
        void Step(int k)
        {
            runs[k]++;
            found[k] += pending[k];
            pending[k] = 0;
        }
        protected override void ParallelFixedUpdate() => Ahead(0);
        protected override void FixedUpdate() => Step(0);
        protected override void ParallelEarlyUpdate() => Ahead(1);
        protected override void Update() => Step(1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void PassesAheadOfTheirStepsRunBeforeAnyOfThemAndTheStepsFindWhatTheyWrote(int threads)
    {
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        try
        {
            var steppers = Enumerable.Range(0, 150).Select(i => new GameObject("s" + i).AddComponent<Preparer>()).ToList();
            Array.Clear(Preparer.runs);
            GameLoop.Tick(0.02f); // Start runs first: then the step
            GameLoop.Tick(0.04f); // two steps in one frame
            // No fixed step falls in this frame, so the pass ahead of it must not run either, or
            // pending[0] would stay at 1.
            GameLoop.Tick(0.01f); // none
            // One, two and no fixed steps make 3, and three frames make 3 updates: 3 * 150 = 450
            // for both.
            Assert.Equal(new[] { 450, 450 }, Preparer.runs);
            Assert.All(steppers, s => Assert.Equal((3, 3, 0, 0, 0), (s.found[0], s.found[1], s.pending[0], s.pending[1], s.early)));
        }
        finally { ParallelWork.threads = before; }
    }

    sealed class Hider : Behaviour
    {
        public static int lates;
        public static List<string> followUps = new();
        public int index;
        public bool afterLates;
        protected override void LateUpdate() => lates++;
        /// <summary>
        /// Returning true asks for AfterParallelLateUpdate on this object; every third one does.
        /// The 200 must match the number of objects in the test.
        /// </summary>
        protected override bool ParallelLateUpdate()
        {
            afterLates = lates == 200;
            return index % 3 == 0;
        }
        // On the main thread: switching objects off is allowed here.
        protected override void AfterParallelLateUpdate()
        {
            followUps.Add(name);
            gameObject.SetActive(false);
        }
    }

    [Fact]
    public void ParallelLateUpdatesRunAfterEveryLateUpdateAndTheirFollowUpsRunInOrderOnTheMainThread()
    {
        int before = ParallelWork.threads;
        ParallelWork.threads = 4;
        try
        {
            var hiders = Enumerable.Range(0, 200).Select(i =>
            {
                var h = new GameObject("h" + i).AddComponent<Hider>();
                h.index = i;
                return h;
            }).ToList();
            Hider.lates = 0;
            Hider.followUps.Clear();
            GameLoop.Tick(0.02f);
            Assert.All(hiders, h => Assert.True(h.afterLates));
            // 0, 3 and so on up to 198: 67 objects hide themselves, so 133 stay active.
            var third = Enumerable.Range(0, 200).Where(i => i % 3 == 0).ToList();
            Assert.Equal(third.Select(i => "h" + i), Hider.followUps);
            Assert.Equal(200 - third.Count, hiders.Count(h => h.gameObject.activeSelf));
        }
        finally { ParallelWork.threads = before; }
    }
}
