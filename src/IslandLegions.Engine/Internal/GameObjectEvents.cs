namespace IslandLegions.Engine.Internal;

/// <summary>Engine-wide notices about objects, for systems that hold objects without owning them.</summary>
internal static class GameObjectEvents
{
    /// <summary>An object stopped being active in its hierarchy, or was destroyed. Tweens on it stop.</summary>
    public static event Action<GameObject> Deactivated;

    public static void RaiseDeactivated(GameObject go) => Deactivated?.Invoke(go);
}
