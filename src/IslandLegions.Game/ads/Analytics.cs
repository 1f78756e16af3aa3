/*
 * Forwards each event to the current AdServices.analytics, looked up on every call; the
 * single-value overloads wrap their value in an AnalyticsParameter first.
 */
using IslandLegions.Game.Ads;

/// <summary>Game code logs analytics events here. Safe from any thread.</summary>
public static class Analytics
{
    public static void LogEvent(string name) => AdServices.analytics.LogEvent(name);

    public static void LogEvent(string name, string parameter, string value) =>
        AdServices.analytics.LogEvent(name, new AnalyticsParameter(parameter, value));

    /// <summary>
    /// An int argument binds here rather than to the double overload, so counts stay whole numbers
    /// in the log.
    /// </summary>
    public static void LogEvent(string name, string parameter, long value) =>
        AdServices.analytics.LogEvent(name, new AnalyticsParameter(parameter, value));

    public static void LogEvent(string name, string parameter, double value) =>
        AdServices.analytics.LogEvent(name, new AnalyticsParameter(parameter, value));

    public static void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        AdServices.analytics.LogEvent(name, parameters);
}
