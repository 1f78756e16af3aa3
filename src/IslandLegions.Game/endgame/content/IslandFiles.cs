/*
 * Loads the JSON files of the islands listed in the game configuration and collects what is wrong
 * with them. Check is the full pass: ReadAll makes a dictionary from name to island, CheckShapes
 * tests the values within each island, and CheckGarrisons compares unit ids with the loaded
 * tables. All three add to the problem list passed in and carry on after a finding, so one run can
 * report many. An island that could not be read is not in the dictionary, so the later checks do
 * not see it.
 */
using IslandLegions.Engine;
using tumbark.managers;
using static tumbark.managers.DataManager;

namespace tumbark.content
{
    /// <summary>Reads the island files and checks them against the catalogue and the stat tables.</summary>
    public static class IslandFiles
    {
        /// <summary>
        /// The board limit follows from IslandBuilder's fixed layout: five tiles per side run from
        /// -4 to 4, while a sixth would be centred at 6, off the plate that ends at 5.1.
        /// </summary>
        public const int MinPlatforms = 3, MaxPlatforms = 5, MaxBoardSide = 5;
        /// <summary>Bounds past which a number is a typing slip that would build or spawn without end, or place things at infinity.</summary>
        public const int MaxPropCount = 100;
        /// <summary>
        /// Spreads must also be above zero; offsets may have either sign, so their limit applies to
        /// the absolute value.
        /// </summary>
        public const float MaxSpread = 10f, MaxOffset = 10f;

        /// <summary>Every island file named in "moduleCastles", by name; missing or unreadable ones are reported.</summary>
        public static Dictionary<string, IslandData> ReadAll(string contentDir, GameConfigData data, List<ContentProblem> problems)
        {
            var result = new Dictionary<string, IslandData>();
            // Without a configuration there are no names to look up, so the result is empty and
            // nothing is reported.
            if (data == null) return result;
            foreach (var name in data.moduleCastles)
            {
                // Blank entries are passed over without a report, and a name that has already
                // loaded is not read again.
                if (string.IsNullOrWhiteSpace(name) || result.ContainsKey(name)) continue;
                string file = IslandTemplates.FileOf(name);
                if (!File.Exists(Path.Combine(contentDir, file)))
                {
                    problems.Add(new ContentProblem(file, $"file is missing: island '{name}' is listed in gameConfig.json moduleCastles"));
                    // Goes on with the next name, so a single run lists the other missing files as
                    // well.
                    continue;
                }
                var asset = ContentPaths.Read(contentDir, file, problems);
                if (asset == null) continue;
                try
                {
                    // Refuses JSON of another kind, such as a list starting with '['. Throwing
                    // here sends it through the same catch as a syntax error, reported at the
                    // start of the file. Leading white space is allowed.
                    if (!asset.text.TrimStart().StartsWith('{')) throw new JsonFormatException("an island must be a JSON object", 1, 1);
                    // The entry is stored only after parsing succeeds, so a broken file leaves
                    // nothing half filled behind.
                    result[name] = JsonUtility.FromJson<IslandData>(asset.text);
                }
                catch (JsonFormatException e)
                {
                    // Only format errors become problems; any other exception leaves the method.
                    problems.Add(new ContentProblem(file, e.Reason, e.Line, position: e.Position));
                }
            }
            return result;
        }

        /// <summary>What the builder needs: island numbers, board size, platform count, colours, prop kinds, counts.</summary>
        public static void CheckShapes(Dictionary<string, IslandData> islands, GameConfigData data, List<ContentProblem> problems)
        {
            // The names must come from the same configuration as the data passed in, since each
            // one is looked up there again.
            foreach (var (name, island) in islands)
            {
                string file = IslandTemplates.FileOf(name);
                void Add(string field, string message) => problems.Add(new ContentProblem(file, message, field: field));
                // The first place of the name in the list, counted from 0: the second entry must
                // have endgameID 1. The default of -1 never equals a listed place, so an island
                // that keeps it is reported.
                int expected = data.moduleCastles.IndexOf(name);
                if (island.endgameID != expected)
                    Add("endgameID", $"is {island.endgameID} but '{name}' is entry {expected} of gameConfig.json moduleCastles");
                if (island.boardRows < 1 || island.boardRows > MaxBoardSide) Add("boardRows", $"{island.boardRows} is not 1 to {MaxBoardSide}");
                if (island.boardColumns < 1 || island.boardColumns > MaxBoardSide) Add("boardColumns", $"{island.boardColumns} is not 1 to {MaxBoardSide}");
                if (island.formationSpread <= 0f || island.formationSpread > MaxSpread) Add("formationSpread", $"{island.formationSpread} must be above 0 and at most {MaxSpread}");
                // A missing list counts as zero platforms; it is reported as too few, and the
                // platform loop below has nothing to visit.
                int n = island.platforms?.Count ?? 0;
                if (n < MinPlatforms || n > MaxPlatforms) Add("platforms", $"has {n} platforms; an island needs {MinPlatforms} to {MaxPlatforms}");
                // A missing palette is checked as the default one, and a null colour as empty
                // text, so neither causes an exception here.
                foreach (var (field, value) in IslandColours.Fields(island.palette ?? new IslandPalette()))
                    if (!GameConfigLoader.TryColor(value ?? "", out _)) Add("palette." + field, $"\"{value}\" is not a colour (#RRGGBB)");
                for (int i = 0; i < (island.props?.Count ?? 0); i++)
                {
                    var prop = island.props[i];
                    // The tests form a chain, so a prop gets one report at most: kind, then count,
                    // then colour. A null prop stops at this first test, which lets the later ones
                    // read its fields.
                    if (prop == null || Array.IndexOf(IslandProps.Kinds, prop.kind) < 0)
                        Add($"props[{i}].kind", $"\"{prop?.kind}\" is not one of {string.Join(", ", IslandProps.Kinds)}");
                    else if (prop.count < 0 || prop.count > MaxPropCount) Add($"props[{i}].count", $"{prop.count} is not 0 to {MaxPropCount}");
                    else if (!string.IsNullOrEmpty(prop.color) && !GameConfigLoader.TryColor(prop.color, out _))
                        Add($"props[{i}].color", $"\"{prop.color}\" is not a colour (#RRGGBB)");
                }
                // Runs even when the number of platforms is out of range, so their own mistakes
                // show up in the same pass.
                for (int p = 0; p < n; p++)
                {
                    var platform = island.platforms[p];
                    // Reports the gap and skips the rest, which would read fields of a null
                    // platform.
                    if (platform == null) { Add($"platforms[{p}]", "is empty"); continue; }
                    if (platform.spread <= 0f || platform.spread > MaxSpread) Add($"platforms[{p}].spread", $"{platform.spread} must be above 0 and at most {MaxSpread}");
                    if (MathF.Abs(platform.nthOffset) > MaxOffset) Add($"platforms[{p}].nthOffset", $"{platform.nthOffset} is not -{MaxOffset} to {MaxOffset}");
                    if (MathF.Abs(platform.noise) > MaxOffset) Add($"platforms[{p}].noise", $"{platform.noise} is not -{MaxOffset} to {MaxOffset}");
                    // Enemies and bosses together. A long, because several large int counts could
                    // overflow an int and end up at or below zero.
                    long total = 0;
                    foreach (var (list, kind) in new[] { (platform.enemies, "enemies"), (platform.bosses, "bosses") })
                        for (int k = 0; k < (list?.Count ?? 0); k++)
                        {
                            if (list[k] == null) { Add($"platforms[{p}].{kind}[{k}]", "is empty"); continue; }
                            // A negative count is reported but not added, otherwise -5 and 5 would
                            // cancel out and the platform would also be reported as having no
                            // garrison.
                            if (list[k].count < 0) Add($"platforms[{p}].{kind}[{k}].count", $"{list[k].count} is negative");
                            else total += list[k].count;
                        }
                    // Deaths only shrink a garrison, so the saved lists are bound by the same figure.
                    foreach (var (list, kind) in new[] { (platform.enemies, "enemies"), (platform.bosses, "bosses") })
                    {
                        // Summed as long, with negative counts taken as 0 so that they cannot hide
                        // an excess elsewhere in the list. The limit is applied to enemies and to
                        // bosses separately, not to their sum.
                        long units = list?.Sum(c => c == null ? 0L : Math.Max(0, c.count)) ?? 0;
                        if (units > tumbark.controller.GarrisonRecord.MaxUnits)
                            Add($"platforms[{p}].{kind}", $"holds {units} units; a platform holds at most {tumbark.controller.GarrisonRecord.MaxUnits}");
                    }
                    // Entries with a count of 0 do not help: a platform that lists only those is
                    // reported too.
                    if (total == 0) Add($"platforms[{p}]", "has no garrison: a platform needs at least one enemy or boss");
                }
            }
        }

        /// <summary>Garrison ids against the stat tables and the catalogue (enemy rows, boss rows and boss templates).</summary>
        public static void CheckGarrisons(Dictionary<string, IslandData> islands, GameContent content, List<ContentProblem> problems)
        {
            var data = content.configData;
            // A table that is not loaded gives null rather than an empty set, and the row test is
            // then skipped; an empty set would report each enemy as unknown.
            var enemyIds = content.enemies?.rows.Select(r => r.Id).ToHashSet();
            var bossIds = content.bosses?.rows.Select(r => r.Id).ToHashSet();
            foreach (var (name, island) in islands)
            {
                string file = IslandTemplates.FileOf(name);
                for (int p = 0; p < (island.platforms?.Count ?? 0); p++)
                {
                    var platform = island.platforms[p];
                    // Null platforms and entries are passed over in silence, because CheckShapes
                    // already reports them.
                    if (platform == null) continue;
                    for (int k = 0; k < (platform.enemies?.Count ?? 0); k++)
                    {
                        var e = platform.enemies[k];
                        if (e == null) continue;
                        string field = $"platforms[{p}].enemies[{k}].id";
                        // Row and model are tested separately, so one enemy can give two problems.
                        // The row is found by its id, while the model is a place in a list: with 5
                        // characters, id 5 fails even if it has a row.
                        if (enemyIds != null && !enemyIds.Contains(e.id))
                            problems.Add(new ContentProblem(file, $"enemy {e.id} has no row in {ContentPaths.Enemies}", field: field));
                        if (data != null && (e.id < 0 || e.id >= data.characters.Count))
                            problems.Add(new ContentProblem(file, $"enemy {e.id} has no model: gameConfig.json characters has 0 to {data.characters.Count - 1}", field: field));
                    }
                    for (int k = 0; k < (platform.bosses?.Count ?? 0); k++)
                    {
                        var b = platform.bosses[k];
                        if (b == null) continue;
                        string field = $"platforms[{p}].bosses[{k}].id";
                        if (bossIds != null && !bossIds.Contains(b.id))
                            problems.Add(new ContentProblem(file, $"boss {b.id} has no row in {ContentPaths.Bosses}", field: field));
                        // A boss id is likewise both a row id and a place in bossTemplates, so it
                        // has to satisfy both.
                        if (data != null && (b.id < 0 || b.id >= data.bossTemplates.Count))
                            problems.Add(new ContentProblem(file, $"boss {b.id} is not in gameConfig.json bossTemplates (0 to {data.bossTemplates.Count - 1})", field: field));
                    }
                }
            }
        }

        /// <summary>Everything about the islands of a content folder, for the content validator.</summary>
        public static void Check(string contentDir, GameContent content, List<ContentProblem> problems)
        {
            // Both the island names and the id ranges come from the configuration, so without it
            // there is nothing to check.
            if (content?.configData == null) return;
            // A table-only content folder has no islands to check (the builder leaves them empty too).
            if (contentDir == null || !Directory.Exists(Path.Combine(contentDir, IslandTemplates.Folder))) return;
            // The order matters: the two checks work on what this call managed to read.
            var islands = ReadAll(contentDir, content.configData, problems);
            CheckShapes(islands, content.configData, problems);
            CheckGarrisons(islands, content, problems);
        }
    }
}
