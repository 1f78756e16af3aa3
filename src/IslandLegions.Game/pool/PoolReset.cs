using IslandLegions.Engine;

/// <summary>Clears the pools' class-wide state whenever the engine is reset (tests, fresh headless runs).</summary>
internal static class PoolReset
{
    static bool _registered;

    /// <summary>Call once at start-up; later calls do nothing.</summary>
    internal static void Register()
    {
        if (_registered) return;
        _registered = true;
        EngineRuntime.Resetting += Reset;
    }

    internal static void Reset()
    {
        ObjectPool.Reset();
        FennickPackage.ObjectPool.ResetStatics();
    }
}
