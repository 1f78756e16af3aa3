using IslandLegions.Engine;
using tumbark.content;
using tumbark.ui;

namespace tumbark.managers
{
    /// <summary>
    /// Wires the game into the engine: reads and checks the content, registers the scenes in build order
    /// (boot 0, level loader 1, "gameplay" 2, "gameplay_canon" 3) and opens the boot scene.
    /// </summary>
    public static class GameEntry
    {
        public static GameStartOptions options { get; private set; } = new();
        public static GameContent content { get; private set; }

        /// <summary>Long-lived managers other areas add to the boot scene (effects, ads, analytics, consent).</summary>
        public static readonly List<Action> longLivedManagers = new();

        /// <summary>Prepares a run. Throws <see cref="ContentException"/> when the content is broken.</summary>
        public static void Configure(GameStartOptions startOptions)
        {
            options = startOptions ?? new GameStartOptions();
            Rand.Seed(options.seed);
            PoolReset.Register();
            IslandLegions.Game.Ads.AdsBootstrap.Register();
            GameTemplates.Register();
            content = GameContent.Load(options.contentPath ?? ContentPaths.Resolve());

            if (SceneManager.sceneCountInBuildSettings == 0)
            {
                SceneManager.AddToBuild(BootScene.Name, BootScene.Build);
                SceneManager.AddToBuild(LoaderScene.Name, LoaderScene.Build);
                SceneManager.AddToBuild(UILoading.GameplayScene, GameplayScene.Build);
                SceneManager.AddToBuild(UILoading.CanonScene, tumbark.controller.CanonScene.Build);
            }
        }

        /// <summary>Opens the boot scene now; the engine's frames take it from there.</summary>
        public static void Start() => SceneManager.LoadSceneNow(BootScene.Name);

        /// <summary>Applies the command line's changes to the save record, once the record is loaded.</summary>
        internal static void ApplyStartOptions(DataManager data)
        {
            if (data == null || data.userData == null) return;
            if (options.bonusLevel is int b && data.userData.CurrentBonusLevel != b)
            {
                data.userData.CurrentBonusLevel = b;
                data.SaveUserData();
                Debug.Log(b == -1 ? "Bonus level off: levels open the track." : "Bonus level on: levels open the cannon scene.");
            }
        }
    }
}
