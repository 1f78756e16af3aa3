/*
 * Entry point for both sides of the crash probe: "child" runs SaveLoop and returns its exit code,
 * while "drive" fills a CrashOptions, runs CrashDriver and prints its report. Driving returns 0
 * when no failure was recorded and 1 otherwise; unusable arguments give 2.
 */
using System.Globalization;
using IslandLegions.SaveCrashProbe;

// child DIR save|background SEED MAXPAYLOAD   the saving process the driver kills
// drive [--kills N] [--seed S] [--max-delay-ms D] [--dir DIR]   kills it N times and prints the figures
if (args.Length >= 5 && args[0] == "child")
    return SaveLoop.Run(args[1], args[2] == "background", int.Parse(args[3], CultureInfo.InvariantCulture),
                        int.Parse(args[4], CultureInfo.InvariantCulture));

if (args.Length >= 1 && args[0] == "drive")
{
    var o = new CrashOptions { kills = 1000 };
    for (int i = 1; i < args.Length; i++)
    {
        string value = i + 1 < args.Length ? args[i + 1] : null;
        switch (args[i])
        {
            case "--kills": o.kills = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
            case "--seed": o.seed = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
            case "--max-delay-ms": o.maxDelayMs = double.Parse(value, CultureInfo.InvariantCulture); i++; break;
            case "--dir": o.folder = value; i++; break;
            default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
        }
    }
    // Reports about ten times per run: 1000 kills give a step of 100. Below 10 kills the division
    // yields 0, which would break the modulo, hence the minimum of 1. Progress goes to standard
    // error to keep standard output for the report.
    int step = Math.Max(1, o.kills / 10);
    o.progress = k => { if (k % step == 0) Console.Error.WriteLine($"  {k}/{o.kills} kills"); };
    var report = CrashDriver.Run(o);
    Console.WriteLine(report);
    return report.ok ? 0 : 1;
}

Console.Error.WriteLine("usage: drive [--kills N] [--seed S] [--max-delay-ms D] [--dir DIR]  |  child DIR save|background SEED MAXPAYLOAD");
return 2;
