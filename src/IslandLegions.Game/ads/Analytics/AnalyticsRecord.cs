namespace IslandLegions.Game.Ads;

/// <summary>One event as the analytics or attribution sink recorded it.</summary>
public sealed class AnalyticsRecord
{
    public AnalyticsRecord(string name, IReadOnlyList<AnalyticsParameter> parameters, DateTime utc)
    {
        Name = name;
        Parameters = parameters;
        Utc = utc;
    }

    public string Name { get; }
    public IReadOnlyList<AnalyticsParameter> Parameters { get; }
    public DateTime Utc { get; }

    /// <summary>The value of a parameter, or null.</summary>
    public object this[string parameter]
    {
        get
        {
            foreach (var p in Parameters) if (p.Name == parameter) return p.Value;
            return null;
        }
    }
}
