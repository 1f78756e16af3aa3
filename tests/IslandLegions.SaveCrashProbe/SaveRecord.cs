using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using IslandLegions.Engine;

namespace IslandLegions.SaveCrashProbe;

/// <summary>
/// What the probe saves: a counter that only grows and a payload of random length and text, bound
/// together by a checksum so that a torn file or one mixing two versions cannot pass as whole.
/// </summary>
public static class SaveRecord
{
    public const string RecordKey = "probe.record";   // "counter:checksum:payload"
    public const string CounterKey = "probe.counter"; // the same counter as its own key
    public const string KeepKey = "probe.keep";       // set once; must never go missing
    public const string KeepValue = "a key written once and never again";

    // Quotes, backslashes, control and non-ASCII characters exercise the file's escaping.
    const string Alphabet = "abcdefghijklmnopqrstuvwxyz0123456789 \"\\\n\t/{}[],:éß☃😀";

    public static string Payload(int counter, Random rng, int maxLength)
    {
        int length = rng.Next(maxLength + 1);
        var sb = new StringBuilder(length + 16);
        sb.Append(counter.ToString(CultureInfo.InvariantCulture)).Append('|');
        var elements = StringInfoElements.Value;
        while (sb.Length < length) sb.Append(elements[rng.Next(elements.Length)]);
        return sb.ToString();
    }

    public static string Checksum(int counter, string payload)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(counter.ToString(CultureInfo.InvariantCulture) + "\n" + payload));
        return Convert.ToHexString(hash);
    }

    /// <summary>Writes one version; with <paramref name="counterKey"/> the counter also goes to a key of its own.</summary>
    public static void Put(ISettingsStore store, int counter, string payload, bool counterKey)
    {
        store.SetString(RecordKey, counter.ToString(CultureInfo.InvariantCulture) + ":" + Checksum(counter, payload) + ":" + payload);
        if (counterKey) store.SetInt(CounterKey, counter);
    }

    /// <summary>
    /// Reads the version the store holds: the counter, or -1 for a store that has never been written
    /// (no record and no kept key). A record that fails its checks gives false and the reason.
    /// </summary>
    public static bool TryRead(ISettingsStore store, bool counterKey, out int counter, out string problem)
    {
        counter = -1;
        problem = null;
        if (!store.HasKey(RecordKey))
        {
            if (store.HasKey(KeepKey)) { problem = "the record is missing but the kept key is there"; return false; }
            return true;
        }
        if (store.GetString(KeepKey, null) != KeepValue) { problem = "the kept key is missing or changed"; return false; }
        string text = store.GetString(RecordKey);
        int a = text.IndexOf(':');
        int b = a < 0 ? -1 : text.IndexOf(':', a + 1);
        if (b < 0 || !int.TryParse(text.AsSpan(0, a), NumberStyles.None, CultureInfo.InvariantCulture, out int c))
        {
            problem = "the record is not counter:checksum:payload";
            return false;
        }
        string payload = text[(b + 1)..];
        if (text[(a + 1)..b] != Checksum(c, payload)) { problem = $"the checksum of version {c} does not match its payload"; return false; }
        if (!payload.StartsWith(c.ToString(CultureInfo.InvariantCulture) + "|", StringComparison.Ordinal))
        {
            problem = $"the payload of version {c} belongs to another version";
            return false;
        }
        if (counterKey && store.GetInt(CounterKey, -1) != c)
        {
            problem = $"the record holds version {c} but the counter key {store.GetInt(CounterKey, -1)}: a mixed file";
            return false;
        }
        counter = c;
        return true;
    }

    static class StringInfoElements
    {
        // Whole text elements, so a surrogate pair is never split.
        public static readonly string[] Value = Split(Alphabet);

        static string[] Split(string s)
        {
            var list = new List<string>();
            var e = StringInfo.GetTextElementEnumerator(s);
            while (e.MoveNext()) list.Add((string)e.Current);
            return list.ToArray();
        }
    }
}
