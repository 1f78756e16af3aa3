using System.Globalization;

namespace IslandLegions.Game.Ads;

/// <summary>A named event value: a string, a whole number or a floating number.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) { Name = name; Value = value ?? ""; }
    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }

    public string Name { get; }
    /// <summary>A <see cref="string"/>, <see cref="long"/> or <see cref="double"/>.</summary>
    public object Value { get; }

    public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
}
