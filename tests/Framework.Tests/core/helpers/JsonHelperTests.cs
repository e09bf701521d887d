/*
 * Checks the hand-written JSON reader and writer in JsonHelper. The reader is lenient: it gives
 * null for broken structures and keeps what it can of odd commas, strings and numbers. The writer
 * throws when a value is nested too deeply. Both share the limit MaxDepth, tested at the limit and
 * one level beyond. Most reader tests turn the result into a compact text through Read and
 * Describe, where a suffix shows whether a number became a long or a double.
 */
namespace tevro.tests.core.helpers;

public sealed class JsonHelperTests
{
    private static string Nest(string open, string close, int depth, string inner = "") =>
        string.Concat(Enumerable.Repeat(open, depth)) + inner + string.Concat(Enumerable.Repeat(close, depth));

    // Reads a value and writes it back compactly, so that shapes and number kinds are easy to compare.
    private static string Read(string json) => Describe(JsonHelper.Deserialize(json));

    /// <summary>
    /// Longs end in L and doubles in D, so 12 and 12.0 cannot be confused. The invariant culture
    /// keeps the text the same on any machine, and an unexpected type shows up as a question mark
    /// with its name.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        long l => l.ToString(System.Globalization.CultureInfo.InvariantCulture) + "L",
        double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "D",
        string s => "'" + s + "'",
        bool b => b ? "true" : "false",
        List<object?> list => "[" + string.Join(",", list.Select(Describe)) + "]",
        Dictionary<string, object?> map => "{" + string.Join(",", map.Select(e => e.Key + ":" + Describe(e.Value))) + "}",
        _ => "?" + value.GetType().Name,
    };

    /// <summary>
    /// Surplus commas are skipped and text after the first value is ignored. An unclosed list or
    /// object gives null as a whole, while an unclosed string keeps its text. An unknown word
    /// inside a list becomes a null element. A repeated key takes the later value but keeps its
    /// first position, hence a before c.
    /// </summary>
    [Theory]
    [InlineData("[1,,2]", "[1L,2L]")]
    [InlineData("{\"a\":1", "null")]
    [InlineData("1.0", "1D")]
    [InlineData("12", "12L")]
    [InlineData("tru", "null")]
    [InlineData("", "null")]
    [InlineData("  true  trailing", "true")]
    [InlineData("\u00a0[false, null]", "[false,null]")]
    [InlineData("{\"a\":{\"b\":[1.5,-2]},\"c\":\"x\",\"a\":3}", "{a:3L,c:'x'}")]
    [InlineData("{,\"a\":1,,}", "{a:1L}")]
    [InlineData("[tru]", "[null]")]
    [InlineData("{\"a\":tru}", "{a:null}")]
    [InlineData("{\"a\" 1}", "null")]
    [InlineData("{1:2}", "null")]
    [InlineData("{tru:2}", "null")]
    [InlineData("[1,2", "null")]
    [InlineData("[}", "null")]
    [InlineData("[:,]", "[null]")]
    [InlineData("\"abc", "'abc'")]
    public void ReadsValuesAndAnswersNullForBrokenStructures(string json, string expected) => Assert.Equal(expected, Read(json));

    /// <summary>
    /// A number with a decimal point becomes a double. Without one, a long is tried first, which is
    /// why 1e3 gives 1000L; what does not fit, such as 1e-3 or one above long.MaxValue, becomes a
    /// double. Unreadable numbers give zero of the kind their decimal point selects.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807", "9223372036854775807L")]
    [InlineData("-9223372036854775808", "-9223372036854775808L")]
    [InlineData("9223372036854775808", "9.223372036854776E+18D")]
    [InlineData("123456789012345678901234567890", "1.2345678901234568E+29D")]
    [InlineData("1e3", "1000L")]
    [InlineData("1e-3", "0.001D")]
    [InlineData("1e400", "InfinityD")]
    [InlineData("-", "0L")]
    [InlineData("12abc", "0L")]
    [InlineData("1.2.3", "0D")]
    [InlineData("[-0.5e1]", "[-5D]")]
    public void NumbersReadAsLongsOrDoubles(string json, string expected) => Assert.Equal(expected, Read(json));

    [Theory]
    [InlineData(@"""a\""b\\c\/d""", "a\"b\\c/d")]
    [InlineData(@"""\b\f\n\r\t""", "\b\f\n\r\t")]
    [InlineData(@"""\u00e9\u00C9""", "éÉ")]
    [InlineData(@"""\uD83D\uDE00""", "😀")]
    [InlineData(@"""\q\x""", "")]
    [InlineData(@"""ab\u12""", "ab12")]
    [InlineData(@"""ab\u12", "ab12")]
    [InlineData(@"""\uZZZZ""", "ZZZZ")]
    [InlineData(@"""\u+123""", "+123")]
    [InlineData(@"""ab\", "ab")]
    public void EscapesAreGuarded(string json, string expected) => Assert.Equal(expected, JsonHelper.Deserialize(json));

    [Fact]
    public void DeepNestingIsRefusedWithoutExhaustingTheStack()
    {
        // A stack overflow ends a .NET process and cannot be caught, so the reader must stop by
        // counting levels.
        Assert.Null(JsonHelper.Deserialize(new string('[', 200_000)));
        Assert.Null(JsonHelper.Deserialize(Nest("[", "]", 200_000)));
        Assert.Null(JsonHelper.Deserialize(Nest("{\"a\":", "}", 100_000, "1")));
        // The outer list makes this one level too deep. The whole result is null, not just the
        // part beyond the limit.
        Assert.Null(JsonHelper.Deserialize("[1," + Nest("[", "]", JsonHelper.MaxDepth) + "]"));

        var deepest = JsonHelper.Deserialize(Nest("[", "]", JsonHelper.MaxDepth, "7"));
        // Each pass unwraps one list, so reaching the 7 proves that exactly MaxDepth levels were
        // kept.
        for (var i = 0; i < JsonHelper.MaxDepth; i++) deepest = Assert.Single(Assert.IsType<List<object?>>(deepest));
        Assert.Equal(7L, deepest);
    }

    [Fact]
    public void NullTextIsNull() => Assert.Null(JsonHelper.Deserialize(null));

    [Fact]
    public void WritesTheExamplesOfTheFormat()
    {
        Assert.Equal("\"\\u00e9\"", JsonHelper.Serialize("é"));
        Assert.Equal("{\n  \"k\": []\n}", JsonHelper.Serialize(new Dictionary<string, object> { ["k"] = new List<int>() }, pretty: true));
        Assert.Equal("{}", JsonHelper.Serialize(new Dictionary<string, int>(), pretty: true));
    }

    /// <summary>
    /// Values JSON has no form for, such as delegates, NaN and infinities, are written as null. The
    /// character 0x7F is escaped while the tilde just before it is not, and a slash stays plain. A
    /// float keeps its short form 0.1 instead of widening to a double's digits. A double of 1.0 is
    /// written as 1, so it reads back as a long.
    /// </summary>
    [Fact]
    public void WritesEachKindOfValue()
    {
        var value = new Dictionary<string, object?>
        {
            ["s"] = "q\"\\/\b\f\n\r\t\u0001\u007f~",
            ["b"] = true,
            ["n"] = null,
            ["f"] = (Func<int>)(() => 1),
            ["c"] = 'x',
            ["t"] = new DateTime(2024, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc),
            ["single"] = 0.1f,
            ["double"] = 1.0,
            ["dec"] = 2.5m,
            ["ints"] = new object[] { (sbyte)-1, (byte)2, (short)-3, (ushort)4, -5, 6u, long.MinValue, ulong.MaxValue },
            ["bad"] = new object[] { double.NaN, float.PositiveInfinity, double.NegativeInfinity },
            [""] = new int[0],
        };
        Assert.Equal(
            "{\"s\":\"q\\\"\\\\/\\b\\f\\n\\r\\t\\u0001\\u007f~\",\"b\":true,\"n\":null,\"f\":null,\"c\":\"x\"," +
            "\"t\":\"2024-01-02T03:04:05.678Z\",\"single\":0.1,\"double\":1,\"dec\":2.5," +
            "\"ints\":[-1,2,-3,4,-5,6,-9223372036854775808,18446744073709551615],\"bad\":[null,null,null],\"\":[]}",
            JsonHelper.Serialize(value));
    }

    private sealed class Record
    {
        public int a = 1;
        public List<string> b = ["x"];
        /// <summary>
        /// Neither the private field nor the property may appear in the output; only the public
        /// fields do.
        /// </summary>
        private readonly int _hidden = 2;
        public int Property => _hidden;
    }

    private sealed class Node
    {
        public Node? next;
    }

    [Fact]
    public void OtherObjectsAreWrittenByTheirPublicFieldsAndPrettyIndentsByDepth()
    {
        Assert.Equal("{\"a\":1,\"b\":[\"x\"]}", JsonHelper.Serialize(new Record()));
        Assert.Equal("{\n\t\"a\": 1,\n\t\"b\": [\n\t\t\"x\"\n\t]\n}", JsonHelper.Serialize(new Record(), true, "\t"));
        Assert.Equal("[\n  1,\n  {\n    \"7\": true\n  }\n]", JsonHelper.Serialize(new object[] { 1, new Dictionary<int, bool> { [7] = true } }, true));
    }

    [Fact]
    public void TheWriterStopsAtTheDepthLimit()
    {
        var node = new Node();
        // A node that points to itself never ends, so the depth limit is what stops the writer.
        node.next = node;
        var ex = Assert.Throws<InvalidOperationException>(() => JsonHelper.Serialize(node));
        Assert.StartsWith("JsonHelper:", ex.Message);

        object deepest = 1;
        // Wraps the number in exactly MaxDepth lists, which must still be written; one more list
        // must throw.
        for (var i = 0; i < JsonHelper.MaxDepth; i++) deepest = new List<object> { deepest };
        Assert.Equal(Nest("[", "]", JsonHelper.MaxDepth, "1"), JsonHelper.Serialize(deepest));
        Assert.Throws<InvalidOperationException>(() => JsonHelper.Serialize(new List<object> { deepest }));
    }

    [Fact]
    public void WrittenTextReadsBack()
    {
        const string json = "{\"name\":\"Zoë \\\"Z\\\"\",\"level\":12,\"ratio\":0.25,\"tags\":[\"a\",null,false],\"nested\":{\"deep\":[[]]}}";
        Assert.Equal(json, JsonHelper.Serialize(JsonHelper.Deserialize(json)).Replace("\\u00eb", "ë"));
        Assert.Equal(json.Replace("ë", "\\u00eb"), JsonHelper.Serialize(JsonHelper.Deserialize(JsonHelper.Serialize(JsonHelper.Deserialize(json)))));
    }
}
