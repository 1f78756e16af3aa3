/*
 * Checks which texture names SceneTextures accepts and which it can provide, and that the name in
 * the game's own configuration is among them. Being plain and being known are separate answers: a
 * well-formed name may still match nothing, while names with path separators and the empty name
 * fail both.
 */
using System.Text.Json;
using IslandLegions.Engine;
using IslandLegions.Render;

namespace IslandLegions.Render.Tests.Render;

public class SceneTexturesTests
{
    public SceneTexturesTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    [Theory]
    [InlineData("checker", true, true)]
    [InlineData("enemy_body", true, true)]
    [InlineData("nothing_by_that_name", true, false)]
    [InlineData("../gameConfig", false, false)]
    [InlineData("textures/enemy_body", false, false)]
    [InlineData("/etc/passwd", false, false)]
    [InlineData("", false, false)]
    public void Texture_names_are_plain_words_and_known_ones_resolve(string name, bool plain, bool known)
    {
        Assert.Equal(plain, SceneTextures.IsPlainName(name));
        Assert.Equal(known, SceneTextures.Knows(name));
    }

    [Fact]
    public void The_shipped_king_texture_is_one_the_renderer_draws()
    {
        // Climbs from the test's output folder until a parent holds content/gameConfig.json;
        // running past the root leaves null, which the assertion reports.
        string dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "content", "gameConfig.json"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        Application.contentPath = Path.Combine(dir, "content");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "content", "gameConfig.json")));
        string name = doc.RootElement.GetProperty("enemyTexture").GetString();
        Assert.True(SceneTextures.Knows(name), $"gameConfig.json names the texture '{name}', which nothing provides");
    }
}
