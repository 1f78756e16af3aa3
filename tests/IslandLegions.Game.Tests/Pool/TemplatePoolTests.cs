/*
 * Tests the template pool: Spawn takes an idle copy of a template or makes a new one, and Recycle
 * puts the copy back, or destroys it if the template has no pool. The constructor resets the
 * engine and the recorded pool, opens a fresh scene and builds _model, and xUnit repeats this for
 * each test. The small behaviours Counter, Extra and PoseProbe report when a copy wakes, which
 * component was handed back and where the copy stood at that moment.
 */
using System.Numerics;
using FennickPackage;
using IslandLegions.Engine;
using Pool = FennickPackage.ObjectPool;

namespace IslandLegions.Game.Tests.Pooling;

public class TemplatePoolTests : IDisposable
{
    /// <summary>
    /// The template most tests spawn from: a Counter to watch its life cycle and a child, so that
    /// copies are made of a small hierarchy.
    /// </summary>
    readonly GameObject _model;

    public TemplatePoolTests()
    {
        EngineRuntime.Reset();
        PoolReset.Reset();
        Debug.WriteToConsole = false;
        SceneManager.CreateEmptyScene("pool");
        _model = GameObject.CreateTemplate("model");
        _model.AddComponent<Counter>();
        new GameObject("hat").WithParent(_model.transform);
    }

    public void Dispose() => PoolReset.Reset();

    /// <summary>Counts its life-cycle steps, to see what a spawn or recycle wakes.</summary>
    sealed class Counter : Behaviour
    {
        /// <summary>
        /// Public fields are copied from the template, so a pooled copy reads zero only while
        /// neither the template nor the copy has been woken.
        /// </summary>
        public int awakes, enables, disables;
        protected override void Awake() => awakes++;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    /// <summary>
    /// Put twice on one template, with mark telling the two components apart.
    /// </summary>
    sealed class Extra : Behaviour { public int mark; }

    /// <summary>
    /// Runs one frame of a sixtieth of a second. Destroy takes effect at the end of a frame, so a
    /// test must tick before it can tell a destroyed object from one that was kept.
    /// </summary>
    static void EndFrame() => GameLoop.Tick(1f / 60f);

    [Fact]
    public void Without_a_pool_spawn_creates_and_recycle_destroys()
    {
        var parent = new GameObject("unit").At(new Vector3(10f, 0f, 0f));
        var obj = _model.Spawn(parent.transform, new Vector3(0f, 1f, 0f));
        Assert.Same(parent.transform, obj.transform.parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), obj.transform.localPosition);
        Assert.True(obj.activeInHierarchy);
        // _model has no pool here, so Spawn makes a plain copy and records nothing about it; that
        // is also why Recycle below destroys it.
        Assert.False(obj.IsSpawned());
        Assert.Equal(0, _model.CountSpawned());

        obj.Recycle();
        EndFrame();
        // The engine's == operator treats a destroyed object as null although the reference is
        // still set. Assert.Null would look at the reference itself and fail.
        Assert.True(obj == null);
        Assert.Equal(0, Pool.CountAllPooled());
    }

    [Fact]
    public void A_pool_of_two_serves_three_spawns_and_keeps_three_after_three_recycles()
    {
        _model.CreatePool(2);
        // This list has to be a snapshot: it is indexed further down, after the spawns have
        // emptied the pool.
        var pooled = _model.GetPooled();
        Assert.Equal(2, pooled.Count);
        Assert.All(pooled, p => Assert.False(p.activeSelf));
        Assert.All(pooled, p => Assert.Same(Pool.instance.transform, p.transform.parent));
        Assert.All(pooled, p => Assert.Equal(0, p.GetComponent<Counter>().awakes)); // never woken while idle
        Assert.True(_model.activeSelf); // the template's flag is restored

        // The first two spawns use up the idle copies and the third has to make a new one, so the
        // counts go from 2 idle and 0 spawned to 0 idle and 3 spawned.
        var spawned = new[] { _model.Spawn(), _model.Spawn(), _model.Spawn() };
        Assert.Same(pooled[0], spawned[0]); // oldest idle first
        Assert.Same(pooled[1], spawned[1]);
        Assert.DoesNotContain(spawned[2], pooled);
        Assert.All(spawned, s => Assert.True(s.activeInHierarchy && s.IsSpawned()));
        Assert.Equal((0, 3), (_model.CountPooled(), _model.CountSpawned()));

        foreach (var s in spawned) s.Recycle();
        // The tick gives any pending Destroy the chance to act, so finding all three alive proves
        // that they were kept. The third copy joins the pool as well, which therefore grows from 2
        // to 3.
        EndFrame();
        Assert.All(spawned, s => Assert.False(s == null));
        Assert.Equal((3, 0), (_model.CountPooled(), _model.CountSpawned()));
        Assert.All(spawned, s => Assert.False(s.activeSelf || s.IsSpawned()));
    }

    [Fact]
    public void Creating_a_pool_twice_does_nothing_even_with_a_larger_size()
    {
        _model.CreatePool(1);
        _model.CreatePool(5);
        // A null template must be ignored without an exception; the total of 1 below shows that it
        // added nothing.
        Pool.CreatePool(null, 3);
        Assert.Equal(1, _model.CountPooled());
        Assert.Equal(1, Pool.CountAllPooled());
    }

    [Fact]
    public void An_inactive_template_stays_inactive_after_its_pool_is_filled()
    {
        var sceneTemplate = new GameObject("scene template");
        sceneTemplate.SetActive(false);
        sceneTemplate.CreatePool(2);
        Assert.False(sceneTemplate.activeSelf);
        // A copy of an inactive template starts out inactive, so Spawn has to switch it on itself.
        var obj = sceneTemplate.Spawn();
        Assert.True(obj.activeInHierarchy);
    }

    [Fact]
    public void Spawn_poses_locally_under_the_parent_and_wakes_a_pooled_instance()
    {
        _model.CreatePool(1);
        var parent = new GameObject("unit").At(new Vector3(5f, 0f, 0f));
        // The parent is both moved and turned, so a pose applied in world space by mistake would
        // not give the expected local values.
        parent.transform.localRotation = Rotations.Euler(0f, 90f, 0f);
        var rot = Rotations.Euler(0f, 30f, 0f);
        var obj = _model.Spawn(parent.transform, new Vector3(0f, 2f, 1f), rot);
        Assert.Same(parent.transform, obj.transform.parent);
        Assert.Equal(new Vector3(0f, 2f, 1f), obj.transform.localPosition);
        // Compared by angle with a small tolerance, as quaternion arithmetic on floats need not
        // return the exact components.
        Assert.True(Rotations.Angle(rot, obj.transform.localRotation) < 0.01f);
        var counter = obj.GetComponent<Counter>();
        // Filling the pool woke nothing, so the first spawn brings both the one Awake and the
        // first OnEnable.
        Assert.Equal((1, 1), (counter.awakes, counter.enables));

        obj.Recycle();
        Assert.Equal(1, counter.disables);
        var again = _model.Spawn(new Vector3(1f, 0f, 0f)); // no parent: world pose, a root again
        Assert.Same(obj, again);
        Assert.Null(again.transform.parent);
        Assert.Equal(new Vector3(1f, 0f, 0f), again.transform.position);
        // The copy was last turned by 30 degrees; a spawn without a rotation must set identity,
        // not leave the old value in place.
        Assert.Equal(Quaternion.Identity, again.transform.localRotation);
        // Awake runs once in the life of a copy, while OnEnable runs again at each spawn: 1 and 2
        // after the second one.
        Assert.Equal((1, 2), (counter.awakes, counter.enables));
    }

    [Fact]
    public void A_new_instance_is_posed_before_it_wakes()
    {
        var seen = PoseProbe.seen;
        // The list is static and would otherwise keep poses from an earlier use.
        seen.Clear();
        var template = GameObject.CreateTemplate("probe");
        template.AddComponent<PoseProbe>();
        // A size of 0 registers the template without any idle copy, so the spawn below is forced
        // to make a new one.
        template.CreatePool(0);
        var parent = new GameObject("p").At(new Vector3(3f, 0f, 0f));
        var obj = template.Spawn(parent.transform, new Vector3(0f, 0f, 4f));
        Assert.Single(seen);
        // The parent at (3, 0, 0) plus the local offset (0, 0, 4) gives (3, 0, 4). Had Awake run
        // before the copy was parented and placed, another position would have been recorded.
        Assert.Equal(new Vector3(3f, 0f, 4f), seen[0]);
        Assert.Equal(new Vector3(0f, 0f, 4f), obj.transform.localPosition);
    }

    sealed class PoseProbe : Behaviour
    {
        public static readonly List<Vector3> seen = new(); // a list field would be copied with the template
        protected override void Awake() => seen.Add(transform.position);
    }

    [Fact]
    public void Destroyed_idle_instances_are_skipped_when_spawning()
    {
        _model.CreatePool(3);
        var idle = _model.GetPooled();
        // Destroyed behind the pool's back, so its idle list still refers to them. Spawn must pass
        // over both dead entries and return the third copy.
        EngineObject.DestroyImmediate(idle[0]);
        EngineObject.DestroyImmediate(idle[1]);
        var obj = _model.Spawn();
        Assert.Same(idle[2], obj);
        var fresh = _model.Spawn();
        Assert.True(fresh != null && fresh.IsSpawned());
        Assert.Equal(0, _model.CountPooled());
    }

    [Fact]
    public void Recycling_twice_keeps_one_idle_copy()
    {
        _model.CreatePool(0);
        var obj = _model.Spawn();
        obj.Recycle();
        // The copy is idle by now. Recycle destroys objects that no pool knows, so a repeated call
        // must recognise an idle copy, neither destroying it nor filing it again.
        obj.Recycle();
        obj.Recycle(_model);
        EndFrame();
        Assert.False(obj == null);
        Assert.Equal(1, _model.CountPooled());
        Assert.Same(obj, _model.Spawn());
        // With the one idle entry taken, the next spawn has to be another object; a double entry
        // would hand obj to two users.
        Assert.True(_model.Spawn() != obj);
    }

    [Fact]
    public void Recycle_all_and_destroy_all_act_per_template()
    {
        var other = GameObject.CreateTemplate("other");
        _model.CreatePool(0);
        other.CreatePool(0);
        var a = new[] { _model.Spawn(), _model.Spawn() };
        var b = new[] { other.Spawn(), other.Spawn(), other.Spawn() };

        _model.RecycleAll();
        Assert.Equal((2, 0), (_model.CountPooled(), _model.CountSpawned()));
        Assert.Equal(3, other.CountSpawned());
        // Appending keeps the one element already in the list, so 1 + 3 = 4. The call after it
        // reuses the same list without appending, which clears it first and gives 3.
        var spawned = other.GetSpawned(new List<GameObject> { a[0] }, appendList: true);
        Assert.Equal(4, spawned.Count);
        Assert.Equal(3, other.GetSpawned(spawned).Count);

        // These copies are all in use, so DestroyAll has to reach the spawned ones and not just
        // the idle ones.
        other.DestroyAll();
        EndFrame();
        Assert.All(b, x => Assert.True(x == null));
        Assert.Equal((0, 0), (other.CountPooled(), other.CountSpawned()));
        Assert.All(a, x => Assert.False(x == null));

        _model.Spawn();
        Pool.RecycleAll();
        // The spawn above took one of the two idle copies of _model and the static RecycleAll
        // brought it back. The other template has none left, so the total is 2.
        Assert.Equal(2, Pool.CountAllPooled());
        _model.DestroyPooled();
        EndFrame();
        Assert.All(a, x => Assert.True(x == null));
        Assert.NotNull(_model.Spawn()); // still registered, so the spawn is recorded
        Assert.Equal(1, _model.CountSpawned());
    }

    [Fact]
    public void Component_forms_return_the_same_component_on_the_new_instance()
    {
        var template = GameObject.CreateTemplate("twin");
        template.AddComponent<Extra>().mark = 1;
        // A second component of the same type: a plain GetComponent on the copy would find the
        // first, with mark 1, so the pool must match the component by its place on the object.
        var second = template.AddComponent<Extra>();
        second.mark = 2;
        second.CreatePool(1);
        Extra spawned = second.Spawn(new Vector3(0f, 3f, 0f));
        Assert.Equal(2, spawned.mark);
        Assert.NotSame(second, spawned);
        Assert.True(spawned.IsSpawned());
        Assert.Equal(1, second.CountSpawned());
        Assert.Single(second.GetSpawned());
        spawned.Recycle();
        Assert.Single(second.GetPooled());
    }

    [Fact]
    public void The_shared_pool_is_found_or_created_and_replaced_after_a_scene_change()
    {
        var created = Pool.instance;
        Assert.Equal("ObjectPool", created.gameObject.name);
        Assert.Same(created, Pool.instance);
        _model.CreatePool(2);

        // Destroys the pool object with its scene while the static reference still points to it.
        // The next read of instance must notice that and search the new scene before making
        // another.
        SceneManager.CreateEmptyScene("level 2");
        var placed = new GameObject("placed pool").AddComponent<Pool>();
        Assert.Same(placed, Pool.instance);
        Assert.Equal(0, _model.CountPooled()); // the old pool and its instances went with the scene

        PoolReset.Reset(); // forget the recorded pool: the scene's own is found
        Assert.Same(placed, Pool.instance);
    }

    /// <summary>
    /// Each total of 3 is 2 copies of _model plus 1 of the second template; entries from the empty
    /// one onwards add nothing.
    /// </summary>
    public static TheoryData<Pool.StartupPoolMode, int, int, int> StartupModes() => new()
    {
        // mode, pooled after creation, after the first frame, after the manual call
        { Pool.StartupPoolMode.OnCreation, 3, 3, 3 },
        { Pool.StartupPoolMode.OnFirstFrame, 0, 3, 3 },
        { Pool.StartupPoolMode.CallManually, 0, 0, 3 },
    };

    [Theory, MemberData(nameof(StartupModes))]
    public void Startup_pools_are_created_once_when_the_mode_says_up_to_the_first_empty_entry(
        Pool.StartupPoolMode mode, int afterCreation, int afterFrame, int afterCall)
    {
        var other = GameObject.CreateTemplate("other");
        var late = GameObject.CreateTemplate("after the gap");
        var setup = GameObject.CreateTemplate("pool setup");
        var config = setup.AddComponent<Pool>();
        config.startupPoolMode = mode;
        config.startupPools = new[]
        {
            new Pool.StartupPool { template = _model, size = 2 },
            new Pool.StartupPool { template = other, size = 1 },
            new Pool.StartupPool { template = null, size = 4 },
            new Pool.StartupPool { template = late, size = 4 },
        };

        // The settings are made on the template first, because the copy wakes inside Instantiate
        // and reads its mode and list there.
        var pool = EngineObject.Instantiate(setup).GetComponent<Pool>();
        Assert.Same(pool, Pool.instance);
        Assert.Equal(afterCreation, Pool.CountAllPooled());
        EndFrame();
        Assert.Equal(afterFrame, Pool.CountAllPooled());
        Pool.CreateStartupPools();
        // The second call must change nothing, and in the first two modes neither call may, since
        // the pools already exist.
        Pool.CreateStartupPools();
        Assert.Equal(afterCall, Pool.CountAllPooled());
        Assert.Equal((2, 1, 0), (_model.CountPooled(), other.CountPooled(), late.CountPooled()));
    }
}
