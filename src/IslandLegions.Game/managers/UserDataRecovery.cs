using System.Globalization;
using IslandLegions.Engine;

namespace tumbark.managers;

/// <summary>Keeps an unreadable saved record where a person can find and repair it, before a new one replaces it.</summary>
public static class UserDataRecovery
{
    /// <summary>Overrides the folder of the recovery copies (tests); by default the store's folder.</summary>
    public static string folderOverride;

    public static string Folder => folderOverride ?? Settings.store.Folder ?? Application.persistentDataPath;

    /// <summary>
    /// Writes <paramref name="text"/> to "USER_DATA.recovery-&lt;UTC time&gt;.json" beside the store, never over an
    /// existing copy. If no file can be written, the text is kept in the store under a recovery key.
    /// Returns where it went.
    /// </summary>
    public static string KeepAside(string text, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Folder);
            for (int n = 0; n < 1000; n++)
            {
                string name = n == 0
                    ? $"USER_DATA.recovery-{stamp}.json"
                    : string.Format(CultureInfo.InvariantCulture, "USER_DATA.recovery-{0}-{1}.json", stamp, n);
                string path = Path.Combine(Folder, name);
                try
                {
                    using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    // A lone surrogate cannot be written as UTF-8; it becomes U+FFFD instead of stopping the start.
                    using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
                    {
                        w.Write(text);
                        w.Flush();
                        fs.Flush(flushToDisk: true);
                    }
                    Debug.LogWarning($"DataManager: the saved record could not be read ({reason}); kept it as {path} and started a new record");
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Taken by an earlier copy: try the next name.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"DataManager: could not write a recovery copy in {Folder}: {e.Message}");
        }

        string key = SettingKeys.USER_DATA_RECOVERY;
        for (int n = 2; Settings.HasKey(key); n++)
            key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", SettingKeys.USER_DATA_RECOVERY, n);
        Settings.SetString(key, text);
        Debug.LogWarning($"DataManager: the saved record could not be read ({reason}); kept it in the settings under \"{key}\" and started a new record");
        return key;
    }
}
