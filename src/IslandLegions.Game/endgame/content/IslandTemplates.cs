using IslandLegions.Engine;
using tumbark.managers;
using tumbark.util;

namespace tumbark.content
{
    /// <summary>
    /// Fills the catalogue's island roots (<c>moduleCastles</c>) from <c>content/islands/&lt;name&gt;.json</c>,
    /// and the gift box template. A content folder without an islands folder (a table-only fixture) keeps
    /// the roots empty; a broken or missing island file stops the start with every problem listed.
    /// </summary>
    public static class IslandTemplates
    {
        public const string Name = "islands";
        public const string Folder = "islands";

        static bool _registered;

        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            GameConfigLoader.RegisterBuilder(Name, Build);
        }

        public static string FileOf(string name) => Folder + "/" + name + ".json";

        public static void Build(GameConfig config, GameConfigData data, string contentDir)
        {
            RewardTemplates.GiftBox(config.giftBoxTemplate);
            if (contentDir == null || !Directory.Exists(Path.Combine(contentDir, Folder))) return;
            var problems = new List<ContentProblem>();
            var islands = IslandFiles.ReadAll(contentDir, data, problems);
            IslandFiles.CheckShapes(islands, data, problems);
            if (problems.Count > 0) throw new ContentException(problems);
            var coin = RewardTemplates.Coin();
            for (int i = 0; i < config.moduleCastles.Count; i++)
            {
                var root = config.moduleCastles[i];
                if (root == null || root.GetComponentInChildren<tumbark.controller.EndgameController>(true) != null) continue;
                if (islands.TryGetValue(root.name, out var island)) IslandBuilder.Build(root, island, coin);
            }
        }
    }
}
