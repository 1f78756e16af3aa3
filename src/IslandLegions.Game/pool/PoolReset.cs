using IslandLegions.Engine;

/// <summary>Clears the pools' class-wide state whenever the engine is reset (tests, fresh headless runs), and
/// drops the keyed pool's destroyed objects after each scene unload.</summary>
internal static class PoolReset
{
    static bool _registered;

    /// <summary>Call once at start-up; later calls do nothing.</summary>
    internal static void Register()
    {
        if (_registered) return;
        _registered = true;
        EngineRuntime.Resetting += Reset;
        SceneManager.sceneUnloaded += DropDestroyed;
    }

    // A reset forgets the scene manager's listeners too: the unload hook is added again.
    internal static void Reset()
    {
        ObjectPool.Reset();
        FennickPackage.ObjectPool.ResetStatics();
        SceneManager.sceneUnloaded -= DropDestroyed;
        SceneManager.sceneUnloaded += DropDestroyed;
    }

    static void DropDestroyed(Scene _) => ObjectPool.DropDestroyed();
}
