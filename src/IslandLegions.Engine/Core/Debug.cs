namespace IslandLegions.Engine;

/// <summary>The engine's log. Lines go to standard error and to any listener (tests capture them).</summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    public static event Action<Level, string> Logged;
    /// <summary>When false, lines reach listeners only (tests and benchmarks keep the console quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Log(string message) => Write(Level.Info, message);
    public static void LogWarning(string message) => Write(Level.Warning, message);
    public static void LogError(string message) => Write(Level.Error, message);
    public static void LogException(Exception e) => Write(Level.Error, e.ToString());

    static void Write(Level level, string message)
    {
        if (WriteToConsole)
        {
            string prefix = level switch { Level.Warning => "warning: ", Level.Error => "error: ", _ => "" };
            Console.Error.WriteLine(prefix + message);
        }
        Logged?.Invoke(level, message);
    }
}
