/*
 * Declares the game's options, checks them and turns an argument array into GameOptions. Parse
 * builds a root command, parses with it and returns either the joined error messages or what
 * ToOptions reads from the result. Checks on a single value are attached to the shared option
 * objects once, in the static constructor. Checks between options belong to the root, so Build
 * adds them to each new one and can be called repeatedly without piling up validators on the
 * options.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using IslandLegions.Game;

namespace IslandLegions;

/// <summary>The command line of ARCHITECTURE.md's table, parsed into <see cref="GameOptions"/>.</summary>
public static class CommandLine
{
    public static readonly Option<string> DataDir = new("--data-dir") { Description = "Folder of the settings store (default: the user's data folder)", HelpName = "DIR" };
    /// <summary>
    /// Not nullable, unlike the other numbers: leaving it out gives 0, the same as --seed 0.
    /// </summary>
    public static readonly Option<int> Seed = new("--seed") { Description = "Seeds the game's random generator", HelpName = "N" };
    public static readonly Option<bool> Headless = new("--headless") { Description = "No window: fixed 1/60 s frames as fast as possible" };
    public static readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N" };
    public static readonly Option<float?> Seconds = new("--seconds") { Description = "Stop after S game seconds", HelpName = "S" };
    public static readonly Option<bool> Autoplay = new("--autoplay") { Description = "A bot plays the game" };
    public static readonly Option<int?> Levels = new("--levels") { Description = "With --autoplay: stop after N finished levels", HelpName = "N" };
    public static readonly Option<string> Screenshot = new("--screenshot") { Description = "Windowed: save a PNG at --at seconds, then exit", HelpName = "FILE" };
    public static readonly Option<float?> At = new("--at") { Description = "Game seconds of the screenshot", HelpName = "S" };
    public static readonly Option<string> Report = new("--report") { Description = "Write a JSON summary of the run", HelpName = "FILE" };
    public static readonly Option<bool> ValidateContent = new("--validate-content") { Description = "Check the content and exit non-zero on any problem" };
    public static readonly Option<string> Demo = new("--demo") { Description = "Showcase scene: units", HelpName = "NAME" };
    public static readonly Option<int?> Units = new("--units") { Description = "Figures in the units showcase", HelpName = "N" };
    /// <summary>
    /// The arity lets the option stand alone without a value, which ToOptions reads as on.
    /// </summary>
    public static readonly Option<string> Bonus = new("--bonus") { Description = "Open the cannon level next (or --bonus off: back to the track)", Arity = ArgumentArity.ZeroOrOne, HelpName = "off" };
    public static readonly Option<bool> Dev = new("--dev") { Description = "Show the tester tools" };
    public static readonly Option<bool> Bench = new("--bench") { Description = "With --demo units: renderer benchmark (animated scene, then a bare instanced draw)" };

    /// <summary>
    /// The option fields are initialised before this body runs, so they can be used here.
    /// </summary>
    static CommandLine()
    {
        // Zero is allowed for the first three, but a level or figure count must be above it.
        NonNegative(Frames); NonNegative(Seconds); NonNegative(At); Positive(Levels); Positive(Units);
        // Any other word is a parse error, so ToOptions needs to compare the bonus value with
        // "off" only.
        Demo.AcceptOnlyFromAmong("units");
        Bonus.AcceptOnlyFromAmong("off", "on");
    }

    public static RootCommand Build()
    {
        var root = new RootCommand("Island Legions — a crowd-battle game");
        // A new option must be listed here to be recognised, and read in ToOptions to have an
        // effect.
        foreach (var o in new Option[] { DataDir, Seed, Headless, Frames, Seconds, Autoplay, Levels, Screenshot, At, Report, ValidateContent, Demo, Units, Bonus, Dev, Bench })
            root.Options.Add(o);
        // GetResult tells whether an option was given at all, which a value could not: --at 0 is a
        // valid time. Flags are tested by value instead, because --headless false also yields a
        // result.
        root.Validators.Add(r =>
        {
            if (r.GetResult(Screenshot) != null && r.GetResult(At) == null) r.AddError("--screenshot needs --at S (the game second to capture)");
            if (r.GetResult(At) != null && r.GetResult(Screenshot) == null) r.AddError("--at goes with --screenshot FILE");
            if (r.GetResult(Screenshot) != null && r.GetValue(Headless)) r.AddError("--screenshot needs a window; leave out --headless");
            if (r.GetResult(Units) != null && r.GetResult(Demo) == null) r.AddError("--units goes with --demo units");
            if (r.GetResult(Levels) != null && !r.GetValue(Autoplay)) r.AddError("--levels goes with --autoplay");
            // The demo needs only to be present, since units is the one name it accepts.
            if (r.GetValue(Bench) && (r.GetResult(Demo) == null || r.GetValue(Headless))) r.AddError("--bench needs --demo units and a window");
        });
        return root;
    }

    /// <summary>Options from a successful parse.</summary>
    public static GameOptions ToOptions(ParseResult r)
    {
        // Three states: without the option null, with --bonus off false, and with --bonus on true.
        // A bare --bonus has a null value, which differs from "off", so it is true as well.
        bool? bonus = r.GetResult(Bonus) == null ? null : r.GetValue(Bonus) != "off";
        // Frames, seconds and levels stay null when absent, meaning no limit was given. A missing
        // --at becomes 0, which matters little as the validators tie it to --screenshot, and
        // missing units become 100.
        return new GameOptions
        {
            dataDir = r.GetValue(DataDir),
            seed = r.GetValue(Seed),
            headless = r.GetValue(Headless),
            frames = r.GetValue(Frames),
            seconds = r.GetValue(Seconds),
            autoplay = r.GetValue(Autoplay),
            levels = r.GetValue(Levels),
            screenshot = r.GetValue(Screenshot),
            screenshotAt = r.GetValue(At) ?? 0f,
            report = r.GetValue(Report),
            validateContent = r.GetValue(ValidateContent),
            demo = r.GetValue(Demo),
            units = r.GetValue(Units) ?? 100,
            bonus = bonus,
            dev = r.GetValue(Dev),
            bench = r.GetValue(Bench),
        };
    }

    /// <summary>Parses without running anything: the options, or the errors (one per line).</summary>
    public static GameOptions Parse(string[] args, out string errors)
    {
        // Only parses and never invokes the command, so no action runs.
        var result = Build().Parse(args);
        if (result.Errors.Count > 0)
        {
            // Callers tell failure by the null result; on success errors is null instead, so one
            // of the two is set each time.
            errors = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return null;
        }
        errors = null;
        return ToOptions(result);
    }

    /// <summary>
    /// Reads the raw token as a double, so one check serves int and float options, with a decimal
    /// point whatever the system's culture. A token that is no number passes here and is left to
    /// the option's own conversion.
    /// </summary>
    static void NonNegative<T>(Option<T> o) => o.Validators.Add(r =>
    {
        if (r.Tokens.Count > 0 && double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v < 0)
            r.AddError($"{o.Name} must not be negative");
    });

    /// <summary>
    /// As NonNegative, but zero fails too. For an int option 0.5 passes this check, being above
    /// zero, and is refused by the conversion to int.
    /// </summary>
    static void Positive<T>(Option<T> o) => o.Validators.Add(r =>
    {
        if (r.Tokens.Count > 0 && double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v <= 0)
            r.AddError($"{o.Name} must be at least 1");
    });
}
