namespace IslandLegions.Game.Ads;

/// <summary>Targeting of an app-open request; the default one asks for nothing special.</summary>
public sealed class AppOpenAdRequest
{
    public static AppOpenAdRequest Default() => new();

    public readonly Dictionary<string, string> extras = new();
}
