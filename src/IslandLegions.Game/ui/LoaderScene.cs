using IslandLegions.Engine;

namespace tumbark.ui
{
    /// <summary>The scene at build index 1, reloaded before every level: it only holds the level loader.</summary>
    public static class LoaderScene
    {
        public const string Name = "loader";

        public static void Build(Scene scene)
        {
            var bar = LoadingScreenView.Create("LoaderCanvas", "Get ready!");
            var loading = bar.gameObject.AddComponent<UILoading>();
            loading.imgProgressBar = bar.image;
        }
    }
}
