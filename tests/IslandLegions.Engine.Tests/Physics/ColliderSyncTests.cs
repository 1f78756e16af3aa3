using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine.Tests.PhysicsTests;

/// <summary>
/// A full sync skips colliders whose chain did not change since the last one: whatever changed up a chain,
/// the sync after it must leave every collider matching its transform and layer.
/// </summary>
public sealed class ColliderSyncTests : PhysicsFixture
{
    // Track → Module → Post (a still box), Module → Lamp (a still sphere trigger); a unit and a spare object elsewhere.
    sealed class Scene
    {
        public readonly Transform track, module, other;
        public readonly BoxCollider post;
        public readonly SphereCollider lamp;
        public readonly CharacterController unit;

        public Scene()
        {
            track = new GameObject("Track").transform;
            module = new GameObject("Module").WithParent(track).At(new Vector3(0, 0, 5)).transform;
            post = new GameObject("Post").WithParent(module).At(new Vector3(1, 1, 0)).AddComponent<BoxCollider>();
            lamp = new GameObject("Lamp").WithParent(module).At(new Vector3(-1, 2, 0)).AddComponent<SphereCollider>();
            lamp.isTrigger = true;
            unit = Unit("Unit", new Vector3(0, 0, -3));
            other = new GameObject("Other").At(new Vector3(10, 0, 10)).transform;
        }
    }

    static readonly string[] ChangeNames =
    {
        "grandparent moved", "grandparent set to the same bits", "parent turned twice", "layer changed",
        "re-parented under another object", "ancestor re-parented", "new collider under a changed parent",
        "unit moved", "nothing",
    };

    // Each change in a small world, and in one big enough for the look at each collider to be shared between threads.
    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in ChangeNames) { data.Add(name, false); data.Add(name, true); }
        return data;
    }

    /// <summary>Still boxes, and bodies carrying triggers (moving triggers), enough for a shared full sync.</summary>
    static void Fill()
    {
        for (int i = 0; i < PhysicsWorld.ParallelSyncThreshold; i++)
        {
            var at = new Vector3(-40 + (i % 40) * 2f, 0, 20 + (i / 40) * 2f);
            if (i % 8 != 0) { Box("Filler" + i, at, Vector3.One); continue; }
            var body = new GameObject("Body" + i).At(at);
            body.AddComponent<Rigidbody>();
            body.AddComponent<SphereCollider>().isTrigger = true;
        }
    }

    static void Change(Scene s, string change)
    {
        switch (change)
        {
            case "grandparent moved": s.track.position += new Vector3(2, 0, 0); break;
            case "grandparent set to the same bits": s.track.position = s.track.position; break;
            case "parent turned twice":
                // The second change finds the chain already stamped in this period.
                s.module.rotation = Rotations.Euler(0, 30, 0);
                s.module.rotation = Rotations.Euler(0, 60, 0);
                break;
            case "layer changed": s.post.gameObject.layer = 5; break;
            case "re-parented under another object": s.post.transform.SetParent(s.other, false); break;
            case "ancestor re-parented": s.module.SetParent(s.other, false); break;
            case "new collider under a changed parent":
                s.module.position += Vector3.UnitX;
                var late = new GameObject("Late").WithParent(s.module).At(new Vector3(0, 3, 0));
                late.AddComponent<SphereCollider>();
                // Moves the newcomer after it joined, in the same period.
                s.track.position += Vector3.UnitZ;
                break;
            case "unit moved": s.unit.transform.position += Vector3.UnitX; break;
            case "nothing": break;
        }
    }

    static void AssertSynced()
    {
        foreach (var c in PhysicsWorld.colliders)
        {
            Assert.True(c.tr.version == c.syncedVersion, $"{c.name}: version {c.tr.version}, synced {c.syncedVersion}");
            var now = c.ComputeShape(c.tr);
            Assert.True(now.min == c.shape.min && now.max == c.shape.max, $"{c.name}: shape {c.shape.min}..{c.shape.max}, transform says {now.min}..{now.max}");
            Assert.Equal(c.gameObject.layer, c.layer);
            // The grid holds it where its shape is.
            var found = PhysicsWorld.Rent();
            PhysicsWorld.grid.Gather(c.shape.min, c.shape.max, found);
            Assert.Contains(c, found.ToArray());
            PhysicsWorld.Return(found);
        }
        Assert.Equal(PhysicsWorld.colliders.Count(c => c.isDynamic && c.isTrigger), PhysicsWorld.movingTriggers);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_full_sync_after_any_change_leaves_every_collider_current(string change, bool big)
    {
        int before = ParallelWork.threads;
        ParallelWork.threads = 4;
        try { SyncAfter(change, big); }
        finally { ParallelWork.threads = before; }
    }

    static void SyncAfter(string change, bool big)
    {
        if (big) Fill();
        var s = new Scene();
        PhysicsWorld.SyncAll();
        AssertSynced();
        Change(s, change);
        PhysicsWorld.SyncAll();
        AssertSynced();
        // The next period starts from what this sync left.
        s.track.position += new Vector3(0, 0, 1);
        s.other.position += new Vector3(0, 0, 1);
        PhysicsWorld.SyncAll();
        AssertSynced();
        PhysicsWorld.SyncAll();
        AssertSynced();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference PostUnder(Transform parent)
    {
        var post = new GameObject("Post").WithParent(parent).At(new Vector3(1, 1, 0));
        post.AddComponent<BoxCollider>();
        PhysicsWorld.SyncAll();
        EngineObject.DestroyImmediate(post);
        return new WeakReference(post);
    }

    [Fact]
    public void A_destroyed_collider_is_not_kept_alive_by_the_parent_that_watched_it()
    {
        var s = new Scene();
        var gone = PostUnder(s.module);
        // The parent still moves: what it stamps is only what is left below it.
        s.module.position += Vector3.UnitX;
        GameLoop.Run(2, Dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
        AssertSynced();
    }

    [Fact]
    public void A_still_collider_moved_by_its_grandparent_is_found_where_it_went()
    {
        var s = new Scene();
        var at = s.post.transform.position;
        Assert.Same(s.post, Physics.OverlapSphere(at, 0.1f).Single());
        Physics.Simulate(Dt);
        s.track.position += new Vector3(0, 0, 20);
        Assert.Empty(Physics.OverlapSphere(at, 0.1f));
        Assert.Same(s.post, Physics.OverlapSphere(at + new Vector3(0, 0, 20), 0.1f).Single());
    }

    // A turn readied ahead (in a parallel pass or not), then made or not, with a sync or a read of the child between.
    [Theory]
    [InlineData(true, "turn")]
    [InlineData(true, "sync, turn")]
    [InlineData(true, "read child, turn")]
    [InlineData(true, "turn, sync, turn")]
    [InlineData(true, "")]
    [InlineData(false, "turn")]
    [InlineData(false, "")]
    public void A_change_readied_ahead_is_synced_when_it_comes_and_costs_nothing_when_it_does_not(bool inPass, string then)
    {
        var s = new Scene();
        PhysicsWorld.SyncAll();
        int poseBefore = s.post.poseStamp;
        int versionBefore = s.post.tr.version;
        if (inPass) Transform.BeginParallelChanges();
        try { s.module.PrepareChange(); }
        finally { if (inPass) Transform.EndParallelChanges(); }
        var turn = Rotations.Euler(0, 30, 0);
        bool turned = false;
        foreach (var step in then.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "turn": s.module.rotation = turn = turned ? Rotations.Euler(0, 75, 0) : turn; turned = true; break;
                case "sync": PhysicsWorld.SyncAll(); break;
                case "read child": _ = s.post.transform.localToWorldMatrix; break;
            }
        }
        PhysicsWorld.SyncAll();
        AssertSynced();
        // Where the post stands, worked out from the local values alone.
        var expected = new Vector3(0, 0, 5) + Vector3.Transform(new Vector3(1, 1, 0), turned ? Quaternion.Normalize(turn) : Quaternion.Identity);
        Assert.True(Vector3.Distance(expected, s.post.transform.position) < 1e-5f, $"post at {s.post.transform.position}, expected {expected}");
        if (turned) return;
        Assert.Equal(versionBefore, s.post.tr.version);
        Assert.Equal(poseBefore, s.post.poseStamp);
    }
}
