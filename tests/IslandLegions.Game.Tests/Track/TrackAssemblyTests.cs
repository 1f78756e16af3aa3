/*
 * Checks how a level row becomes a track: which modules are placed, where they stand, when their
 * idle units gain working capsules and how often a key appears. Tests change the JSON fields
 * inherited from TrackFixture and then call LoadLevel, which builds the content on its first call
 * and a new scene on every call. JSON changed after that first call therefore has no effect within
 * the same test.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

public class TrackAssemblyTests : TrackFixture
{
    [Fact]
    public void Modules_abut_from_the_start_point_and_the_castle_takes_the_last_slot()
    {
        while (moduleJson.Count < 6) moduleJson.Add(Road(16.5f));
        // The row's numbers are indexes into moduleJson, so the list is padded to six entries
        // before 3 and 5 are set.
        moduleJson[3] = Road(16.5f);
        moduleJson[5] = Road(20f);
        castleJson = Road(30f);
        levelsJson = "[{\"Level\":1,\"Module_1\":3,\"Module_2\":5,\"Module_3\":0}]";
        LoadLevel();

        // A module's length is half its extent and its position is its centre. The first covers
        // −25.25 ± 16.5, from −41.75 to −8.75; the second starts there (11.25 − 20) and ends at
        // 31.25, where the castle begins (61.25 − 30).
        Assert.Equal(new[] { -25.25f, 11.25f, 61.25f }, gm.modules.Select(m => m.transform.position.Z));
        Assert.Equal(new[] { 16.5f, 20f, 30f }, gm.modules.Select(m => m.length));
        // The castle slot's own number (0) is not looked up: the castle module is placed there.
        Assert.Equal("island0", gm.modules[2].gameObject.name.Replace("(Clone)", ""));
        Assert.All(gm.modules, m => Assert.Same(gm.transform, m.transform.parent));
    }

    [Fact]
    public void A_single_slot_level_is_the_castle_alone_and_the_road_starts_at_minus_41_75()
    {
        // Only modules 0 and 1 exist, so number 4 would be out of range if the last slot were
        // looked up.
        levelsJson = "[{\"Level\":1,\"Module_1\":4}]";
        LoadLevel();
        var castle = Assert.Single(gm.modules);
        Assert.Equal(-41.75f, castle.transform.position.Z - castle.length, 3);
    }

    [Fact]
    public void Idle_units_of_a_module_get_their_capsules_only_once_the_module_stands_in_place()
    {
        moduleJson[0] = Road(16.5f, "{\"kind\":\"recruits\",\"x\":0,\"z\":0,\"cols\":2}");
        var template = default(TileMap);
        LoadLevel();
        template = config.modules[0].GetComponent<TileMap>();
        // Checked after the level has loaded, so placing a copy must also leave the template's own
        // capsules off.
        Assert.All(template.GetComponentsInChildren<CharacterController>(true), c => Assert.False(c.enabled));
        var module = gm.modules[0];
        Assert.Equal(2, module.characters.Length);
        Assert.All(module.characters, c => Assert.True(c.enabled));
        Step(30);
        // They settled on the module's road where it was placed, not where the template stood.
        Assert.All(module.characters, c => Assert.InRange(c.transform.position.Y, -0.05f, 0.1f));
        Assert.All(module.characters, c => Assert.Equal(module.transform.position.Z, c.transform.position.Z, 2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_appear_in_about_one_level_in_five_and_never_without_a_key_spot(bool spot)
    {
        if (spot) moduleJson[0] = "{\"length\":16.5,\"key\":[2,0,5],\"items\":[]}";
        int levels = 200, keys = 0;
        for (int i = 0; i < levels; i++)
        {
            LoadLevel();
            var found = new List<Collider>();
            SceneManager.activeScene.FindObjectsOfType(found);
            var placed = found.Where(c => c.gameObject.CompareTag("Key")).ToList();
            Assert.InRange(placed.Count, 0, 1);
            foreach (var key in placed)
            {
                // The key spot is local to the module: z = −25.25 + 5 = −20.25.
                Assert.Equal(new Vector3(2f, 0f, gm.modules[0].transform.position.Z + 5f), key.transform.position);
                Assert.Null(key.transform.parent);
            }
            keys += placed.Count;
        }
        // One in five of 200 levels is 40, and the range allows 16 either way, a little under
        // three standard deviations (about 5.7 each). The fixture seeds Rand.
        if (spot) Assert.InRange(keys, 24, 56);
        else Assert.Equal(0, keys);
    }
}
