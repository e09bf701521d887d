/*
 * Checks how JsonHelper reads values from a JSON object that may lack the key or hold another kind
 * of value. The tests ask for keys of one shared object and pass a fallback, so getting the
 * fallback back shows that the value was refused.
 */
using Newtonsoft.Json.Linq;
using tevro.engine;
using GameJson = global::JsonHelper;

namespace tevro.tests.data;

public class JsonHelperTests
{
    private static readonly JObject Node = JObject.Parse(
        "{\"i\":42,\"ls\":\"Lv -12\",\"s\":\"x-17y\",\"f\":-2.5,\"fs\":\"speed -1.5e2\",\"big\":99999999999,\"b\":true,\"bs\":\"1\",\"o\":{\"a\":1},\"c\":\"FF8000\",\"cb\":\"GG8000\",\"n\":null}");

    /// <summary>
    /// The fallback is 7. "Lv -12" is read from its minus and gives -12, but "x-17y" has a letter
    /// after the digits and is refused. -2.5 is not whole, and 99999999999 is above int.MaxValue,
    /// 2147483647, so both give 7.
    /// </summary>
    [Theory]
    [InlineData("i", 42)]
    [InlineData("ls", -12)]
    [InlineData("s", 7)]
    [InlineData("f", 7)]
    [InlineData("big", 7)]
    [InlineData("missing", 7)]
    [InlineData("b", 7)]
    [InlineData("o", 7)]
    public void IntsReadTheirValueOrAWholeNumberTextFromTheFirstDigitOrMinus(string key, int expected) =>
        Assert.Equal(expected, GameJson.GetInt(Node, key, 7));

    [Theory]
    [InlineData("f", -2.5f)]
    [InlineData("fs", -150f)]
    [InlineData("i", 42f)]
    [InlineData("b", 3f)]
    [InlineData("missing", 3f)]
    public void FloatsKeepTheirSign(string key, float expected) => Assert.Equal(expected, GameJson.GetFloat(Node, key, 3));

    [Fact]
    public void StringsBoolsLongsAndColoursReadTolerantly()
    {
        Assert.Equal("x-17y", GameJson.GetString(Node, "s", "d"));
        Assert.Equal("42", GameJson.GetString(Node, "i", "d"));
        Assert.Equal("{\"a\":1}", GameJson.GetString(Node, "o", "d"));
        Assert.Equal("d", GameJson.GetString(null, "s", "d"));
        Assert.Equal(99999999999L, GameJson.GetLong(Node, "big", 0));
        Assert.Equal((true, true, false), (GameJson.GetBool(Node, "b", false), GameJson.GetBool(Node, "bs", false), GameJson.GetBool(Node, "s", false)));
        // The pair 80 is hexadecimal for 128, hence 128 / 255 for green.
        Assert.Equal(new Color(1, 128 / 255f, 0), GameJson.GetColor(Node, "c", Color.White));
        Assert.Equal(Color.White, GameJson.GetColor(Node, "cb", Color.White));
        Assert.Equal(Color.White, GameJson.GetColor(Node, "s", Color.White));
        Assert.Equal(Color.White, GameJson.GetColor(new JArray(), "c", Color.White));
    }
}
