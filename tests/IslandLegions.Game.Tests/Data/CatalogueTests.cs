/*
 * Tests how GameConfigLoader.Build turns content data into the game config, along with the
 * image-fitting and shader-id helpers in Utils. Build creates the named template roots, lets
 * registered builders fill them, and throws a ContentException on a colour it cannot parse.
 * Builders are registered by name on the loader itself and outlast a single Build, so a test that
 * adds one has to remove it again.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.util;

namespace IslandLegions.Game.Tests.Data;

public sealed class CatalogueTests : DataFixture
{
    [Fact]
    public void The_loader_sizes_every_list_from_the_data_and_names_its_templates()
    {
        var config = GameConfigLoader.Build(ConfigData());

        Assert.Equal(3, config.moduleCastles.Count);
        // Names carry the zero-based index, so with three castles island2 is the last.
        Assert.Equal("island2", config.GetModuleCastle(2).name);
        Assert.Equal("module3", config.GetModule(3).name);
        Assert.Equal("sword1", config.GetSwordTemplate(1).name);
        Assert.Equal("shield0", config.GetShieldTemplate(0).name);
        Assert.Equal("boss1", config.GetBossTemplate(1).name);
        Assert.All(config.modules, m => Assert.True(m.isTemplate));
        Assert.Equal(Color.Hex("#FFE2C6"), config.fogColors[1]);
        Assert.Equal(10, config.playerColors.Count);
        Assert.Equal("skin_icon4", config.mainCharacters[4].icon);
        Assert.Equal("skin0_main", config.mainCharacters[0].main.name);
        Assert.Equal("enemy_body", config.enemyTexture);
    }

    [Fact]
    public void Registered_builders_fill_templates_after_the_roots_exist()
    {
        try
        {
            GameConfigLoader.RegisterBuilder("test-swords", (config, data, _) =>
            {
                foreach (var sword in config.swordTemplates) new GameObject("blade").transform.SetParent(sword.transform, false);
            });
            // Registering under a name already in use replaces the earlier builder instead of
            // adding a second one.
            GameConfigLoader.RegisterBuilder("test-swords", (config, data, _) =>
                config.swordTemplates[0].tag = "replaced");

            var built = GameConfigLoader.Build(ConfigData());
            Assert.Equal("replaced", built.swordTemplates[0].tag);
            Assert.Null(built.swordTemplates[0].transform.Find("blade")); // the first registration was replaced
        }
        finally
        {
            // Done in finally because a builder left behind by a failed assertion would go on
            // changing the swords in later builds.
            GameConfigLoader.UnregisterBuilder("test-swords");
        }
    }

    [Fact]
    public void A_colour_that_does_not_parse_is_refused_with_its_place()
    {
        var data = ConfigData();
        data.playerColors[3] = "blue";
        var e = Assert.Throws<ContentException>(() => GameConfigLoader.Build(data));
        // The message must give the file, the indexed field and the rejected text, so that a
        // content author can find the entry.
        Assert.Contains("gameConfig.json: playerColors[3]: \"blue\" is not a colour", e.Message);
    }

    /// <summary>
    /// The scale is the smallest of 1, box width over width and box height over height. For 400 by
    /// 300 in 100 by 50, the width gives 100 by 75, then the height shrinks that by 50/75 to about
    /// 66.67 by 50.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, 100, 50)]
    [InlineData(100, 200, 100, 100, 50, 100)]
    [InlineData(50, 50, 100, 100, 50, 50)]
    [InlineData(400, 300, 100, 50, 66.666664f, 50)] // narrowed to the width, then lowered to the height
    public void FixedScale_fits_without_enlarging_and_keeps_the_aspect(float w, float h, float boxW, float boxH, float rw, float rh)
    {
        var size = Utils.FixedScaleSize(new Vector2(w, h), new Vector2(boxW, boxH));
        // Compared to three decimals, since thirds such as 66.666664 are not exact in a float.
        Assert.Equal(rw, size.X, 3);
        Assert.Equal(rh, size.Y, 3);
    }

    [Fact]
    public void Shader_ids_are_stable_and_distinct()
    {
        // Asking for the same name again must return the id that Utils already holds.
        Assert.Equal(Shader.PropertyToID("_BaseColor"), Utils.SHADER_COLOR);
        Assert.Equal(Shader.PropertyToID("_BaseMap"), Utils.SHADER_BASE_MAP);
        Assert.NotEqual(Utils.SHADER_COLOR, Utils.SHADER_BASE_MAP);
    }
}
