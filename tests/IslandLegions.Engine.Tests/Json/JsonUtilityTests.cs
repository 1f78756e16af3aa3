/*
 * Checks JsonUtility in three directions: objects written to text, text read into new or existing
 * objects, and text that must be refused. Many cases go through Record, which mixes fields that
 * belong in the JSON with members that must stay out of it. Many of its defaults are non-zero, so
 * a field left alone can be told from one that was read as zero. Arrays and TwoCases cover array
 * element types and keys differing only in case, which Record does not exercise.
 */
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Json;

public class JsonUtilityTests
{
    /// <summary>
    /// The values have gaps, so an enum handled by its position instead of its value would show:
    /// Gate is second but must be written as 3.
    /// </summary>
    public enum Kind { None = 0, Gate = 3, Boss = 7 }

    [Serializable]
    public class Row
    {
        /// <summary>
        /// Starting at -1 rather than 0 lets the tests see whether a row ran its own initializers
        /// when a key was missing or null.
        /// </summary>
        public int Id = -1;
        public long Hp = -1;
        public string Name;
    }

    public class Base
    {
        /// <summary>
        /// An inherited field is written ahead of the derived class's own, so this one opens the
        /// expected text.
        /// </summary>
        public int first = 1;
    }

    /// <summary>Not marked [Serializable]: a field of this type is left out.</summary>
    public class Opaque
    {
        public int hidden = 5;
    }

    public class Record : Base
    {
        /// <summary>
        /// The order of these fields is part of the expected text in the writing test; moving,
        /// adding or renaming one means changing that string too.
        /// </summary>
        public int Level = 0;
        public long Armor = 0;
        public bool tut = true;
        public float speed = 1.5f;
        public Kind kind = Kind.Gate;
        public string title = "none";
        public List<int> ids = new();
        public int[] slots = { 1, 2 };
        public List<Row> rows = new();
        public Row single = new();
        /// <summary>
        /// From here down nothing may reach the JSON: a field of an unmarked type, a
        /// [NonSerialized] field, a readonly field, properties and a private field.
        /// </summary>
        public Opaque opaque = new();
        [NonSerialized] public int skipped = 9;
        public readonly int fixedValue = 4;
        public int Property { get; set; } = 11;
        private int _secret = 12;
        public int Secret => _secret;
    }

    /// <summary>
    /// This class has no engine base class to prepare state for it, so it resets the runtime
    /// itself; xUnit builds a new instance for each test, so this runs before every one.
    /// </summary>
    public JsonUtilityTests() => EngineRuntime.Reset();

    [Fact]
    public void Writes_public_fields_in_declaration_order_compactly_and_nothing_else()
    {
        var r = new Record();
        r.ids.Add(3);
        r.rows.Add(new Row { Id = 2, Hp = 40, Name = "a\"b" });
        string json = JsonUtility.ToJson(r);
        // The whole string is compared, so stray spaces, a changed order or an extra member all
        // fail. The null Name is written as null rather than left out, and the quote inside a"b is
        // escaped.
        Assert.Equal(
            "{\"first\":1,\"Level\":0,\"Armor\":0,\"tut\":true,\"speed\":1.5,\"kind\":3,\"title\":\"none\"," +
            "\"ids\":[3],\"slots\":[1,2],\"rows\":[{\"Id\":2,\"Hp\":40,\"Name\":\"a\\\"b\"}]," +
            "\"single\":{\"Id\":-1,\"Hp\":-1,\"Name\":null}}",
            json);
    }

    [Fact]
    public void Round_trip_keeps_64_bit_values_lists_nested_rows_and_text_exactly()
    {
        var r = new Record
        {
            Armor = 9_007_199_254_740_993, // 2^53 + 1: lost if the value went through a double
            kind = Kind.Boss,
            title = "Île – ok ✓",
            slots = new[] { -1, 0, 7 },
            speed = 0.1f,
        };
        r.ids.AddRange(new[] { int.MinValue, 0, int.MaxValue });
        r.rows.Add(new Row { Id = 1, Hp = long.MaxValue, Name = "x" });
        r.rows.Add(new Row { Id = 2, Hp = long.MinValue });

        var back = JsonUtility.FromJson<Record>(JsonUtility.ToJson(r));

        Assert.Equal(9_007_199_254_740_993, back.Armor);
        Assert.Equal(Kind.Boss, back.kind);
        Assert.Equal("Île – ok ✓", back.title);
        // The default { 1, 2 } is replaced, not appended to.
        Assert.Equal(new[] { -1, 0, 7 }, back.slots);
        Assert.Equal(0.1f, back.speed);
        Assert.Equal(new[] { int.MinValue, 0, int.MaxValue }, back.ids);
        Assert.Equal(2, back.rows.Count);
        Assert.Equal(long.MaxValue, back.rows[0].Hp);
        Assert.Equal(long.MinValue, back.rows[1].Hp);
        Assert.Null(back.rows[1].Name);
    }

    [Fact]
    public void Reading_matches_keys_ignoring_case_skips_unknown_keys_and_keeps_defaults_for_null_and_absent()
    {
        // Armor is given a value beyond the int range, and Tut is false because the field's
        // default is true. The unknown key holds nested objects and arrays, so skipping it must
        // consume the whole value before title can be read.
        string json = "{\"LEVEL\":4,\"armor\":5000000000,\"unknown\":{\"deep\":[1,{\"x\":null}]}," +
                      "\"title\":null,\"Tut\":false,\"rows\":[{\"id\":8,\"HP\":null},null],\"single\":null,\"extra\":[]}";
        var r = JsonUtility.FromJson<Record>(json);

        Assert.Equal(4, r.Level);
        Assert.Equal(5_000_000_000, r.Armor);
        Assert.False(r.tut);
        Assert.Equal("none", r.title);             // null keeps the default
        Assert.Equal(new[] { 1, 2 }, r.slots);      // absent keeps the default
        Assert.Equal(8, r.rows[0].Id);
        Assert.Equal(-1, r.rows[0].Hp);             // a row starts from its own defaults
        Assert.Equal(-1, r.rows[1].Id);             // a null row is a default row
        Assert.NotNull(r.single);
    }

    public class TwoCases
    {
        public int id;
        public int Id;
    }

    [Fact]
    public void An_exact_key_wins_over_one_that_differs_only_in_case()
    {
        // The text gives Id before id, the reverse of the declarations. A reader that took the
        // first field ignoring case would put both values into id and leave Id at 0.
        var r = JsonUtility.FromJson<TwoCases>("{\"Id\":2,\"id\":1}");
        Assert.Equal((1, 2), (r.id, r.Id));
        // A key matching neither exactly goes to the first field of that name.
        Assert.Equal(3, JsonUtility.FromJson<TwoCases>("{\"ID\":3}").id);
    }

    [Fact]
    public void Overwrite_changes_only_the_keys_in_the_text()
    {
        var r = new Record { Level = 9, title = "kept" };
        r.single.Name = "inner";
        // The nested object is filled in place too: single gets a new Id while its Name, absent
        // from the text, stays "inner".
        JsonUtility.FromJsonOverwrite("{\"Armor\":12,\"single\":{\"Id\":3}}", r);
        Assert.Equal(9, r.Level);
        Assert.Equal("kept", r.title);
        Assert.Equal(12, r.Armor);
        Assert.Equal(3, r.single.Id);
        Assert.Equal("inner", r.single.Name);
    }

    /// <summary>
    /// A struct compares by its field values, so whole Cell arrays can be asserted equal; Row is a
    /// class without its own equality and has to be checked field by field.
    /// </summary>
    [Serializable]
    public struct Cell { public int x; public float w; }

    public class Arrays
    {
        public Kind[] kinds;
        public Row[] rows;
        public string[] names;
        public double[] rates;
        public int[][] grid;
        public Cell[] cells;
        public List<Cell[]> pages;
    }

    [Fact]
    public void Arrays_of_every_kind_read_back_into_their_own_element_type()
    {
        var a = new Arrays
        {
            kinds = new[] { Kind.Boss, Kind.None },
            rows = new[] { new Row { Id = 4, Name = "r" }, null },
            names = new[] { "a", null, "" },
            rates = new[] { 0.25, -1e300 },
            grid = new[] { new[] { 1, 2 }, Array.Empty<int>() },
            cells = new[] { new Cell { x = 3, w = 0.5f } },
            pages = new() { new[] { new Cell { x = 9 } } },
        };
        string json = JsonUtility.ToJson(a);
        var back = JsonUtility.FromJson<Arrays>(json);

        Assert.Equal(a.kinds, back.kinds);
        Assert.Equal((4, "r"), (back.rows[0].Id, back.rows[0].Name));
        // A null item reads as the element's default record, as a list's does.
        Assert.Equal(2, back.rows.Length);
        Assert.Equal(-1, back.rows[1].Id);
        // A null string inside an array stays null and the empty string stays empty, unlike the
        // null row above, which becomes a default record.
        Assert.Equal(a.names, back.names);
        // -1e300 is far outside the float range, so it survives only if the number is kept as a
        // double.
        Assert.Equal(a.rates, back.rates);
        Assert.Equal(a.grid, back.grid);
        Assert.Equal(a.cells, back.cells);
        Assert.Equal(a.pages[0], back.pages[0]);
        // Names and numbers may be mixed in one array, and names match whatever their case.
        Assert.Equal(new[] { Kind.Gate, Kind.Boss }, JsonUtility.FromJson<Kind[]>("[\"gate\", 7]"));
    }

    [Fact]
    public void Top_level_arrays_read_into_lists_and_write_back()
    {
        var rows = JsonUtility.FromJson<List<Row>>("[{\"Id\":1},{\"Id\":2,\"Hp\":3}]");
        Assert.Equal(new[] { 1, 2 }, rows.Select(x => x.Id));
        // The first row had no Hp in the text, yet its default of -1 is written out, so the output
        // is fuller than the input.
        Assert.Equal("[{\"Id\":1,\"Hp\":-1,\"Name\":null},{\"Id\":2,\"Hp\":3,\"Name\":null}]", JsonUtility.ToJson(rows));
        // The text null gives an empty list, not a null reference.
        Assert.Empty(JsonUtility.FromJson<List<Row>>("null"));
    }

    [Theory]
    // text, line, position of the offending token
    [InlineData("", 1, 1)]
    [InlineData("   ", 1, 4)]
    [InlineData("{\"Level\":1,}", 1, 12)]
    [InlineData("{\n  \"Level\": 1\n  \"Armor\": 2\n}", 3, 3)]
    [InlineData("{\"Level\":1", 1, 11)]
    [InlineData("{\"Level\":1} x", 1, 13)]
    [InlineData("{\n  \"Level\": \"three\"\n}", 2, 12)]
    [InlineData("{\"Level\":3000000000}", 1, 10)]
    [InlineData("{\"Level\":2.5}", 1, 10)]
    [InlineData("{\"Armor\":1e3}", 1, 10)]
    [InlineData("{\"tut\":1}", 1, 8)]
    [InlineData("{\"ids\":{}}", 1, 8)]
    [InlineData("{\"rows\":[{\"Id\":\"1\"}]}", 1, 16)]
    [InlineData("{\"title\":\"é\",\"Level\":x}", 1, 22)]
    public void Malformed_text_and_wrong_kinds_throw_with_line_and_position(string json, int line, int position)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Record>(json));
        Assert.Equal((line, position), (e.Line, e.Position));
        Assert.Contains($"line {line}", e.Message);
    }

    [Fact]
    public void A_wrong_kind_names_the_field_path()
    {
        // Indices in the path count from 0, so the fault in the second row reads rows[1]; the
        // empty first row is valid.
        var e = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Record>("{\"rows\":[{},{\"Hp\":\"big\"}]}"));
        Assert.Contains("rows[1].Hp", e.Message);
    }

    [Fact]
    public void Enums_read_from_numbers_and_names()
    {
        Assert.Equal(Kind.Boss, JsonUtility.FromJson<Record>("{\"kind\":7}").kind);
        Assert.Equal(Kind.Boss, JsonUtility.FromJson<Record>("{\"kind\":\"boss\"}").kind);
    }

    [Fact]
    public void Overwriting_a_list_in_place_is_refused()
    {
        // The text itself is well formed, so the refusal comes from the target being a list.
        // Assert.Throws wants the exact type, so a JsonFormatException would not pass.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite("[1]", new List<int>()));
    }
}
