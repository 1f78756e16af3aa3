using System.Text.Json;
using CsCheck;
using IslandLegions.Tests.Malformed;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Malformed;

/// <summary>
/// The catalogue and the five tables broken one file at a time: checking them never throws, loading
/// them throws only <see cref="ContentException"/>, and every problem names its file, with a line for
/// text that is not JSON.
/// </summary>
public sealed class ContentMalformedTests : MalformedFixture
{
    static readonly string[] Files =
    {
        ContentPaths.GameConfig, ContentPaths.Levels, ContentPaths.Castles,
        ContentPaths.Characters, ContentPaths.Enemies, ContentPaths.Bosses,
    };

    public static TheoryData<string> Each => new(Files);

    [Theory]
    [MemberData(nameof(Each))]
    public void A_broken_file_gives_placed_problems_never_a_crash(string file)
    {
        string dir = CopyContent("content", Files);
        string path = Path.Combine(dir, file);
        string valid = File.ReadAllText(path);
        Assert.Empty(ContentValidator.Validate(dir));

        WithinSeconds(60, () => JsonMutations.Of(valid).Sample(text =>
        {
            WriteText(path, text);
            var problems = ContentValidator.Validate(dir);
            Assert.All(problems, p => Assert.Contains(p.file, Files));
            if (!IsJson(File.ReadAllText(path)))
                Assert.Contains(problems, p => p.file == file && p.line > 0);
            try
            {
                GameContent.Load(dir);
                Assert.Empty(problems);
            }
            catch (ContentException e)
            {
                Assert.NotEmpty(e.problems);
                Assert.NotEmpty(problems);
            }
        }, iter: 350, threads: 1));
    }

    /// <summary>Whether the text is JSON at all (the readers allow a byte-order mark, as file reading strips it).</summary>
    static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text.TrimStart('\ufeff'));
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Faults the mutations found, kept as plain cases.</summary>
    [Theory]
    [InlineData(ContentPaths.Castles, "[{\"level\":0,\"sum_crept\":5},{\"level\":2147483647,\"sum_crept\":5}]", "level")]
    [InlineData(ContentPaths.Castles, "[{\"level\":0,\"sum_crept\":5},{\"level\":400000000,\"sum_crept\":5}]", "level")]
    [InlineData(ContentPaths.Bosses, "[{\"Id\":0,\"Attack\":1,\"Hp\":1,\"\\ud800\":0}]", "surrogate")]
    public void Faults_found_by_the_mutations(string file, string text, string message)
    {
        string dir = CopyContent("content", Files);
        WriteText(Path.Combine(dir, file), text);

        var problems = ContentValidator.Validate(dir);

        Assert.Contains(problems, p => p.file == file && p.ToString().Contains(message));
        Assert.Throws<ContentException>(() => GameContent.Load(dir));
    }
}
