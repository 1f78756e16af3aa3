namespace IslandLegions.Game.Ads;

/// <summary>
/// The analytics service with its remote configuration. Tasks complete off the game thread; callers
/// wait for them from a routine so their continuations run on the game thread. Logging is thread-safe.
/// </summary>
public interface IAnalyticsService
{
    Task<DependencyStatus> CheckDependenciesAsync();
    /// <summary>Fetches remote values and activates them. Faults or is cancelled when the fetch fails; see <see cref="Info"/>.</summary>
    Task FetchAndActivateAsync();
    FetchInfo Info { get; }
    /// <summary>The active remote value as a boolean; false when missing.</summary>
    bool GetBoolean(string key);
    /// <summary>The active remote value as a number; 0 when missing.</summary>
    double GetDouble(string key);

    bool CollectionEnabled { get; }
    void SetCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
