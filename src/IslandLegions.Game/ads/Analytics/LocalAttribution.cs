/*
 * Flattens both kinds of attribution call into a parameter list and passes it to Write. Write
 * stamps one record with the clock's time, adds it to memory under the lock, then appends it to
 * the file on the caller's thread. With no data folder, the records exist in memory only.
 */
using System.Globalization;

namespace IslandLegions.Game.Ads;

/// <summary>Our own attribution sink: events and ad-revenue records as JSON lines in the data folder and in memory.</summary>
public sealed class LocalAttribution : IAttributionSink
{
    /// <summary>Name under which ad-revenue records are kept.</summary>
    public const string AdRevenueRecord = "ad_revenue";

    readonly IAdClock _clock;
    readonly JsonLineFile _file;
    readonly object _lock = new();
    readonly List<AnalyticsRecord> _records = new();

    public LocalAttribution(AdSettings settings, IAdClock clock, string dataFolder)
    {
        _clock = clock;
        _file = new JsonLineFile(string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, settings.analytics.attributionFile ?? "attribution.jsonl"));
    }

    public IReadOnlyList<AnalyticsRecord> Records { get { lock (_lock) return _records.ToArray(); } }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        var list = new List<AnalyticsParameter>();
        // A null dictionary gives an event with no parameters, and a null value becomes an empty
        // string in AnalyticsParameter.
        if (values != null) foreach (var (k, v) in values) list.Add(new AnalyticsParameter(k, v));
        Write(name, list);
    }

    public void LogAdRevenue(string networkName, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values)
    {
        var list = new List<AnalyticsParameter>
        {
            new("network", networkName ?? ""),
            new("mediation", mediationNetwork ?? ""),
            new("revenue", revenue),
            new("currency", currency ?? ""),
        };
        // The prefix keeps caller keys apart from the four fixed ones: "currency" becomes
        // "extra.currency", so looking up "currency" still finds the real one.
        if (values != null) foreach (var (k, v) in values) list.Add(new AnalyticsParameter("extra." + k, v));
        Write(AdRevenueRecord, list);
    }

    void Write(string name, List<AnalyticsParameter> list)
    {
        // The same record supplies the memory entry and the file line, so their timestamps match.
        var record = new AnalyticsRecord(name, list, _clock.UtcNow);
        lock (_lock) _records.Add(record);
        _file.Append(w =>
        {
            w.WriteString("t", record.Utc.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            JsonLineFile.WriteParameters(w, list);
        });
    }
}
