/*
 * Message-only error for app-open ads that fail to load or present.
 */
namespace IslandLegions.Game.Ads;

public sealed class AppOpenAdError
{
    public AppOpenAdError(string message) { Message = message; }

    public string Message { get; }
    public string GetMessage() => Message;
}
