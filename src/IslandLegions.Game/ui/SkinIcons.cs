using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>
    /// Asks the renderer for a portrait of each character's figure, under the names the catalogue gives
    /// the skin tiles and the progress panel. A sprite of each name exists at once; it shows the picture
    /// as soon as the renderer has made it (headless runs never do, and need not).
    /// </summary>
    public static class SkinIcons
    {
        static readonly HashSet<string> _requested = new();

        static SkinIcons() => EngineRuntime.Resetting += () => _requested.Clear();

        public static void RequestAll()
        {
            var config = DataManager.Instance?.gameConfig;
            if (config == null) return;
            for (int id = 0; id < config.characters.Count; id++)
            {
                var figure = config.characters[id];
                if (figure == null) continue;
                if (id < config.mainCharacters.Count) Request(config.mainCharacters[id]?.icon, figure);
                if (id < config.iconCharacters.Count) Request(config.iconCharacters[id], figure);
            }
        }

        static void Request(string name, GameObject figure)
        {
            if (string.IsNullOrEmpty(name) || SpriteLibrary.TryGet(name, out var existing) && existing.kind == SpriteKind.Texture && _requested.Contains(name)) return;
            _requested.Add(name);
            var r = RenderTextureRequest.Request(name, figure, 256, 256);
            // From the front (figures face +Z) and a little above: the whole chunky figure, head large.
            r.cameraPosition = new Vector3(0.6f, 1.05f, 2.9f);
            r.lookAt = new Vector3(0f, 0.58f, 0f);
            r.fieldOfView = 21f;
        }
    }
}
