/*
 * Feeds broken versions of one valid record to three entry points of the JSON reader. Each read
 * may return normally or throw a JsonFormatException that points at a plausible place; any other
 * exception type escapes the sample and fails the test. The nested types give the reader fields of
 * many kinds to fill, and the valid text names each of those fields, so mutations can hit them
 * all. A second test pins lone surrogate escapes with fixed inputs.
 */
using CsCheck;
using IslandLegions.Engine;
using IslandLegions.Tests.Malformed;

namespace IslandLegions.Engine.Tests.Malformed;

/// <summary>
/// The engine's JSON reader on broken text: the only failure it may report is a
/// <see cref="JsonFormatException"/> with a place inside the text.
/// </summary>
public sealed class JsonReaderMalformedTests
{
    [Serializable]
    public class Entry
    {
        public int id;
        public long count;
        public string name;
        public bool on;
        public float scale;
        public double rate;
        public Kind kind;
    }

    public enum Kind { None, Small, Large }

    [Serializable]
    public class Record
    {
        public int level = -1;
        public long armor;
        public string title = "";
        public bool tut = true;
        public List<int> ids = new();
        public int[] slots = Array.Empty<int>();
        public List<Entry> entries = new();
        public Entry main = new();
        public List<string> tags = new();
    }

    /// <summary>
    /// Armor is above the int range, so it needs the long field, and kind appears both as a name
    /// and as the number 2, which covers both enum forms.
    /// </summary>
    const string Valid =
        "{\"level\":4,\"armor\":9000000000,\"title\":\"Île\",\"tut\":false,\"ids\":[0,3,5],\"slots\":[1,-1],"
        + "\"entries\":[{\"id\":2,\"count\":3,\"name\":\"a\",\"on\":true,\"scale\":1.5,\"rate\":0.25,\"kind\":\"Small\"},{\"id\":5,\"count\":1,\"kind\":2}],"
        + "\"main\":{\"id\":1,\"count\":0},\"tags\":[\"x\",\"y\"]}";

    public JsonReaderMalformedTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    [Fact]
    public void Broken_text_fails_only_with_a_placed_format_error()
    {
        JsonMutations.Of(Valid).Sample(text =>
        {
            // Lines count from 1, so a text with two newlines allows 1 to 3.
            int lines = text.Count(c => c == '\n') + 1;
            // The valid text has an object at its root, so the list read also meets a root of the
            // wrong kind.
            foreach (var read in new Func<object>[]
                     {
                         () => JsonUtility.FromJson<Record>(text),
                         () => JsonUtility.FromJson<List<Entry>>(text),
                         () => { var r = new Record(); JsonUtility.FromJsonOverwrite(text, r); return r; },
                     })
            {
                try
                {
                    read();
                }
                catch (JsonFormatException e)
                {
                    Assert.InRange(e.Line, 1, lines);
                    Assert.True(e.Position >= 1);
                }
            }
        }, iter: 1000, threads: 1);
    }

    /// <summary>
    /// A null field skips the path check; otherwise the message must hold the dotted path with
    /// zero-based indexes, so the second tag is tags[1].
    /// </summary>
    [Theory]
    [InlineData("{\"title\":\"\\ud800\"}", "title")]
    [InlineData("{\"tags\":[\"ok\",\"a\\udc00b\"]}", "tags[1]")]
    [InlineData("{\"\\udc00\":1}", null)]
    [InlineData("{\"main\":{\"kind\":\"\\ud800\"}}", "main.kind")]
    [InlineData("{\"level\":\"\\ud800\"}", null)]
    public void A_lone_surrogate_escape_is_a_format_error(string text, string field)
    {
        // Used to escape the reader as an InvalidOperationException.
        var e = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Record>(text));
        Assert.Equal(1, e.Line);
        if (field != null) Assert.Contains(field, e.Message);
    }
}
