namespace IslandLegions.Game.Ads;

/// <summary>The attribution SDK: named events with string values and ad-revenue records. Thread-safe.</summary>
public interface IAttributionSink
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
    void LogAdRevenue(string networkName, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values);
}
