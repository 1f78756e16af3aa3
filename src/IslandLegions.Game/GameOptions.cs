namespace IslandLegions.Game;

/// <summary>
/// What the command line asked for, handed to the game at start-up. Null or false means "not given".
/// </summary>
public sealed record GameOptions
{
    public string dataDir { get; init; }
    public int seed { get; init; }
    public bool headless { get; init; }
    public int? frames { get; init; }
    public float? seconds { get; init; }
    /// <summary>A bot plays the game.</summary>
    public bool autoplay { get; init; }
    /// <summary>With <see cref="autoplay"/>: stop after this many finished levels.</summary>
    public int? levels { get; init; }
    public string screenshot { get; init; }
    public float screenshotAt { get; init; }
    public string report { get; init; }
    public bool validateContent { get; init; }
    /// <summary>Showcase scene name ("units"), or null for the game.</summary>
    public string demo { get; init; }
    public int units { get; init; } = 100;
    /// <summary>True: open the cannon level next; false: back to the track; null: leave the save as it is.</summary>
    public bool? bonus { get; init; }
    /// <summary>Show the tester tools.</summary>
    public bool dev { get; init; }
    /// <summary>Renderer benchmark of the showcase scene.</summary>
    public bool bench { get; init; }

    /// <summary>The options of this run; the default when the game runs without a command line (tests).</summary>
    public static GameOptions current { get; set; } = new();
}
