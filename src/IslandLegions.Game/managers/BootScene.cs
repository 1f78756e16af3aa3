using IslandLegions.Engine;
using tumbark.ui;

namespace tumbark.managers
{
    /// <summary>
    /// The first scene: creates the long-lived managers (they survive every load), shows the boot bar and
    /// opens the level loader.
    /// </summary>
    public static class BootScene
    {
        public const string Name = "boot";

        public static void Build(Scene scene)
        {
            var data = new GameObject("DataManager").AddComponent<DataManager>();
            if (GameEntry.content != null) data.Assign(GameEntry.content);

            // Created after the data singleton, so its Awake sees the loaded record.
            new GameObject("StartOptions").AddComponent<StartOptionsApplier>();
            new GameObject("EffectManager").AddComponent<EffectManager>();
            foreach (var add in GameEntry.longLivedManagers) add();

            var resolution = new GameObject("Resolution").AddComponent<AvoidMobileNativeResolution>();
            // A desktop window stays windowed; F11 switches to full screen.
            resolution.fullScreen = false;

            var bar = LoadingScreenView.Create("BootCanvas", "Loading…");
            var loader = new GameObject("LoadingManager").AddComponent<LoadingManager>();
            loader.sceneLoad = LoaderScene.Name;
            loader.progressBar = bar;
        }
    }
}
