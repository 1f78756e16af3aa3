using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using IslandLegions.Engine;
using IslandLegions.Tests.Malformed;
using tumbark.content;
using tumbark.controller;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Malformed;

/// <summary>
/// An island file broken in every way: checking the content never throws, every problem names its
/// file and a line or a field, and an island that passes the check builds with only finite placements
/// and garrisons a platform can spawn.
/// </summary>
public sealed class IslandMalformedTests : MalformedFixture
{
    const string Island = "island_meadow";
    static readonly string IslandFile = IslandTemplates.FileOf(Island);

    readonly string _dir;

    public IslandMalformedTests()
    {
        GameTemplates.Register();
        // The tables and one island: a catalogue whose only island is the one being broken.
        _dir = CopyContent("content", ContentPaths.Levels, ContentPaths.Castles, ContentPaths.Characters,
            ContentPaths.Enemies, ContentPaths.Bosses, IslandFile);
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent, ContentPaths.GameConfig)))!.AsObject();
        config["moduleCastles"] = new JsonArray(Island);
        File.WriteAllText(Path.Combine(_dir, ContentPaths.GameConfig), config.ToJsonString());
    }

    [Fact]
    public void A_broken_island_file_gives_placed_problems_or_a_sound_island()
    {
        string path = Path.Combine(_dir, IslandFile);
        string valid = File.ReadAllText(path);
        Assert.Empty(ContentValidator.Validate(_dir));

        WithinSeconds(90, () => JsonMutations.Of(valid).Sample(text =>
        {
            WriteText(path, text);
            var problems = ContentValidator.Validate(_dir);

            Assert.All(problems, p =>
            {
                Assert.Equal(IslandFile, p.file);
                Assert.True(p.line > 0 || p.field != null, $"no place in \"{p}\"");
            });
            if (!IsJson(File.ReadAllText(path))) Assert.Contains(problems, p => p.line > 0);
            // Loading refuses what the builder cannot use (the check also looks at ids the builder does not need).
            GameObject island;
            try { island = GameContent.Load(_dir).gameConfig.moduleCastles[0]; }
            catch (ContentException e)
            {
                Assert.NotEmpty(problems);
                Assert.All(e.problems, p => Assert.Contains(problems, q => q.ToString() == p.ToString()));
                return;
            }
            foreach (var platform in island.GetComponentsInChildren<EndgamePlatform>(true))
                foreach (var list in new[] { platform.enemieConfigs, platform.bossConfigs })
                    Assert.InRange(list.Sum(c => (long)c.count), 0, GarrisonRecord.MaxUnits);
            foreach (var t in island.GetComponentsInChildren<Transform>(true))
                Assert.True(Finite(t.localPosition) && Finite(t.localScale), $"'{t.gameObject.name}' is placed at {t.localPosition} scaled {t.localScale}");
        }, iter: 500, threads: 1));
    }

    /// <summary>Faults the mutations found, kept as plain cases: each passed the check and then built or spawned without end.</summary>
    [Theory]
    [InlineData("{\"kind\": \"tree\", \"count\": 10,", "{\"kind\": \"tree\", \"count\": 2000000000,", "props[0].count")]
    [InlineData("{\"id\": 0, \"count\": 4}", "{\"id\": 0, \"count\": 2147483647}", "platforms[0].enemies")]
    [InlineData("\"formationSpread\": 1.5", "\"formationSpread\": 3e38", "formationSpread")]
    [InlineData("\"spread\": 1.4, \"hollow\": false, \"nthOffset\": 0.0", "\"spread\": 1.4, \"hollow\": false, \"nthOffset\": 3e38", "platforms[0].nthOffset")]
    public void Faults_found_by_the_mutations(string from, string to, string field)
    {
        string path = Path.Combine(_dir, IslandFile);
        string valid = File.ReadAllText(path);
        Assert.Contains(from, valid);
        File.WriteAllText(path, valid.Replace(from, to));

        List<ContentProblem> problems = null;
        WithinSeconds(10, () => problems = ContentValidator.Validate(_dir));

        Assert.Contains(problems, p => p.file == IslandFile && p.field == field);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (Exception) { return false; }
    }
}
