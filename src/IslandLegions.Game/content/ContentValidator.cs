/*
 * Collects faults in the content as a list instead of stopping at the first one. Validate reads a
 * folder, runs Check on the parsed parts, has the island files checked, and builds the catalogue
 * only if the list is still empty. Check also works alone on content already read, as
 * GameContent.Load uses it, and hands each part to its own method. They share one list and only
 * append to it, so its count tells whether anything has failed so far. A part that did not parse
 * is null: its own check is skipped, and checks that compare with it test only what they can judge
 * without it.
 */
using static tumbark.managers.DataManager;

namespace tumbark.managers;

/// <summary>
/// Checks the content against what the game relies on: every reference between the tables and the
/// catalogue, and every requirement on their shape. Returns all problems, each with its file and place.
/// </summary>
public static class ContentValidator
{
    /// <summary>Finishing an island moves the player's look up to this character id.</summary>
    public const int HighestIslandSkin = 9;

    /// <summary>Reads, checks and builds the content of a folder; never throws for bad content.</summary>
    public static List<ContentProblem> Validate(string contentDir)
    {
        // The module, castle and island builders check their own files: they must be there to do it.
        tumbark.content.GameTemplates.Register();
        var problems = new List<ContentProblem>();
        var content = GameContent.Read(contentDir, problems);
        Check(content, problems);
        tumbark.content.IslandFiles.Check(contentDir, content, problems);
        // A part that failed to parse has already left a problem, so an empty list means the
        // levels and the catalogue data are there to build from. Build also runs the registered
        // builders, and the problems carried by a ContentException from them join the same list.
        if (problems.Count == 0)
        {
            // Template builders may check their own layouts; then every level's track must be passable.
            try { LevelReach.Check(content.levels, GameConfigLoader.Build(content.configData, contentDir), problems); }
            catch (ContentException e) { problems.AddRange(e.problems); }
        }
        return problems;
    }

    /// <summary>Checks the parts of <paramref name="c"/> that parsed; adds to <paramref name="problems"/>.</summary>
    public static void Check(GameContent c, List<ContentProblem> problems)
    {
        var data = c.configData;
        if (data != null) CheckCatalogue(data, problems);
        if (c.levels != null) CheckLevels(c.levels, data, problems);
        if (c.castles != null) CheckCastles(c.castles, data, problems);

        // Passing -1 means the number of ids is unknown and turns off the search for missing rows,
        // while the checks on each row still run. Characters and enemies are both measured against
        // the number of unit models, bosses against the number of castle modules.
        int characterIds = data?.characters.Count ?? 0;
        if (c.characters != null) CheckStats(c.characters, data == null ? -1 : characterIds, "character id", problems);
        if (c.enemies != null) CheckStats(c.enemies, data == null ? -1 : characterIds, "enemy id (enemy ids wrap at the number of characters)", problems);
        if (c.bosses != null) CheckStats(c.bosses, data == null ? -1 : data.moduleCastles.Count, "endgame island id", problems);
    }

    static void CheckCatalogue(GameConfigData d, List<ContentProblem> problems)
    {
        // Problems added here name a field but no line, because the parsed data no longer knows
        // where a value stood in the file.
        void Add(string field, string message) => problems.Add(new ContentProblem(ContentPaths.GameConfig, message, field: field));

        if (d.fogColors.Count < 2) Add("fogColors", $"needs at least 2 colours (even and odd levels), has {d.fogColors.Count}");
        CheckColours(d.fogColors, "fogColors", problems);
        CheckColours(d.playerColors, "playerColors", problems);
        // Spare colours are accepted; only a shortage is reported, so 12 characters with 10
        // colours fail and 12 with 15 pass.
        if (d.playerColors.Count < d.characters.Count)
            Add("playerColors", $"has {d.playerColors.Count} colours but there are {d.characters.Count} characters: every character id needs one");

        if (d.characters.Count == 0) Add("characters", "needs at least one unit model");
        // Ids start at 0, so reaching skin 9 takes 10 entries.
        if (d.mainCharacters.Count < HighestIslandSkin + 1)
            Add("mainCharacters", $"has {d.mainCharacters.Count} skins; finishing islands moves the look up to skin {HighestIslandSkin}, so at least {HighestIslandSkin + 1} are needed");
        // Together with the colour count above, this makes each skin id valid in both the
        // characters and the playerColors lists.
        if (d.characters.Count < d.mainCharacters.Count)
            Add("characters", $"has {d.characters.Count} models but there are {d.mainCharacters.Count} skins: a skin id is also a character id");
        if (d.iconCharacters.Count < d.mainCharacters.Count)
            Add("iconCharacters", $"has {d.iconCharacters.Count} icons but there are {d.mainCharacters.Count} skins: every skin id needs one");
        for (int i = 0; i < d.mainCharacters.Count; i++)
        {
            // A null row is reported as both an empty name and an empty icon instead of throwing.
            var row = d.mainCharacters[i];
            if (string.IsNullOrWhiteSpace(row?.name)) Add($"mainCharacters[{i}].name", "is empty");
            if (string.IsNullOrWhiteSpace(row?.icon)) Add($"mainCharacters[{i}].icon", "is empty");
        }
        if (d.moduleCastles.Count == 0) Add("moduleCastles", "needs at least one castle module (one per endgame island)");

        CheckNames(d.iconCharacters, "iconCharacters", problems);
        CheckNames(d.bossTemplates, "bossTemplates", problems);
        CheckNames(d.modules, "modules", problems);
        CheckNames(d.moduleCastles, "moduleCastles", problems);
        CheckNames(d.swordTemplates, "swordTemplates", problems);
        CheckNames(d.shieldTemplates, "shieldTemplates", problems);
        CheckNames(d.characters, "characters", problems);
        // GameConfigLoader turns an empty single name into a null template, so a blank one has to
        // be caught before the build.
        foreach (var (field, value) in new[]
                 {
                     ("enemyTemplate", d.enemyTemplate), ("keyTemplate", d.keyTemplate),
                     ("giftBoxTemplate", d.giftBoxTemplate), ("missileFire", d.missileFire),
                 })
            if (string.IsNullOrWhiteSpace(value)) Add(field, "needs a template name");
    }

    static void CheckColours(List<string> colours, string field, List<ContentProblem> problems)
    {
        // Uses the same parser as GameConfigLoader.Build, so a colour accepted here cannot fail
        // there.
        for (int i = 0; i < colours.Count; i++)
            if (!GameConfigLoader.TryColor(colours[i], out _))
                problems.Add(new ContentProblem(ContentPaths.GameConfig, $"\"{colours[i]}\" is not a colour (#RRGGBB)", field: $"{field}[{i}]"));
    }

    static void CheckNames(List<string> names, string field, List<ContentProblem> problems)
    {
        // A blank entry is reported with its index, since the position in the list is the
        // template's id.
        for (int i = 0; i < names.Count; i++)
            if (string.IsNullOrWhiteSpace(names[i]))
                problems.Add(new ContentProblem(ContentPaths.GameConfig, "is empty", field: $"{field}[{i}]"));
    }

    static void CheckLevels(ContentTable<LevelConfig> t, GameConfigData data, List<ContentProblem> problems)
    {
        if (t.rows.Count == 0) problems.Add(new ContentProblem(t.file, "the level table needs at least one row"));
        for (int r = 0; r < t.rows.Count; r++)
        {
            var row = t.rows[r];
            // Holds the 1-based numbers of the used slots, not the module ids in them. If slots 1
            // to 4 hold 3, 0, -1 and 2 and the rest are negative, this becomes 1, 2, 4: modules 3
            // and 0 are looked up, and slot 4 is the castle's.
            var slots = new List<int>();
            for (int n = 1; n <= LevelConfig.SlotCount; n++)
                if (row.Slot(n) >= 0) slots.Add(n);
            if (slots.Count == 0)
            {
                problems.Add(new ContentProblem(t.file, "no module slot is 0 or more; the last one is where the castle goes", t.LineOf(r), r));
                continue;
            }
            // Without the catalogue the range of module ids is unknown, but the test for a row
            // with no used slot has already run.
            if (data == null) continue;
            // The last non-negative slot holds the castle; its number is not looked up.
            for (int k = 0; k < slots.Count - 1; k++)
            {
                int module = row.Slot(slots[k]);
                // Only the upper bound needs testing, because slots with a negative value were
                // never collected.
                if (module >= data.modules.Count)
                    problems.Add(new ContentProblem(t.file,
                        $"module {module} is not in gameConfig.json modules (0 to {data.modules.Count - 1})",
                        t.LineOf(r), r, $"Module_{slots[k]}"));
            }
        }
    }

    static void CheckCastles(ContentTable<LevelBossConfig> t, GameConfigData data, List<ContentProblem> problems)
    {
        if (t.rows.Count == 0)
        {
            problems.Add(new ContentProblem(t.file, "the castle table needs at least one row"));
            return;
        }
        // A set, because several rows may share a level; the gap arithmetic below needs the number
        // of distinct levels, not of rows. Negative levels are reported and kept out, so they
        // cannot distort it.
        var levels = new HashSet<int>();
        for (int r = 0; r < t.rows.Count; r++)
        {
            var row = t.rows[r];
            int line = t.LineOf(r);
            if (row.level < 0) problems.Add(new ContentProblem(t.file, $"level {row.level} is not a level index (0 or more)", line, r, "level"));
            else levels.Add(row.level);
            if (row.sum_crept < 0)
                problems.Add(new ContentProblem(t.file, $"enemy count {row.sum_crept} is negative (missing?)", line, r, "sum_crept"));
            // The only negative value allowed is -1. The upper bound is tested only when the
            // catalogue parsed, and the message changes to match.
            if (row.id_boss < -1 || (data != null && row.id_boss >= data.bossTemplates.Count))
                problems.Add(new ContentProblem(t.file,
                    data == null ? $"boss {row.id_boss} is not -1 or a boss id"
                                 : $"boss {row.id_boss} is not -1 or in gameConfig.json bossTemplates (0 to {data.bossTemplates.Count - 1})",
                    line, r, "id_boss"));
        }
        // Max throws on an empty set, which is what remains when each row had a negative level.
        if (levels.Count == 0) return;
        // Groups are looked up by a computed level index, so 0 … highest must all be there.
        // A stray huge level must not make the check walk (or overflow) the whole range: name the first gaps.
        int highest = levels.Max();
        // Levels 0, 1 and 4 give 4 + 1 - 3 = 2 missing, namely 2 and 3. The cast comes before the
        // addition because int.MaxValue + 1 would overflow an int.
        long missingCount = (long)highest + 1 - levels.Count;
        var missing = new List<long>();
        // Each step either finds a level in the set or adds a gap, so the loop ends after at most
        // the set's size plus 10 steps, however large the highest level is. With levels 0 and 20
        // it names 1 to 10, and the count of 19 adds the ellipsis.
        for (long l = 0; l <= highest && missing.Count < 10; l++)
            if (!levels.Contains((int)l)) missing.Add(l);
        if (missingCount > 0)
            problems.Add(new ContentProblem(t.file,
                $"no rows for level {string.Join(", ", missing)}{(missingCount > 10 ? ", …" : "")}: castle levels must run 0, 1, 2 … {highest} without a gap"));
    }

    /// <summary>
    /// Checks each row's values, then that the ids from 0 to idCount - 1 all have a row. An attack
    /// of 0 is accepted, but hit points must be at least 1.
    /// </summary>
    static void CheckStats(ContentTable<CharacterDataConfig> t, int idCount, string idMeaning, List<ContentProblem> problems)
    {
        for (int r = 0; r < t.rows.Count; r++)
        {
            var row = t.rows[r];
            int line = t.LineOf(r);
            if (row.Id < 0) problems.Add(new ContentProblem(t.file, $"id {row.Id} is negative (missing?)", line, r, "Id"));
            if (row.Attack < 0) problems.Add(new ContentProblem(t.file, $"attack {row.Attack} is negative (missing?)", line, r, "Attack"));
            if (row.Hp < 1) problems.Add(new ContentProblem(t.file, $"hit points {row.Hp} are below 1 (missing?)", line, r, "Hp"));
        }
        // Has to come before Enumerable.Range, which throws on a negative count.
        if (idCount < 0) return;
        var ids = t.rows.Select(x => x.Id).ToHashSet();
        // With idCount 3 and ids 0, 2, 2 and 7, only 1 is reported: repeated ids and ids beyond
        // the range pass.
        var missing = Enumerable.Range(0, idCount).Where(id => !ids.Contains(id)).ToList();
        if (missing.Count > 0)
            problems.Add(new ContentProblem(t.file,
                $"no row for {idMeaning} {string.Join(", ", missing)}: every one from 0 to {idCount - 1} needs a row"));
    }
}
