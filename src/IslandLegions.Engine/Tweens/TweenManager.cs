namespace IslandLegions.Engine;

/// <summary>Runs every live tween once a frame. Filled in by the tween module.</summary>
internal static class TweenManager
{
    internal static void Update(float deltaTime, float unscaledDeltaTime) { }
    internal static void Reset() { }
}
