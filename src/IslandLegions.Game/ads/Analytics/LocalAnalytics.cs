/*
 * Implements IAnalyticsService without a network. Dependency checks and fetches hand a function to
 * After, which runs it and turns its result or exception into a task. A successful fetch swaps in
 * a new value table that GetBoolean and GetDouble read; before the first one they return false and
 * 0. Logging bypasses the worker and writes to memory and file on the caller's thread. One lock is
 * taken to change events, user properties, active values and fetch info, while the file has its
 * own.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace IslandLegions.Game.Ads;

/// <summary>
/// Our own analytics service: every event becomes one JSON line in the data folder and a record in
/// memory. Remote values come from <c>remote_config.json</c>, shipped in content and overridable in
/// the data folder; the fetch's faults are injected by settings.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string RemoteConfigFileName = "remote_config.json";

    readonly AdSettings _settings;
    readonly IAdClock _clock;
    readonly IReachability _reachability;
    readonly AdWorker _worker;
    readonly string _contentFolder, _dataFolder;
    readonly JsonLineFile _file;
    readonly object _lock = new();
    readonly List<AnalyticsRecord> _events = new();
    readonly Dictionary<string, string> _userProperties = new();
    /// <summary>
    /// Replaced as a whole under the lock and not edited afterwards, so a reader sees either the
    /// old set of values or the new one.
    /// </summary>
    Dictionary<string, JsonNode> _active = new();
    FetchInfo _info = new();
    volatile bool _collection = true;

    public LocalAnalytics(AdSettings settings, IAdClock clock, IReachability reachability, AdWorker worker, string contentFolder, string dataFolder)
    {
        _worker = worker;
        _settings = settings;
        _clock = clock;
        _reachability = reachability;
        _contentFolder = contentFolder;
        _dataFolder = dataFolder;
        // Without a data folder the path is null and JsonLineFile.Append returns at once, so
        // events are kept in memory only.
        _file = new JsonLineFile(string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, settings.analytics.eventsFile ?? "analytics.jsonl"));
    }

    /// <summary>The events sent so far (those dropped while collection was off are not here).</summary>
    public IReadOnlyList<AnalyticsRecord> Events { get { lock (_lock) return _events.ToArray(); } }
    public string EventsFile => _file.Path;

    public string GetUserProperty(string name)
    {
        lock (_lock) return _userProperties.TryGetValue(name, out var v) ? v : null;
    }

    public FetchInfo Info { get { lock (_lock) return _info; } }
    public bool CollectionEnabled => _collection;

    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        // An injected failure is thrown straight at the caller, before any task exists; it does
        // not arrive as a faulted task.
        Throw();
        // Read at the time of the call, whereas a fetch reads its failure settings when the
        // delayed work runs.
        var status = _settings.failures.analyticsUnavailable ? DependencyStatus.UnavailableOther : DependencyStatus.Available;
        return After(() => status);
    }

    public Task FetchAndActivateAsync()
    {
        Throw();
        return After<bool>(() =>
        {
            DateTime now = _clock.UtcNow;
            string outcome = (_settings.failures.fetch ?? "none").Trim().ToLowerInvariant();
            // Being offline overrides the configured outcome: "throttled" without a connection is
            // reported as Error, not Throttled.
            if (!_reachability.IsReachable || _settings.failures.offline) outcome = "error";
            Dictionary<string, JsonNode> values = null;
            if (outcome is "none" or "" or "success")
            {
                values = ReadRemoteValues();
                if (values == null) outcome = "error";
            }
            switch (outcome)
            {
                case "throttled":
                    // FetchTime is carried over, so it keeps naming the last successful fetch.
                    // With throttleSeconds at 30, a fetch at 12:00:00 gives a ThrottledEndTime of
                    // 12:00:30.
                    SetInfo(new FetchInfo
                    {
                        LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled,
                        FetchTime = _info.FetchTime, ThrottledEndTime = now.AddSeconds(_settings.analytics.throttleSeconds),
                    });
                    throw new InvalidOperationException("Remote config fetch throttled.");
                case "pending":
                    // The task completes normally here although no new values were activated, so
                    // callers must check Info as well as the task.
                    SetInfo(new FetchInfo { LastFetchStatus = LastFetchStatus.Pending, FetchTime = _info.FetchTime });
                    return true;
                case "canceled" or "cancelled":
                    SetInfo(new FetchInfo { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Invalid, FetchTime = _info.FetchTime });
                    // This exception type makes After cancel the task; the other failures fault
                    // it.
                    throw new OperationCanceledException("Remote config fetch cancelled.");
                case "none" or "" or "success":
                    // Values and status change under one lock, so whoever reads Success from Info
                    // gets the new values from the getters.
                    lock (_lock)
                    {
                        _active = values;
                        _info = new FetchInfo { LastFetchStatus = LastFetchStatus.Success, FetchTime = now };
                    }
                    return true;
                default:
                    SetInfo(new FetchInfo { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error, FetchTime = _info.FetchTime });
                    throw new InvalidOperationException("Remote config fetch failed.");
            }
        });
    }

    void SetInfo(FetchInfo info) { lock (_lock) _info = info; }

    /// <summary>Shipped values with the data folder's laid over; a broken file is reported and left out.</summary>
    Dictionary<string, JsonNode> ReadRemoteValues()
    {
        string name = _settings.analytics.remoteConfigFile ?? RemoteConfigFileName;
        var merged = new JsonObject();
        // Order matters: the data folder comes second so that its values are merged over the
        // shipped ones.
        foreach (string folder in new[] { _contentFolder, _dataFolder })
        {
            if (string.IsNullOrEmpty(folder)) continue;
            string path = Path.Combine(folder, name);
            if (!File.Exists(path)) continue;
            var obj = JsonFiles.ReadObject(path, "remote config");
            if (obj == null) continue;
            JsonFiles.Merge(merged, obj);
        }
        var values = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        // A JsonNode can have only one parent, so each value is cloned free of the merged object.
        // A JSON null is stored as null, which the getters treat as missing.
        foreach (var (key, value) in merged) values[key] = value?.DeepClone();
        return values;
    }

    /// <summary>
    /// Accepts a JSON boolean, number or string: 2.5 gives true, 0 gives false, " Yes " gives true,
    /// and "maybe", an object or an array gives false.
    /// </summary>
    public bool GetBoolean(string key)
    {
        JsonNode node;
        lock (_lock) _active.TryGetValue(key, out node);
        if (node is not JsonValue v) return false;
        if (v.TryGetValue(out bool b)) return b;
        if (v.TryGetValue(out double d)) return d != 0;
        if (v.TryGetValue(out string s))
            return s.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";
        return false;
    }

    /// <summary>
    /// Numbers are tried first, then numeric text, then booleans: "1.5" gives 1.5 and true gives 1.
    /// Text is parsed with the invariant culture, so "1,5" does not parse and gives 0.
    /// </summary>
    public double GetDouble(string key)
    {
        JsonNode node;
        lock (_lock) _active.TryGetValue(key, out node);
        if (node is not JsonValue v) return 0;
        if (v.TryGetValue(out double d)) return d;
        if (v.TryGetValue(out string s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
        if (v.TryGetValue(out bool b)) return b ? 1 : 0;
        return 0;
    }

    public void SetCollectionEnabled(bool enabled) => _collection = enabled;

    /// <summary>
    /// Memory keeps the latest value per name, while the file gains a line for each call. A null
    /// value is written as JSON null.
    /// </summary>
    public void SetUserProperty(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return;
        DateTime now = _clock.UtcNow;
        lock (_lock) _userProperties[name] = value;
        _file.Append(w =>
        {
            w.WriteString("t", now.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("userProperty", name);
            w.WriteString("value", value);
        });
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrEmpty(name) || !_collection) return;
        // Copied so that a caller reusing its array cannot change an event already recorded.
        var list = (IReadOnlyList<AnalyticsParameter>)(parameters?.ToArray() ?? Array.Empty<AnalyticsParameter>());
        var record = new AnalyticsRecord(name, list, _clock.UtcNow);
        lock (_lock) _events.Add(record);
        // Appended outside the lock so a slow disk does not hold up readers of Events. With
        // several threads logging, file order can therefore differ from memory order.
        _file.Append(w =>
        {
            w.WriteString("t", record.Utc.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            JsonLineFile.WriteParameters(w, list);
        });
    }

    /// <summary>Runs the work after the configured latency on the SDK thread.</summary>
    Task<T> After<T>(Func<T> result)
    {
        // Keeps code awaiting the task from running inline on the worker thread, where it would
        // delay other posted work.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Complete()
        {
            // SetResult is reached only if the work returns. Cancellation has to be caught before
            // the general case, or it would show up as a fault.
            try { done.SetResult(result()); }
            catch (OperationCanceledException) { done.SetCanceled(); }
            catch (Exception e) { done.SetException(e); }
        }
        // With no worker the work runs inline and the returned task is already complete; the
        // latency is ignored.
        if (_worker == null) Complete();
        else _worker.Post(Complete, _settings.analytics.latencySeconds);
        return done.Task;
    }

    void Throw()
    {
        if (_settings.failures.Throws("analytics")) throw new InvalidOperationException("Injected failure in the 'analytics' call.");
    }
}
