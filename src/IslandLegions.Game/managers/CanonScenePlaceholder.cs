using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>Builds "gameplay_canon" until the cannon mode lands: its level manager in cannon mode.</summary>
    public static class CanonScenePlaceholder
    {
        public static void Build(Scene scene)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var gm = new GameObject("GameplayManager").AddComponent<GameplayManager>();
            gm.mode = Mode.Canon;
        }
    }
}
