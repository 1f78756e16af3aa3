namespace IslandLegions.Engine;

/// <summary>
/// Read-only counts of what the engine holds right now, for run reports and soak checks. Each count
/// walks or sums the engine's own lists and allocates nothing.
/// </summary>
public static class EngineDiagnostics
{
    /// <summary>Objects (with every child) in the active scene.</summary>
    public static int activeSceneObjects => CountObjects(SceneManager.activeScene);

    /// <summary>Objects (with every child) kept across loads.</summary>
    public static int persistentObjects => CountObjects(SceneManager.PersistentScene);

    /// <summary>Behaviours enabled on active objects.</summary>
    public static int runningBehaviours => Internal.BehaviourRegistry.RunningCount;

    /// <summary>Behaviours the update lists still hold (running or waiting to be compacted out).</summary>
    public static int registeredBehaviours => Internal.BehaviourRegistry.ListedCount;

    /// <summary>Routines waiting to resume.</summary>
    public static int coroutines => Internal.CoroutineScheduler.Count;

    /// <summary>Tweens playing or waiting to start.</summary>
    public static int tweens => TweenManager.Count;

    /// <summary>Colliders and bodies the physics world tracks.</summary>
    public static int colliders => Internal.PhysicsWorld.colliders.Count;
    public static int rigidbodies => Internal.PhysicsWorld.bodies.Count;

    static int CountObjects(Scene scene)
    {
        if (scene == null) return 0;
        int n = 0;
        foreach (var root in scene.roots) if (root != null) n += CountTree(root.transform);
        return n;
    }

    static int CountTree(Transform t)
    {
        int n = 1;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) n += CountTree(children[i]);
        return n;
    }
}
