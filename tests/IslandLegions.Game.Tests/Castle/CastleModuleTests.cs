/*
 * Tests track-module content at two stages. Small JSON modules go through TrackModules.Fill, which
 * adds what it rejects to a problem list, and the castle_fort template from the loaded config is
 * inspected first as a template and then as a placed copy. The CastleRig supplies the config and
 * the GameplayManager the placed castle attaches to; xUnit builds a new test object per case, so
 * cases share no rig.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.content;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Castle;

public class CastleModuleTests : IDisposable
{
    readonly CastleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    List<ContentProblem> Build(string json, out GameObject root)
    {
        var problems = new List<ContentProblem>();
        root = GameObject.CreateTemplate("probe");
        TrackModules.Fill(root, json, "modules/probe.json", _rig.Data.gameConfig, null, problems);
        return problems;
    }

    /// <summary>
    /// A castle in a module 16.5 long is reported against the item's kind, not against the module's
    /// length.
    /// </summary>
    [Theory]
    [InlineData("{\"length\": 18, \"items\": [{\"kind\": \"squad\", \"cols\": 0}]}", "items[0].cols")]
    [InlineData("{\"length\": 18, \"items\": [{\"kind\": \"squad\", \"rows\": \"two\"}]}", "items[0].rows")]
    [InlineData("{\"length\": 16.5, \"items\": [{\"kind\": \"castle\"}]}", "items[0].kind")]
    [InlineData("{\"length\": 30, \"items\": [{\"kind\": \"castle\", \"banner\": \"red\"}]}", "items[0].banner")]
    [InlineData("{\"length\": 18, \"items\": [{\"kind\": \"plateTrap\", \"spikesZ\": true}]}", "items[0].spikesZ")]
    public void ABrokenItemIsReportedWithItsPlace(string json, string field)
    {
        var problems = Build(json, out _);
        // Single also demands that one broken value does not set off follow-up problems.
        var p = Assert.Single(problems);
        Assert.Equal("modules/probe.json", p.file);
        Assert.Equal(field, p.field);
    }

    [Fact]
    public void TheShippedCastleModuleFightsOnceItIsPlaced()
    {
        var config = _rig.Data.gameConfig;
        var template = config.modules[config.modules.FindIndex(m => m.name == "castle_fort")];
        var castleT = template.GetComponentInChildren<CastleArea>(true);
        Assert.Equal(CastleBuilder.GarrisonColumns * CastleBuilder.GarrisonRows, castleT.spawnPositions.Count);
        Assert.Equal(3, castleT.bossPositions.Count);
        Assert.Equal(6, castleT.winEffects.Count);
        Assert.All(castleT.winEffects, e => Assert.False(e.gameObject.activeSelf));
        var squadT = template.GetComponentsInChildren<EnemyController>(true);
        Assert.Equal(4, squadT.Length);
        Assert.All(squadT, e => Assert.False(e.GetComponent<CharacterController>().enabled)); // until the module is placed

        var module = EngineObject.Instantiate(template);
        module.transform.position = new Vector3(0, 0, 50);
        // The copy needs a frame to run before the castle is the manager's castleArea and the
        // squad is on enemiesList.
        _rig.Step();
        var castle = module.GetComponentInChildren<CastleArea>();
        Assert.Same(castle, _rig.gm.castleArea);
        Assert.Equal(2, module.GetComponentsInChildren<KingController>().Length);
        Assert.All(module.GetComponentsInChildren<EnemyController>(), e => Assert.True(e.GetComponent<CharacterController>().enabled));
        Assert.Equal(4, _rig.gm.enemiesList.Count); // the squad; kings never register
        // The gate's position is local, so placing the module at z 50 does not shift the expected
        // value.
        Assert.Equal(CastleBuilder.GateClosedZ, castle.castleGate.localPosition.Z);
    }
}
