/*
 * Checks SerializeHelper, which works on Newtonsoft.Json and treats two kinds of failure
 * differently. Text that is not valid JSON raises the reader's exception, while valid JSON of the
 * wrong shape gives null or the type's default.
 */
using Newtonsoft.Json;

namespace tevro.tests.core.helpers;

public sealed class SerializeHelperTests
{
    [Fact]
    public void WritesCompactJsonAndReadsItBack()
    {
        var text = SerializeHelper.Serialize(new GeoCountry { range = [1, 2], country = "VN" });
        Assert.Equal("{\"range\":[1,2],\"country\":\"VN\"}", text);
        var back = SerializeHelper.Deserialize<GeoCountry>(text)!;
        Assert.Equal([1, 2], back.range);
        Assert.Equal("VN", back.country);
        Assert.Equal("1.5", SerializeHelper.Serialize(1.5));
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("")]
    [InlineData("{\"country\":")]
    [InlineData("{} {}")]
    public void TextThatIsNotJsonRaisesTheReaderError(string json) =>
        Assert.ThrowsAny<JsonReaderException>(() => SerializeHelper.Deserialize<GeoCountry>(json));

    [Fact]
    public void JsonOfAnotherShapeGivesWhatThePackageMadeOrTheDefault()
    {
        Assert.Null(SerializeHelper.Deserialize<GeoCountry>("[1,2]"));
        Assert.Null(SerializeHelper.Deserialize<GeoCountry>("null"));
        // One member of the wrong shape discards the whole object, not just that member.
        Assert.Null(SerializeHelper.Deserialize<GeoCountry>("{\"range\":\"x\"}"));
        Assert.Equal(0, SerializeHelper.Deserialize<int>("\"x\""));
        // An unknown member is ignored, and a missing one keeps the value the class starts with.
        var empty = SerializeHelper.Deserialize<GeoCountry>("{\"other\":1}")!;
        Assert.Equal("", empty.country);
    }
}
