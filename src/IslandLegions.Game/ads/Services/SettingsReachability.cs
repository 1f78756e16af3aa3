namespace IslandLegions.Game.Ads;

/// <summary>Reachability as the ad settings state it: online unless the "offline" failure is injected.</summary>
public sealed class SettingsReachability : IReachability
{
    readonly AdSettings _settings;

    public SettingsReachability(AdSettings settings) { _settings = settings; }

    public bool IsReachable => !_settings.failures.offline;
}
