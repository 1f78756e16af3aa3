namespace IslandLegions.Engine;

/// <summary>The physics world. Filled in by the physics module.</summary>
public static class Physics
{
    /// <summary>One fixed step: moves rigid bodies and delivers contacts.</summary>
    internal static void Simulate(float dt) { }

    internal static void Reset() { }
}
