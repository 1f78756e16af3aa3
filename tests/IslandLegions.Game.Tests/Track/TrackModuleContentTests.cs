/*
 * Checks the path from module JSON to built track templates, both for the content in the
 * repository and for small modules written inline. Fill runs TrackModules.Fill on a new template
 * and hands back the problems it collected, while TrackModules.Build reads a folder and throws one
 * ContentException holding all of them. Other tests cover the reachability check on whole tracks,
 * item kinds registered from outside and the parsing of gate operations.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.content;
using tumbark.controller;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

public class TrackModuleContentTests : IDisposable
{
    /// <summary>
    /// Searched for from the test binaries' folder; a null result surfaces in the first assertion
    /// of the repository test.
    /// </summary>
    readonly string _repoContent = ContentPaths.Locate(AppContext.BaseDirectory);

    public TrackModuleContentTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        GameTemplates.Register();
    }

    public void Dispose() => EngineRuntime.Reset();

    static GameConfig EmptyConfig() => new();

    /// <summary>
    /// Problems come back as a list instead of an exception, so a test can look at the errors and
    /// the partly built root together. The name also forms the path in each message, hence the
    /// "modules/probe.json" that the expected texts begin with.
    /// </summary>
    static List<ContentProblem> Fill(string json, out GameObject root, string name = "probe")
    {
        root = GameObject.CreateTemplate(name);
        var problems = new List<ContentProblem>();
        TrackModules.Fill(root, json, "modules/" + name + ".json", EmptyConfig(), null, problems);
        return problems;
    }

    [Fact]
    public void The_repository_content_is_valid_and_every_module_is_built()
    {
        Assert.NotNull(_repoContent);
        // Turned into strings so that a failure prints the problems themselves.
        Assert.Empty(ContentValidator.Validate(_repoContent).Select(p => p.ToString()));

        var config = GameConfigLoader.Load(_repoContent);
        Assert.True(config.modules.Count >= 20);
        foreach (var m in config.modules)
        {
            var tile = m.GetComponent<TileMap>();
            Assert.NotNull(tile);
            Assert.True(tile.length > 0f);
            // Every module stands on a road and holds something to play with.
            Assert.NotNull(m.transform.Find("Road"));
            // Something to play with means a gate, a unit or a trigger box. Passing true counts
            // inactive children as well.
            Assert.True(m.GetComponentsInChildren<GateController>(true).Length
                + m.GetComponentsInChildren<PlayerController>(true).Length
                + m.GetComponentsInChildren<BoxCollider>(true).Count(b => b.isTrigger) > 0, m.name);
        }
        Assert.All(config.moduleCastles, c => Assert.NotNull(c.GetComponent<TileMap>()));
        // A key can only appear in a module with a key spot, so at least one module must have one.
        Assert.Contains(config.modules, m => m.GetComponent<TileMap>().keyPosition != null);
        Assert.NotNull(config.keyTemplate.GetComponent<BoxCollider>());
        Assert.Equal("Key", config.keyTemplate.tag);

        // Gates of every operation, recruits with and without idleDie, each obstacle kind, ramps, boosts and bombs.
        var all = config.modules.SelectMany(m => m.GetComponentsInChildren<Transform>(true)).Select(t => t.gameObject).ToList();
        var gates = all.Select(g => g.GetComponent<GateController>()).Where(g => g != null).ToList();
        // Runs over the enum itself, so a newly added gate type fails here until some module uses
        // it.
        Assert.All(Enum.GetValues<GateController.Type>(), t => Assert.Contains(gates, g => g.type == t));
        var recruits = all.Select(g => g.GetComponent<PlayerController>()).Where(p => p != null).ToList();
        Assert.Contains(recruits, r => r.idleDie);
        Assert.Contains(recruits, r => !r.idleDie);
        Assert.All(recruits, r => Assert.Equal(State.Idle, r.state));
        // These are exact object names set while the items are built; renaming a part there breaks
        // this check even if the obstacle still works.
        foreach (string part in new[] { "Wall", "Bar", "Head", "Log", "Spikes", "Slope", "BeginBoosting", "EndBoosting", "Bomb" })
            Assert.Contains(all, g => g.name == part);
    }

    /// <summary>
    /// The number is the index of the module where the army runs out, or −1 when some way through
    /// exists. Adding one helpful module in front turns the same trap from 0 to −1, so a module is
    /// judged by the army that reaches it, not on its own.
    /// </summary>
    [Theory]
    // Both gates of the divide trap take a lone unit's army to nothing.
    [InlineData("gates_divide_trap", 0)]
    [InlineData("gates_mult_big gates_divide_trap", -1)]
    // Ten soldiers meet the army before its gate; with the recruits first there are enough units.
    [InlineData("squad_medium", 0)]
    [InlineData("recruits_zigzag squad_medium", -1)]
    // The elite squad's reach covers its own gate.
    [InlineData("squad_elite", 0)]
    public void A_track_that_no_play_gets_through_is_found_where_the_army_runs_out(string names, int outAt)
    {
        var config = GameConfigLoader.Load(_repoContent);
        // The order of the names is the order of the track. Single throws when a name is missing
        // or used twice, so a renamed module cannot slip by.
        var modules = names.Split(' ').Select(n => config.modules.Single(m => m.name == n)).ToList();
        int army = LevelReach.BestArmy(modules, out int at);
        Assert.Equal(outAt, at);
        Assert.Equal(outAt < 0, army > 0);
    }

    /// <summary>
    /// Faults inside a module are named by field, while broken JSON or a wrong root is named by
    /// line. The recruits row shows that each unit's own spot is checked: the item's x of 4.5 is on
    /// the road, but one of its two columns lands at 5.1. Its first item, {}, is faulty too, yet
    /// the second is still read and keeps its index.
    /// </summary>
    [Theory]
    [InlineData("{\"length\":16.5,\"items\":[{\"kind\":\"laser\"}]}", "modules/probe.json: items[0].kind: unknown item kind \"laser\"")]
    [InlineData("{\"length\":16.5,\"items\":[{\"z\":3}]}", "modules/probe.json: items[0].kind: needs a \"kind\"")]
    [InlineData("{\"length\":16.5,\"items\":[{\"kind\":\"gates\",\"z\":0,\"left\":\"+5\",\"right\":\"y5\"}]}", "modules/probe.json: items[0].right: \"y5\" is not an operation")]
    [InlineData("{\"length\":16.5,\"items\":[{\"kind\":\"gates\",\"z\":\"far\",\"left\":\"+5\",\"right\":\"x2\"}]}", "modules/probe.json: items[0].z: must be a number, not \"far\"")]
    [InlineData("{\"length\":16.5,\"items\":[{},{\"kind\":\"recruits\",\"x\":4.5,\"z\":0,\"cols\":2}]}", "modules/probe.json: items[1].x: a recruit at x = 5.1 stands off the road")]
    [InlineData("{\"length\":-3,\"items\":[]}", "modules/probe.json: length: length -3 must be above 0")]
    [InlineData("{\"length\":16.5,\"items\":[{\"kind\":\"boost\",\"from\":5,\"to\":2}]}", "modules/probe.json: items[0].to: the boost must end")]
    [InlineData("{\"length\":16.5,\"items\":{}}", "modules/probe.json: items: must be a list of items")]
    [InlineData("[1, 2]", "modules/probe.json:1: a module must be a JSON object")]
    [InlineData("{\"length\":16.5,", "modules/probe.json:1: ")]
    public void A_broken_module_is_reported_with_its_file_and_place(string json, string expected)
    {
        var problems = Fill(json, out _).Select(p => p.ToString()).ToList();
        // Only the start is compared, and other problems may stand beside it. The cut-off JSON row
        // relies on this, since it gives no more than the file and line.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_module_file_is_reported_and_the_load_fails_with_all_problems()
    {
        string dir = Path.Combine(Path.GetTempPath(), "il-modules-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, TrackModules.Folder));
        File.WriteAllText(Path.Combine(dir, "modules/a.json"), "{\"items\":[{\"kind\":\"nope\"}]}");
        try
        {
            // Two modules are listed but only a.json exists. Build must go on past the first
            // fault, because both have to arrive in one exception.
            var config = new GameConfig { modules = { GameObject.CreateTemplate("a"), GameObject.CreateTemplate("b") } };
            var e = Assert.Throws<ContentException>(() => TrackModules.Build(config, new GameConfigData(), dir));
            // Exactly two: a.json also has no length, and that is not reported as a problem.
            Assert.Equal(2, e.problems.Count);
            Assert.Contains(e.problems, p => p.file == "modules/b.json" && p.message.Contains("missing"));
            Assert.Contains(e.problems, p => p.file == "modules/a.json" && p.field == "items[0].kind");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Another_area_adds_an_item_kind_and_modules_use_it_as_data()
    {
        // The callback receives the item's data and the module being built. Position gives the
        // item's x and z with y at 0, so x 1 and z 4 become (1, 0, 4).
        ModuleItems.Register("banner", (item, m) =>
        {
            var go = m.Child("Banner", item.Position());
            go.AddComponent<TextMesh3D>().text = item.String("text", "");
        });
        try
        {
            var problems = Fill("{\"length\":20,\"items\":[{\"kind\":\"banner\",\"x\":1,\"z\":4,\"text\":\"Go!\"}]}", out var root);
            Assert.Empty(problems);
            var banner = root.transform.Find("Banner");
            Assert.Equal(new Vector3(1f, 0f, 4f), banner.localPosition);
            Assert.Equal("Go!", banner.gameObject.GetComponent<TextMesh3D>().text);
            // The registration is shared by all module loading, so it is taken back even when an
            // assertion fails; otherwise later tests would still know the kind.
            Assert.Equal(20f, root.GetComponent<TileMap>().length);
        }
        finally { ModuleItems.Unregister("banner"); }
    }

    [Fact]
    public void Gate_operations_read_as_designers_write_them()
    {
        // Each operation has several spellings, including a plain hyphen and the true minus sign
        // for subtraction. Spaces around the text are ignored, and "/0" parses as a division with
        // the number 0, so the parser does not judge whether an operation makes sense.
        var cases = new (string text, GateController.Type type, int n)[]
        {
            ("+10", GateController.Type.Add, 10), ("-5", GateController.Type.Sub, 5), ("−5", GateController.Type.Sub, 5),
            ("x2", GateController.Type.Mul, 2), ("*3", GateController.Type.Mul, 3), ("×4", GateController.Type.Mul, 4),
            ("÷2", GateController.Type.Div, 2), ("/0", GateController.Type.Div, 0), (" +7 ", GateController.Type.Add, 7),
        };
        foreach (var (text, type, n) in cases)
        {
            Assert.True(TrackItems.TryParseGate(text, out var t, out int number), text);
            Assert.Equal((type, n), (t, number));
        }
        // An operator must be followed directly by plain digits: a missing sign, a second sign, a
        // fraction or a space in between is refused.
        foreach (string bad in new[] { "", "+", "10", "+-3", "x2.5", "%2", "+ 3" })
            Assert.False(TrackItems.TryParseGate(bad, out _, out _), bad);
    }
}
