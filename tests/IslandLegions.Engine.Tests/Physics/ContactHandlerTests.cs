/*
 * Checks that a controller's hit reaches exactly the behaviours running on its object at that
 * moment, in component order. Each test stands a unit near a wall with UnitAtWall, adds HitCounter
 * components and calls Bump, which delivers the hit before it returns, so counts can be compared
 * straight after. Components are added, switched off or destroyed between bumps, or from inside a
 * hit through onHit.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

/// <summary>Which behaviours of an object hear its contacts, as its components stand at each contact.</summary>
public sealed class ContactHandlerTests : PhysicsFixture
{
    class HitCounter : Behaviour
    {
        public int hits;
        public Action<HitCounter> onHit;
        /// <summary>
        /// Counts before calling back, so a callback that alters the components cannot lose its own
        /// hit.
        /// </summary>
        protected internal override void OnControllerColliderHit(ControllerColliderHit hit) { hits++; onHit?.Invoke(this); }
    }

    // Handles the hit through its base type's override.
    sealed class DerivedCounter : HitCounter { }

    sealed class TriggerOnly : Behaviour
    {
        public int enters;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
    }

    /// <summary>A unit against a wall: every move into it is one hit.</summary>
    static CharacterController UnitAtWall()
    {
        // The wall's near face is at x = 1 and the capsule, radius 0.5, reaches 0.9. The first
        // move of 0.2 overruns that 0.1 gap, and later ones start pressed against the face. No
        // ground is built, so the wall is the one thing to hit.
        Box("Wall", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 4));
        return Unit("U", new Vector3(0.4f, 0, 0));
    }

    static void Bump(CharacterController cc) => cc.Move(new Vector3(0.2f, 0, 0));

    [Fact]
    public void Behaviours_added_enabled_disabled_or_destroyed_between_hits_hear_exactly_the_hits_they_were_running_for()
    {
        var cc = UnitAtWall();
        Bump(cc);
        var counter = cc.gameObject.AddComponent<HitCounter>();
        var derived = cc.gameObject.AddComponent<DerivedCounter>();
        var triggers = cc.gameObject.AddComponent<TriggerOnly>();
        Bump(cc);
        // The first bump came before either was added, so it counts for neither.
        Assert.Equal((1, 1), (counter.hits, derived.hits));

        counter.enabled = false;
        Bump(cc);
        Assert.Equal((1, 2), (counter.hits, derived.hits));
        counter.enabled = true;
        Bump(cc);
        Assert.Equal((2, 3), (counter.hits, derived.hits));

        EngineObject.DestroyImmediate(derived);
        var late = cc.gameObject.AddComponent<HitCounter>();
        Bump(cc);
        // Counter heard bumps two, four and five; derived heard two to four and was gone before
        // the fifth; late heard the fifth alone.
        Assert.Equal((3, 3, 1), (counter.hits, derived.hits, late.hits));
        Assert.Equal(5, Log(cc).Count("hit:Wall"));
        Assert.Equal(0, triggers.enters);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_handler_of_a_crowded_object_hears_each_hit_once_in_component_order(int handlers)
    {
        var cc = UnitAtWall();
        var order = new List<int>();
        var counters = new List<HitCounter>();
        for (int i = 0; i < handlers; i++)
        {
            // Behaviours that handle no hit sit between them.
            cc.gameObject.AddComponent<TriggerOnly>();
            var c = cc.gameObject.AddComponent<HitCounter>();
            // A for loop shares one i among its closures; this copy gives each callback its own
            // index.
            int at = i;
            c.onHit = _ => order.Add(at);
            counters.Add(c);
        }
        Bump(cc);
        Bump(cc);
        Assert.All(counters, c => Assert.Equal(2, c.hits));
        var once = Enumerable.Range(0, handlers).ToList();
        Assert.Equal(once.Concat(once), order);
    }

    [Fact]
    public void A_handler_that_changes_its_objects_components_mid_hit_leaves_the_rest_heard_as_the_list_now_stands()
    {
        var cc = UnitAtWall();
        var first = cc.gameObject.AddComponent<HitCounter>();
        var removed = cc.gameObject.AddComponent<HitCounter>();
        HitCounter a = null, b = null;
        first.onHit = self =>
        {
            // Later hits stop here, so the swap happens once and the second bump adds no more
            // counters.
            if (a != null) return;
            EngineObject.DestroyImmediate(removed);
            a = self.gameObject.AddComponent<HitCounter>();
            b = self.gameObject.AddComponent<HitCounter>();
        };
        Bump(cc);
        // The one taken out after the handler never hears it; both put in hear this very hit.
        Assert.Equal((1, 0, 1, 1), (first.hits, removed.hits, a.hits, b.hits));
        Bump(cc);
        Assert.Equal((2, 0, 2, 2), (first.hits, removed.hits, a.hits, b.hits));
    }
}
