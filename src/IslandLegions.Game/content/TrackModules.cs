using System.Numerics;
using System.Text.Json;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using tumbark.util;

namespace tumbark.content
{
    /// <summary>
    /// Builds the track module templates (<c>GameConfig.modules</c> and <c>moduleCastles</c>) from
    /// <c>content/modules/&lt;name&gt;.json</c>: a road of the module's length with its side walls, a key
    /// spot, and the listed items, each built by the kind registered in <see cref="ModuleItems"/>.
    /// A castle module without a file of its own is left to the areas that fill it; a content folder
    /// without a modules folder keeps every module root empty.
    /// </summary>
    public static class TrackModules
    {
        public const string Folder = "modules";
        public const float DefaultLength = 16.5f;

        static bool _registered;

        /// <summary>Registers the builder and the track's own item kinds (once).</summary>
        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            TrackItems.RegisterKinds();
            GameConfigLoader.RegisterBuilder("modules", Build);
        }

        public static string FileOf(string name) => Folder + "/" + name + ".json";

        /// <summary>Fills the module roots of the catalogue; throws <see cref="ContentException"/> listing every problem.</summary>
        public static void Build(GameConfig config, GameConfigData data, string contentDir)
        {
            // Content without a modules folder (a table-only fixture) keeps empty module roots.
            if (contentDir == null || !Directory.Exists(Path.Combine(contentDir, Folder))) return;
            var problems = new List<ContentProblem>();
            foreach (var root in config.modules) BuildRoot(root, config, contentDir, problems, required: true);
            foreach (var root in config.moduleCastles) BuildRoot(root, config, contentDir, problems, required: false);
            if (config.keyTemplate != null && config.keyTemplate.GetComponent<Collider>() == null) TrackItems.BuildKey(config.keyTemplate);
            if (problems.Count > 0) throw new ContentException(problems);
        }

        static void BuildRoot(GameObject root, GameConfig config, string contentDir, List<ContentProblem> problems, bool required)
        {
            if (root == null || root.GetComponent<TileMap>() != null) return;
            string file = FileOf(root.name);
            string path = Path.Combine(contentDir, file);
            if (!File.Exists(path))
            {
                if (required) problems.Add(new ContentProblem(file, $"file is missing: module '{root.name}' is listed in gameConfig.json modules"));
                return;
            }
            var asset = ContentPaths.Read(contentDir, file, problems);
            if (asset == null) return;
            Fill(root, asset.text, file, config, contentDir, problems);
        }

        /// <summary>Builds one module into <paramref name="root"/> from its JSON text.</summary>
        public static void Fill(GameObject root, string text, string file, GameConfig config, string contentDir, List<ContentProblem> problems)
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
            catch (JsonException e)
            {
                problems.Add(new ContentProblem(file, e.Message, (int)(e.LineNumber ?? -1) + 1));
                return;
            }
            using (doc)
            {
                var json = doc.RootElement;
                if (json.ValueKind != JsonValueKind.Object)
                {
                    // Placed at the line the value starts on.
                    int start = text.Length - text.TrimStart().Length;
                    problems.Add(new ContentProblem(file, "a module must be a JSON object", 1 + text.AsSpan(0, start).Count('\n')));
                    return;
                }
                var head = new ModuleItem(json, -1);
                var tile = root.AddComponent<TileMap>();
                var ctx = new ModuleContext(root, tile, config, file, contentDir, problems);
                try
                {
                    tile.length = head.Float("length", DefaultLength);
                    if (tile.length <= 0f) ctx.Problem($"length {tile.length} must be above 0", "length");
                    TrackItems.BuildRoad(ctx, head.Bool("walls", true), head.String("theme", "meadow"));
                    if (head.Has("key"))
                    {
                        var spot = ctx.Child("KeyPosition", head.Vector("key"));
                        tile.keyPosition = spot.transform;
                    }
                }
                catch (ModuleItemException e) { ctx.Problem(e.Message, e.field); }

                if (!json.TryGetProperty("items", out var items) || items.ValueKind == JsonValueKind.Null) return;
                if (items.ValueKind != JsonValueKind.Array)
                {
                    ctx.Problem("must be a list of items", "items");
                    return;
                }
                int i = 0;
                foreach (var e in items.EnumerateArray())
                {
                    ctx.itemIndex = i;
                    var item = new ModuleItem(e, i);
                    if (e.ValueKind != JsonValueKind.Object) ctx.Problem("an item must be a JSON object");
                    else if (item.kind == null) ctx.Problem("needs a \"kind\"", "kind");
                    else if (!ModuleItems.TryGet(item.kind, out var build))
                        ctx.Problem($"unknown item kind \"{item.kind}\" (known: {string.Join(", ", ModuleItems.kinds.OrderBy(k => k))})", "kind");
                    else
                    {
                        try { build(item, ctx); }
                        catch (ModuleItemException ex) { ctx.Problem(ex.Message, ex.field); }
                        // A kind that reads the item's JSON itself may meet text no string can hold.
                        catch (InvalidOperationException ex) { ctx.Problem(ex.Message); }
                    }
                    i++;
                }
                ctx.itemIndex = -1;
            }
        }
    }
}
