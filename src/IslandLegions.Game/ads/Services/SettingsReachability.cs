using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>The device's reachability, unless the settings inject the "offline" failure.</summary>
public sealed class SettingsReachability : IReachability
{
    readonly AdSettings _settings;

    public SettingsReachability(AdSettings settings) { _settings = settings; }

    public bool IsReachable => !_settings.failures.offline && Network.reachability != NetworkReachability.NotReachable;
}
