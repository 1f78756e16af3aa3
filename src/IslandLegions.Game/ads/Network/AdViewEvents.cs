namespace IslandLegions.Game.Ads;

/// <summary>The events of a banner or MREC view, raised on the network's worker thread.</summary>
public sealed class AdViewEvents
{
    public event Action<string, AdInfo> Loaded;
    public event Action<string, AdErrorInfo> LoadFailed;
    public event Action<string, AdInfo> Clicked;
    public event Action<string, AdInfo> RevenuePaid;

    internal void RaiseLoaded(string id, AdInfo info) => Loaded?.Invoke(id, info);
    internal void RaiseLoadFailed(string id, AdErrorInfo error) => LoadFailed?.Invoke(id, error);
    internal void RaiseClicked(string id, AdInfo info) => Clicked?.Invoke(id, info);
    internal void RaiseRevenuePaid(string id, AdInfo info) => RevenuePaid?.Invoke(id, info);
}
