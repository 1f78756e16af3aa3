/*
 * Checks when behaviours get Awake, OnEnable, Start, Update, OnDisable and OnDestroy as objects
 * are built, switched, spawned and destroyed. Small behaviours count or log their calls, and the
 * tests advance frames of 1/60 s by hand and compare. Destroy takes effect at the end of a frame
 * or after a delay, while DestroyImmediate tears the tree down within the call, so what a test may
 * see depends on where its Frames calls stand.
 */
using System.Collections;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Core;

public class LifecycleTests : EngineTestBase
{
    sealed class Finder : Behaviour
    {
        public string lookFor;
        public bool foundInAwake;
        /// <summary>
        /// True only if a marker exists and lookFor is set, which the scene builder does after
        /// AddComponent returns, so Awake has to wait for the builder to finish.
        /// </summary>
        protected override void Awake() => foundInAwake = EngineObject.FindObjectOfType<Marker>() != null && lookFor != null;
    }

    sealed class Marker : Behaviour { }

    sealed class Counter : Behaviour
    {
        public int starts, updates, enables, disables;
        protected override void Start() => starts++;
        protected override void Update() => updates++;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    sealed class Spawner : Behaviour
    {
        public Counter spawned;
        protected override void Update()
        {
            // The check limits it to one child, so the test can follow that child's first frames.
            if (spawned == null) spawned = new GameObject("child").AddComponent<Counter>();
        }
    }

    sealed class Ticker : Behaviour
    {
        public int ticks;
        /// <summary>
        /// Deactivation ends the routine, so each enabling has to start a new one.
        /// </summary>
        protected override void OnEnable() => StartCoroutine(Tick());
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void ObjectsBuiltTogetherFindEachOtherInAwake()
    {
        SceneManager.AddToBuild("s", scene =>
        {
            // The finder is made before the marker, so an Awake run at once would find nothing.
            new GameObject("finder").AddComponent<Finder>().lookFor = "marker";
            new GameObject("marker").AddComponent<Marker>();
        });
        SceneManager.LoadSceneNow("s");
        Assert.True(EngineObject.FindObjectOfType<Finder>().foundInAwake);
    }

    [Fact]
    public void AnObjectCreatedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        var spawner = new GameObject("s").AddComponent<Spawner>();
        // The child appears during this frame's Update, too late for its own Start and Update in
        // the same frame.
        Frames(1);
        Assert.NotNull(spawner.spawned);
        Assert.Equal(0, spawner.spawned.starts);
        Assert.Equal(0, spawner.spawned.updates);
        Frames(1);
        Assert.Equal(1, spawner.spawned.starts);
        Assert.Equal(1, spawner.spawned.updates);
    }

    [Fact]
    public void DeactivationDisablesTheSubtreeAndStopsItsRoutines()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var counter = child.AddComponent<Counter>();
        var ticker = child.AddComponent<Ticker>();
        Frames(3);
        int ticksBefore = ticker.ticks;

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // Only the parent was switched off: the child keeps its own flag and is inactive through
        // the hierarchy.
        Assert.True(child.activeSelf);
        Assert.Equal(1, counter.disables);
        Frames(3);
        Assert.Equal(ticksBefore, ticker.ticks);
        int updates = counter.updates;

        parent.SetActive(true);
        Frames(1);
        // Once when the component was added and once on reactivation.
        Assert.Equal(2, counter.enables);
        Assert.Equal(1, counter.starts); // Start runs once in a lifetime
        Assert.Equal(updates + 1, counter.updates);
        Assert.True(ticker.ticks > ticksBefore); // OnEnable started a new routine
    }

    [Fact]
    public void DisabledBehaviourStillAwakensButGetsNoSteps()
    {
        var go = new GameObject("a");
        // Switched off first, so that enabled can be cleared before Awake and OnEnable get a
        // chance to run.
        go.SetActive(false);
        var c = go.AddComponent<Counter>();
        c.enabled = false;
        go.SetActive(true);
        Frames(2);
        Assert.True(c.awoken);
        Assert.Equal(0, c.enables);
        Assert.Equal(0, c.updates);
        c.enabled = true;
        Frames(1);
        Assert.Equal(1, c.starts);
        Assert.Equal(1, c.updates);
    }

    [Fact]
    public void DestroyedObjectsCompareEqualToNullOnlyAfterTheFrame()
    {
        var go = new GameObject("a");
        var c = go.AddComponent<Counter>();
        EngineObject.Destroy(go);
        Assert.False(go == null);
        Frames(1);
        Assert.True(go == null);
        Assert.True(c == null);
        // The implicit conversion to bool follows the same rule as the comparison with null.
        Assert.False(c);
        Assert.Empty(SceneManager.activeScene.GetRootGameObjects());
    }

    // Notes its teardown, and destroys another tree on the spot from inside it.
    sealed class Teardown : Behaviour
    {
        public List<string> log;
        public GameObject alsoDestroy;
        /// <summary>
        /// Chooses the callback that destroys the other tree, so both phases of a teardown can be
        /// interrupted.
        /// </summary>
        public bool inDisable;
        protected override void OnDisable()
        {
            log.Add("disable " + name);
            if (inDisable && alsoDestroy != null) DestroyImmediate(alsoDestroy);
        }
        protected override void OnDestroy()
        {
            log.Add("destroy " + name);
            if (!inDisable && alsoDestroy != null) DestroyImmediate(alsoDestroy);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADestroyInsideAnotherTearsDownBothTreesWholeAndOnce(bool inDisable)
    {
        var log = new List<string>();
        Teardown Add(GameObject go, GameObject also = null)
        {
            var t = go.AddComponent<Teardown>();
            t.log = log; t.alsoDestroy = also; t.inDisable = inDisable;
            return t;
        }
        var other = new GameObject("other");
        Add(other);
        Add(new GameObject("otherChild").WithParent(other.transform));
        var root = new GameObject("root");
        Add(root, other);
        Add(new GameObject("child").WithParent(root.transform));
        Frames(1);

        EngineObject.DestroyImmediate(root);

        // The inner teardown runs whole where it is asked, and the outer one goes on with its own tree.
        string[] inner = { "disable other", "disable otherChild", "destroy other", "destroy otherChild" };
        // A teardown disables its whole tree, parent first, and then destroys it in the same
        // order. The inner block falls right after the root's own callback and before the child's:
        // after "disable root" when inDisable is true, after "destroy root" otherwise.
        string[] expected = inDisable
            ? new[] { "disable root" }.Concat(inner).Concat(new[] { "disable child", "destroy root", "destroy child" }).ToArray()
            : new[] { "disable root", "disable child", "destroy root" }.Concat(inner).Concat(new[] { "destroy child" }).ToArray();
        Assert.Equal(expected, log);
        Assert.True(root == null && other == null);
        Assert.Empty(SceneManager.activeScene.GetRootGameObjects());
    }

    [Fact]
    public void DestroyWithDelayWaitsScaledSeconds()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // 20 frames are 0.33 s, short of the delay; 12 more make 0.53 s, past it.
        Frames(20);
        Assert.False(go == null);
        Frames(12);
        Assert.True(go == null);
    }

    [Fact]
    public void AFaultInOneBehaviourIsLoggedAndTheFrameGoesOn()
    {
        var errors = new List<string>();
        Debug.Logged += (level, msg) => { if (level == Debug.Level.Error) errors.Add(msg); };
        // Made first, so it updates first, and its exception would keep the good one from updating
        // if the loop did not catch it.
        new GameObject("bad").AddComponent<Throwing>();
        var c = new GameObject("good").AddComponent<Counter>();
        Frames(2);
        Assert.Equal(2, c.updates);
        // One error a frame: the faulty behaviour is not switched off after its first fault.
        Assert.Equal(2, errors.Count);
    }

    sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
