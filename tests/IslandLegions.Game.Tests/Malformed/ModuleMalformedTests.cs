/*
 * Builds track modules from mutated copies of real module files and from small handwritten texts,
 * and checks both the problems reported and the objects made. Both tests go through Build, which
 * collects problems in a new list while TrackModules fills a new root object. A result with
 * problems is judged only on where it places them; the built tree is inspected only when the list
 * is empty. Time limits turn a build that never ends into a failed test.
 */
using System.Numerics;
using System.Text.Json;
using CsCheck;
using IslandLegions.Engine;
using IslandLegions.Tests.Malformed;
using tumbark.content;
using tumbark.controller;
using tumbark.managers;
using tumbark.util;

namespace IslandLegions.Game.Tests.Malformed;

/// <summary>
/// Track module files broken in every way: building one never throws and never spins, every problem
/// names the module file and a line or an item field, and a module built without a problem has a
/// road of a usable length and only finite placements.
/// </summary>
public sealed class ModuleMalformedTests : MalformedFixture
{
    /// <summary>
    /// Built once for each test instance and passed to every module build in it.
    /// </summary>
    readonly GameConfig _config;

    public ModuleMalformedTests()
    {
        GameTemplates.Register();
        var data = GameConfigLoader.ReadData(new TextAsset(ContentPaths.GameConfig, File.ReadAllText(Path.Combine(RepoContent, ContentPaths.GameConfig))));
        _config = GameConfigLoader.Build(data);
    }

    public static TheoryData<string> Modules => new()
    {
        "obstacle_gauntlet", "obstacle_spikes", "gates_mixed_a", "recruits_zigzag", "boost_ramp", "squad_block", "castle_fort",
    };

    [Theory]
    [MemberData(nameof(Modules))]
    public void A_broken_module_file_gives_placed_problems_or_a_sound_module(string name)
    {
        string file = TrackModules.FileOf(name);
        string valid = File.ReadAllText(Path.Combine(RepoContent, file));
        string path = Path.Combine(scratch, name + ".json");
        // The unbroken file must build cleanly first, or problems found later could not be put
        // down to the mutations.
        Assert.Empty(Build(name, valid, out _));

        // The 60 seconds cover all 150 samples together, not each one.
        WithinSeconds(60, () => JsonMutations.Of(valid).Sample(mutated =>
        {
            // As the loader meets it: through a file.
            WriteText(path, mutated);
            // Reading the file back matters: a lone surrogate has become U+FFFD by now, and the
            // JSON check below must judge the same text the builder gets.
            string text = File.ReadAllText(path);
            var problems = Build(name, text, out var root);

            Assert.All(problems, p =>
            {
                Assert.Equal(file, p.file);
                Assert.True(p.line > 0 || p.field != null, $"no place in \"{p}\"");
            });
            // For text that is not JSON a field name is not enough; at least one problem must give
            // a line.
            if (!IsJson(text)) Assert.Contains(problems, p => p.line > 0);
            if (problems.Count > 0) return;
            float length = root.GetComponent<TileMap>().length;
            // A number such as 1e39 is valid JSON but above the float maximum of about 3.4e38, so
            // it could turn into infinity on conversion.
            Assert.True(float.IsFinite(length) && length > 0f, $"length {length}");
            // Passing true includes inactive objects, so a bad placement on a hidden child is
            // caught too.
            foreach (var t in root.GetComponentsInChildren<Transform>(true))
                Assert.True(Finite(t.localPosition) && Finite(t.localScale), $"'{t.gameObject.name}' is placed at {t.localPosition} scaled {t.localScale}");
        }, iter: 150, threads: 1));
    }

    /// <summary>Faults the mutations found, kept as plain cases: each used to throw, spin or build without end.</summary>
    [Theory]
    [InlineData("{\"length\": 1e39}", "length")]
    [InlineData("{\"length\": 16, \"items\": [{\"kind\": \"boost\", \"from\": -1e30, \"to\": 8}]}", "items[0].from")]
    [InlineData("{\"length\": 16, \"items\": [{\"kind\": \"wall\", \"x\": 1e400}]}", "items[0].x")]
    [InlineData("{\"length\": 16, \"key\": [0, 1e400, 2]}", "key")]
    [InlineData("{\"length\": 16, \"items\": [1]}", "items[0]")]
    [InlineData("{\"length\": 16, \"items\": [{\"kind\": \"\\ud800\"}]}", "items[0].kind")]
    [InlineData("{\"length\": 16, \"items\": [{\"kind\": \"gates\", \"left\": \"+\\udc00\", \"right\": \"+2\"}]}", "items[0].left")]
    [InlineData("{\"length\": 16, \"items\": [{\"kind\": \"squad\", \"cols\": 1000, \"rows\": 1000}]}", "items[0].cols")]
    [InlineData("{\"length\": 16, \"items\": [{\"kind\": \"recruits\", \"cols\": 1000, \"rows\": 1000, \"spacing\": 0}]}", "items[0].cols")]
    [InlineData("{\"length\": 16, \"items\": [{\"kind\": \"spikes\", \"width\": 900, \"depth\": 900}]}", "items[0].width")]
    [InlineData("[]", null)]
    public void Faults_found_by_the_mutations(string text, string field)
    {
        var problems = WithinSecondsResult(10, () => Build("m", text, out _));

        // Exactly one problem is expected, so a single fault must not set off further reports.
        var p = Assert.Single(problems);
        Assert.Equal(TrackModules.FileOf("m"), p.file);
        if (field != null) Assert.Equal(field, p.field);
        else Assert.Equal(1, p.line);
    }

    static T WithinSecondsResult<T>(int seconds, Func<T> run)
    {
        // The default is never returned after a failure: WithinSeconds throws on a timeout or when
        // the action throws, so the return is reached only once the result is set.
        T result = default;
        WithinSeconds(seconds, () => result = run());
        return result;
    }

    /// <summary>
    /// The root is assigned before filling starts, so the caller receives it even when problems are
    /// reported, possibly only partly built.
    /// </summary>
    List<ContentProblem> Build(string name, string text, out GameObject root)
    {
        var problems = new List<ContentProblem>();
        root = GameObject.CreateTemplate(name);
        TrackModules.Fill(root, text, TrackModules.FileOf(name), _config, RepoContent, problems);
        return problems;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Comments and trailing commas are accepted, so a text such as [1,] counts as JSON here and no
    /// line number is demanded for it.
    /// </summary>
    static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return true;
        }
        catch (Exception) { return false; }
    }
}
