/*
 * Checks the input side of the window layer: the mapping from game keys to Raylib keys, the dead
 * zone of an analogue stick, and the pausing that follows window focus. The key and stick checks
 * call RaylibInput with plain values and need no open window. The focus checks feed one tracker a
 * sequence of states, since its answer depends on what came before.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;
using Raylib_cs;

namespace IslandLegions.Render.Tests;

public class RaylibInputTests
{
    [Fact]
    public void Every_game_key_has_its_own_window_key()
    {
        // None is left out because it alone may map to Null; a game key without a mapping would
        // show up as Null here.
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Select(RaylibInput.Map).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, keys);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(KeyboardKey.Null, RaylibInput.Map(KeyCode.None));
    }

    /// <summary>
    /// The expected values fit a linear rescale past a dead zone of 0.15: (0.575 - 0.15) / 0.85 =
    /// 0.5, while the first stick's length of about 0.11 falls inside and gives zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2> Sticks => new()
    {
        { new(0.1f, 0.05f), Vector2.Zero },
        { new(1f, 0f), new(1f, 0f) },
        { new(0f, -1f), new(0f, -1f) },
        { new(0.575f, 0f), new(0.5f, 0f) },
        { new(3f, 4f), new(0.6f, 0.8f) }, // over-range input is capped at full tilt, direction kept
    };

    [Theory, MemberData(nameof(Sticks))]
    public void Stick_dead_zone_rescales_the_rest_of_the_range(Vector2 raw, Vector2 expected)
    {
        var got = RaylibInput.ApplyDeadZone(raw);
        Assert.True(Vector2.Distance(expected, got) < 1e-4f, $"{raw} → {got}, wanted {expected}");
    }
}

public class FocusTrackerTests
{
    // Each step: (focused, minimised) → expected paused state after it, and whether it changed.
    public static TheoryData<string, (bool focused, bool minimised, bool paused, bool changed)[]> Stories => new()
    {
        { "never focused stays running", new[] { (false, false, false, false), (false, false, false, false) } },
        { "focus lost and back", new[] { (true, false, false, false), (false, false, true, true), (false, false, true, false), (true, false, false, true) } },
        { "minimised without ever having focus", new[] { (false, false, false, false), (false, true, true, true), (false, false, false, true) } },
        { "minimised while focused", new[] { (true, false, false, false), (true, true, true, true), (true, false, false, true) } },
    };

    [Theory, MemberData(nameof(Stories))]
    public void Pause_follows_focus_and_minimising(string story, (bool focused, bool minimised, bool paused, bool changed)[] steps)
    {
        var t = new FocusTracker();
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            // Update must run before paused is read, as it moves the tracker to the state this
            // step expects.
            Assert.True(s.changed == t.Update(s.focused, s.minimised), $"{story}, step {i}: change");
            Assert.True(s.paused == t.paused, $"{story}, step {i}: paused");
        }
    }
}
