namespace IslandLegions.Engine;

/// <summary>Evaluates every enabled animator once a frame, after Update. Filled in by the animation module.</summary>
internal static class AnimatorSystem
{
    internal static void Update(float deltaTime) { }
    internal static void Reset() { }
}
