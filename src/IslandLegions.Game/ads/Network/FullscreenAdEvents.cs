/*
 * Holds the callbacks of one full-screen format, so a subscriber picks the format by picking the
 * instance. The Raise methods are internal, which keeps raising within this assembly, and they do
 * nothing while an event has no handler. Handlers run one after another on the raising thread.
 */
namespace IslandLegions.Game.Ads;

/// <summary>The events of one full-screen format. Raised on the network's worker thread; the string is the unit id.</summary>
public sealed class FullscreenAdEvents
{
    public event Action<string, AdInfo> Loaded;
    public event Action<string, AdErrorInfo> LoadFailed;
    public event Action<string, AdInfo> Displayed;
    /// <summary>
    /// The AdInfo is null when the unit held no ad at the time of the call.
    /// </summary>
    public event Action<string, AdErrorInfo, AdInfo> DisplayFailed;
    public event Action<string, AdInfo> Hidden;
    public event Action<string, AdInfo> Clicked;
    public event Action<string, AdInfo> RevenuePaid;
    /// <summary>
    /// Raised before Hidden, and not at all when the video was closed early.
    /// </summary>
    public event Action<string, AdReward, AdInfo> RewardReceived;

    internal void RaiseLoaded(string id, AdInfo info) => Loaded?.Invoke(id, info);
    internal void RaiseLoadFailed(string id, AdErrorInfo error) => LoadFailed?.Invoke(id, error);
    internal void RaiseDisplayed(string id, AdInfo info) => Displayed?.Invoke(id, info);
    internal void RaiseDisplayFailed(string id, AdErrorInfo error, AdInfo info) => DisplayFailed?.Invoke(id, error, info);
    internal void RaiseHidden(string id, AdInfo info) => Hidden?.Invoke(id, info);
    internal void RaiseClicked(string id, AdInfo info) => Clicked?.Invoke(id, info);
    internal void RaiseRevenuePaid(string id, AdInfo info) => RevenuePaid?.Invoke(id, info);
    internal void RaiseRewardReceived(string id, AdReward reward, AdInfo info) => RewardReceived?.Invoke(id, reward, info);
}
