using System.Text.Json;
using CsCheck;
using IslandLegions.Tests.Malformed;
using tumbark.controller;

namespace IslandLegions.Game.Tests.Malformed;

/// <summary>
/// A broken saved garrison ("enemy_{0}_{1}", "boss_{0}_{1}") is refused with a log line naming the key,
/// so the platform starts from its scene garrison; what is accepted holds only known ids and counts a
/// platform can spawn.
/// </summary>
public sealed class GarrisonMalformedTests : MalformedFixture
{
    const string Key = "enemy_1_2";
    const string Valid = "[{\"id\":0,\"count\":3},{\"id\":2,\"count\":1},{\"id\":3,\"count\":0}]";

    static bool Known(int id) => id is >= 0 and < 4;

    [Fact]
    public void A_broken_saved_garrison_falls_back_with_a_message_or_yields_a_spawnable_list()
    {
        JsonMutations.Of(Valid).Sample(text =>
        {
            log.Clear();
            var list = GarrisonRecord.Parse(Key, text, Known, "enemy");
            if (list == null)
            {
                // Refused: said so, unless there was nothing to read (blank, or an empty list).
                if (!string.IsNullOrWhiteSpace(text) && !IsEmptyList(text))
                    Assert.Contains(log, l => l.text.Contains(Key) && l.text.Contains("own garrison"));
                return;
            }
            Assert.All(list, c => Assert.True(Known(c.id) && c.count >= 0, $"id {c.id} count {c.count} accepted"));
            Assert.InRange(list.Sum(c => (long)c.count), 0, GarrisonRecord.MaxUnits);
        }, iter: 1000, threads: 1);
    }

    static bool IsEmptyList(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Array && doc.RootElement.GetArrayLength() == 0;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Faults the mutations found, kept as plain cases: the platform would spawn these.</summary>
    [Theory]
    [InlineData("[{\"id\":0,\"count\":2147483647}]")]
    [InlineData("[{\"id\":0,\"count\":600},{\"id\":2,\"count\":600}]")]
    [InlineData("[{\"id\":0,\"count\":\"\\ud800\"}]")]
    public void A_garrison_no_platform_can_hold_falls_back_to_the_scene(string text)
    {
        Assert.Null(GarrisonRecord.Parse(Key, text, Known, "enemy"));
        Assert.Contains(log, l => l.text.Contains(Key) && l.text.Contains("own garrison"));
    }

    [Fact]
    public void Unknown_ids_are_skipped_with_a_message_and_the_rest_kept()
    {
        var list = GarrisonRecord.Parse(Key, "[{\"id\":9,\"count\":2},{\"id\":2,\"count\":1}]", Known, "enemy");

        var kept = Assert.Single(list);
        Assert.Equal((2, 1), (kept.id, kept.count));
        Assert.Contains(log, l => l.text.Contains(Key) && l.text.Contains("id 9"));
    }
}
