using IslandLegions.Engine;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>
    /// The two web addresses the screens use, read from content/links.json: the address the start
    /// button's connection check asks, and the privacy page. Both must be https; a missing or broken
    /// file leaves them empty (the check then reports no connection, the link opens nothing) and says why.
    /// </summary>
    [Serializable]
    public sealed class LinkSettings
    {
        public const string FileName = "links.json";

        public string connectionCheckUrl = "";
        public string privacyPolicyUrl = "";

        static LinkSettings _current;

        static LinkSettings() => EngineRuntime.Resetting += () => _current = null;

        /// <summary>The addresses in use, read from the content folder on first use; tests may set their own.</summary>
        public static LinkSettings current
        {
            get => _current ??= Load(GameEntry.options.contentPath ?? ContentPaths.Resolve());
            set => _current = value;
        }

        public static LinkSettings Load(string contentDir)
        {
            string path = Path.Combine(contentDir ?? "", FileName);
            try
            {
                if (!File.Exists(path))
                {
                    Debug.LogWarning($"Links: {path} is missing; the connection check and the privacy link are off.");
                    return new LinkSettings();
                }
                var s = JsonUtility.FromJson<LinkSettings>(File.ReadAllText(path)) ?? new LinkSettings();
                s.connectionCheckUrl ??= "";
                s.privacyPolicyUrl ??= "";
                return s;
            }
            catch (Exception e) when (e is JsonFormatException or IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Links: {path} cannot be read ({e.Message}); the connection check and the privacy link are off.");
                return new LinkSettings();
            }
        }

        /// <summary>An absolute https address with a host and no user part, written with plain address characters only.</summary>
        public static bool IsHttps(string url, out Uri uri)
        {
            uri = null;
            if (string.IsNullOrWhiteSpace(url)) return false;
            // Spaces, quotes and the like have no place in a configured address; it is refused, not repaired.
            foreach (char c in url)
                if (char.IsWhiteSpace(c) || char.IsControl(c) || "\"'<>\\`{}|^".IndexOf(c) >= 0) return false;
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
            if (u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host) || !string.IsNullOrEmpty(u.UserInfo)) return false;
            uri = u;
            return true;
        }
    }
}
