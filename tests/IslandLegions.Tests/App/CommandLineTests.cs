/*
 * Pins down how the game's command line is read: which options are accepted, which combinations
 * are refused and with what words, and how Program turns the options into a frame limit and a
 * multisampling choice. The parsing tests feed whole lines through CommandLine.Parse, which gives
 * either options or an error text, with null for the other.
 */
using IslandLegions.Game;

namespace IslandLegions.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_mean_the_windowed_game()
    {
        var o = CommandLine.Parse(Array.Empty<string>(), out var errors);
        Assert.Null(errors);
        Assert.Equal(new GameOptions(), o);
    }

    /// <summary>
    /// Lines are split at each space, so no value here may contain one. Some rows pin defaults:
    /// "--demo units" alone means 100 units, and a bare "--bonus" means on.
    /// </summary>
    public static TheoryData<string, Func<GameOptions, bool>> Valid => new()
    {
        { "--headless --seed 7 --frames 600", o => o.headless && o.seed == 7 && o.frames == 600 && o.seconds == null },
        { "--headless --seconds 2.5", o => o.seconds == 2.5f },
        { "--data-dir /tmp/x", o => o.dataDir == "/tmp/x" },
        { "--autoplay --levels 3 --report out.json", o => o.autoplay && o.levels == 3 && o.report == "out.json" },
        { "--screenshot a.png --at 1.5", o => o.screenshot == "a.png" && o.screenshotAt == 1.5f && !o.headless },
        { "--demo units --units 500", o => o.demo == "units" && o.units == 500 },
        { "--demo units", o => o.units == 100 },
        { "--bonus", o => o.bonus == true },
        { "--bonus off", o => o.bonus == false },
        { "--validate-content", o => o.validateContent },
        { "--dev", o => o.dev },
    };

    [Theory, MemberData(nameof(Valid))]
    public void Options_land_in_the_game_options(string line, Func<GameOptions, bool> check)
    {
        var o = CommandLine.Parse(line.Split(' '), out var errors);
        Assert.Null(errors);
        Assert.True(check(o), $"{line} → {o}");
    }

    /// <summary>
    /// The second value is a fragment the error text must contain, usually the missing partner
    /// option or the rejected value, so the rest of the wording can change freely.
    /// </summary>
    [Theory]
    [InlineData("--screenshot a.png", "--at")]
    [InlineData("--at 3", "--screenshot")]
    [InlineData("--headless --screenshot a.png --at 1", "window")]
    [InlineData("--units 10", "--demo")]
    [InlineData("--demo units --units 0", "at least 1")]
    [InlineData("--demo castle", "castle")]
    [InlineData("--frames -5", "negative")]
    [InlineData("--seconds -1", "negative")]
    [InlineData("--levels 2", "--autoplay")]
    [InlineData("--bonus maybe", "maybe")]
    [InlineData("--seed seven", "seven")]
    [InlineData("--fly", "--fly")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string mention)
    {
        var o = CommandLine.Parse(line.Split(' '), out var errors);
        Assert.Null(o);
        Assert.Contains(mention, errors);
    }

    /// <summary>
    /// Seconds count as 60 frames each: 2 s is 120, so 50 frames stop first but 500 don't. A tiny
    /// 0.01 s still gives 1 frame, and with neither set there is no limit.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(90, null, 90)]
    [InlineData(null, 2f, 120)]
    [InlineData(null, 0.01f, 1)]
    [InlineData(50, 2f, 50)]
    [InlineData(500, 2f, 120)]
    public void Frames_and_seconds_stop_at_whichever_comes_first(int? frames, float? seconds, int? limit) =>
        Assert.Equal(limit, Program.FrameLimit(new GameOptions { frames = frames, seconds = seconds }));

    /// <summary>
    /// Only "0" and "1" decide by themselves. Otherwise the renderer does: software turns
    /// multisampling off, hardware turns it on.
    /// </summary>
    [Theory]
    [InlineData("0", false, false)]
    [InlineData("1", true, true)]      // asked for, even on software OpenGL
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData("yes", true, false)]   // anything else leaves the guess in charge
    public void Multisampling_follows_the_setting_or_else_the_kind_of_renderer(string setting, bool software, bool msaa) =>
        Assert.Equal(msaa, Program.MsaaFrom(setting, () => software));
}
