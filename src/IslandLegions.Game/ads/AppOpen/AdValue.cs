namespace IslandLegions.Game.Ads;

/// <summary>A paid impression: the value in millionths of the currency unit.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);
