/*
 * Checks that instantiating a template gives an independent copy of its object tree. Templates are
 * built with CreateTemplate and stay inert; EngineObject.Instantiate makes a running object from
 * them. References to something inside the tree must point at the matching part of the copy,
 * references to the outside stay as they are, and arrays, lists, dictionaries and serializable
 * data are duplicated. How to copy a type is worked out once per process and may be prepared ahead
 * through EngineRuntime.PrepareType, so the tests cover both ways.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Core;

public class InstantiateTests : EngineTestBase
{
    /// <summary>
    /// Plain data with a list inside, to show that copying goes down more than one level.
    /// </summary>
    [Serializable]
    public sealed class Stats { public int hp = 10; public List<int> levels = new() { 1, 2 }; }

    sealed class Unit : Behaviour
    {
        public int awakes;
        public Transform weapon;      // inside the tree: redirected
        public GameObject outside;    // outside the tree: kept
        public List<Transform> bones = new();
        public Stats stats = new();
        /// <summary>
        /// Not carried over: the copy gets null even when the template has a handler.
        /// </summary>
        public Action onHit;
        /// <summary>
        /// A reference to the component itself must lead to the copied component and not back to
        /// the template.
        /// </summary>
        public Unit self;
        protected override void Awake() => awakes++;
    }

    /// <summary>
    /// The weapon child is referred to both by a field and from a list, so one copied transform
    /// must turn up in both.
    /// </summary>
    static (GameObject template, Unit unit) BuildTemplate(GameObject outside)
    {
        var t = GameObject.CreateTemplate("unit");
        var weapon = GameObject.CreateTemplate("weapon");
        weapon.transform.SetParent(t.transform, false);
        weapon.transform.localPosition = new Vector3(0, 1, 0);
        var u = t.AddComponent<Unit>();
        u.weapon = weapon.transform;
        u.outside = outside;
        u.bones.Add(weapon.transform);
        u.onHit = () => { };
        u.self = u;
        return (t, u);
    }

    [Fact]
    public void TemplatesNeverRunAndCopiesAreIndependent()
    {
        var outside = new GameObject("world");
        var (template, tu) = BuildTemplate(outside);
        Assert.Equal(0, tu.awakes);
        Assert.False(template.activeInHierarchy);

        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var cu = copy.GetComponent<Unit>();
        Assert.Equal(1, cu.awakes);
        Assert.NotSame(tu, cu);
        Assert.Same(copy.transform.Find("weapon"), cu.weapon);
        Assert.Same(cu.weapon, cu.bones[0]);
        Assert.NotSame(tu.bones, cu.bones);
        Assert.Same(outside, cu.outside);
        Assert.Same(cu, cu.self);
        Assert.Null(cu.onHit);
        Assert.NotSame(tu.stats, cu.stats);
        Assert.NotSame(tu.stats.levels, cu.stats.levels);
        // Root at x 5 plus the weapon's local y 1: the position given to Instantiate reaches the
        // children too.
        Assert.Equal(new Vector3(5, 1, 0), cu.weapon.position);
        Assert.NotEqual(tu.GetInstanceID(), cu.GetInstanceID());

        cu.stats.hp = 1;
        Assert.Equal(10, tu.stats.hp);
        Assert.Equal(0, tu.awakes);
    }

    abstract class Kit : Behaviour
    {
        public Transform[] parts;
        public object[] mixed;
        public int[] counts;
        public List<Vector3> points;
        public Dictionary<string, Transform> byName;
        public Stats[] stats;
    }

    // One type per case: how a type is copied is worked out once per process, so each case starts fresh.
    sealed class FirstMetKit : Kit { }
    sealed class PreparedKit : Kit { }

    [Theory]
    [InlineData(typeof(FirstMetKit), false)]
    // Worked out ahead on several threads at once, as the start-up warm-up does: the copy is the same.
    [InlineData(typeof(PreparedKit), true)]
    public void ArraysListsAndDictionariesAreCopiedWithInnerReferencesRedirected(Type kind, bool prepared)
    {
        // Four threads prepare the same type at once, so this also covers calls that race each
        // other.
        if (prepared) Parallel.For(0, 4, _ => EngineRuntime.PrepareType(kind));
        var outside = new GameObject("world");
        var t = GameObject.CreateTemplate("kit");
        var part = GameObject.CreateTemplate("part");
        part.transform.SetParent(t.transform, false);
        var k = (Kit)t.AddComponent(kind);
        // One entry inside the tree, one outside and one null: only the first is replaced in the
        // copy.
        k.parts = new[] { part.transform, outside.transform, null };
        // In an object array the transform is redirected, while the boxed number and the string
        // must come through equal.
        k.mixed = new object[] { part.transform, 3, "x" };
        k.counts = new[] { 1, 2, 3 };
        k.points = new List<Vector3> { Vector3.One };
        k.byName = new Dictionary<string, Transform> { ["part"] = part.transform, ["world"] = outside.transform };
        k.stats = new[] { new Stats() };

        var copy = (Kit)EngineObject.Instantiate(t).GetComponent(kind);
        var copiedPart = copy.transform.Find("part");

        Assert.NotSame(k.parts, copy.parts);
        Assert.Equal(new[] { copiedPart, outside.transform, null }, copy.parts);
        Assert.NotSame(k.mixed, copy.mixed);
        Assert.Equal(new object[] { copiedPart, 3, "x" }, copy.mixed);
        Assert.NotSame(k.counts, copy.counts);
        Assert.Equal(k.counts, copy.counts);
        Assert.NotSame(k.points, copy.points);
        Assert.Equal(k.points, copy.points);
        Assert.NotSame(k.byName, copy.byName);
        Assert.Same(copiedPart, copy.byName["part"]);
        Assert.Same(outside.transform, copy.byName["world"]);
        Assert.NotSame(k.stats[0], copy.stats[0]);
        Assert.NotSame(k.stats[0].levels, copy.stats[0].levels);

        copy.counts[0] = 9;
        copy.points.Add(Vector3.Zero);
        Assert.Equal(1, k.counts[0]);
        Assert.Single(k.points);
    }

    sealed class PreparedTicker : Behaviour
    {
        public int updates, lateUpdates;
        protected override void Update() => updates++;
        protected override void LateUpdate() => lateUpdates++;
    }

    abstract class Open<T> : Behaviour { public T value = default; }

    [Fact]
    public void ABehaviourTypeWorkedOutAheadRunsItsOwnStepsAndOddTypesArePassedBy()
    {
        // The call must return without throwing for null, types that are not behaviours, an open
        // generic and an abstract class.
        foreach (var odd in new[] { null, typeof(string), typeof(Open<>), typeof(Kit), typeof(Behaviour), typeof(List<int>) })
            EngineRuntime.PrepareType(odd);
        Parallel.For(0, 4, _ => EngineRuntime.PrepareType(typeof(PreparedTicker)));

        var ticker = new GameObject("ticker").AddComponent<PreparedTicker>();
        // The source here is a live object and not a template, so both it and the copy run.
        var copy = EngineObject.Instantiate(ticker.gameObject).GetComponent<PreparedTicker>();
        Frames(2);
        Assert.Equal((2, 2), (ticker.updates, ticker.lateUpdates));
        Assert.Equal((2, 2), (copy.updates, copy.lateUpdates));
    }

    [Fact]
    public void InstantiateUnderAParentKeepsLocalPoseAndTheActiveFlag()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var (template, _) = BuildTemplate(null);
        template.transform.localPosition = new Vector3(1, 0, 0);
        // Clears the template's own flag, which the copy takes over, so its Awake waits until
        // SetActive(true).
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // Parent at x 10 plus local x 1; keeping the template's world position instead would give
        // 1.
        Assert.Equal(new Vector3(11, 0, 0), copy.transform.position);
        Assert.False(copy.activeSelf);
        Assert.Equal(0, copy.GetComponent<Unit>().awakes);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Unit>().awakes);
    }

    [Fact]
    public void InstantiateOfAComponentReturnsTheCopysComponent()
    {
        var (template, tu) = BuildTemplate(null);
        // Copies the whole object that owns the component and returns the copy's matching
        // component.
        var cu = EngineObject.Instantiate(tu);
        Assert.NotSame(tu, cu);
        Assert.Equal("unit", cu.gameObject.name);
        Assert.False(cu.gameObject.isTemplate);
    }
}
