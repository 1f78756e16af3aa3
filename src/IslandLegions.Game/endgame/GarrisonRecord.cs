using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>
    /// Reading a saved garrison list: text that is not a list, or holds a negative count, is refused with
    /// a log line (the caller keeps the scene garrison and leaves the saved text alone); entries whose id
    /// is not a known unit type are dropped with a log line.
    /// </summary>
    public static class GarrisonRecord
    {
        /// <summary>The most units one saved list may hold; deaths only ever shrink a garrison, so more is a broken value.</summary>
        public const int MaxUnits = 1000;

        /// <summary>The saved list, or null when the scene list should be used.</summary>
        public static List<EndgamePlatform.EnemyConfig> Parse(string key, string text, Func<int, bool> knownId, string kind)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            List<EndgamePlatform.EnemyConfig> list;
            try
            {
                if (!text.TrimStart().StartsWith('[')) throw new JsonFormatException("not a JSON list", 1, 1);
                list = JsonUtility.FromJson<List<EndgamePlatform.EnemyConfig>>(text);
            }
            catch (JsonFormatException e)
            {
                Debug.LogWarning($"Island garrison '{key}' is not a valid list ({e.Message}); the platform starts from its own garrison and the saved value is kept until the platform saves again.");
                return null;
            }
            if (list == null || list.Count == 0) return null;
            foreach (var c in list)
            {
                if (c == null || c.count < 0)
                {
                    Debug.LogWarning($"Island garrison '{key}' holds {(c == null ? "an empty entry" : $"a negative count ({c.count}) for id {c.id}")}; the platform starts from its own garrison and the saved value is kept until the platform saves again.");
                    return null;
                }
            }
            long total = list.Sum(c => (long)c.count);
            if (total > MaxUnits)
            {
                Debug.LogWarning($"Island garrison '{key}' holds {total} units, more than a platform holds ({MaxUnits}); the platform starts from its own garrison and the saved value is kept until the platform saves again.");
                return null;
            }
            var kept = new List<EndgamePlatform.EnemyConfig>(list.Count);
            foreach (var c in list)
            {
                if (knownId != null && !knownId(c.id))
                {
                    Debug.LogWarning($"Island garrison '{key}': {kind} id {c.id} is unknown; {c.count} unit(s) of it are skipped.");
                    continue;
                }
                kept.Add(c);
            }
            return kept;
        }
    }
}
