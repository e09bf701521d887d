using System.Globalization;
using System.Text;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.online.rest;

public enum Period { Monthly = 1, Weekly = 2 }

public class Probe
{
    public int id;
    public string name = "";
    public object? any;
}

public class Row
{
    public int code;
    public string text = "";
    public List<int> list = new();
    public object? any;
    public int Both { get; set; }
    public int ReadOnly { get; } = 7;
}

public sealed class WebRequestBuilderTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    // A decimal comma where the player lives must not reach a request.
    public WebRequestBuilderTests() => CultureInfo.CurrentCulture = new CultureInfo("de-DE");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _t.Dispose();
    }

    public static TheoryData<object?[], string> Queries => new()
    {
        { [], "B?" },
        { ["id"], "B?" },
        { ["id", "g:1", "maxRow", 25], "B?id=g%3A1&maxRow=25" },
        { ["a", 1, "dropped"], "B?a=1" },
        { ["key", null], "B?key=" },
        { ["q", "a&b=c? d"], "B?q=a%26b%3Dc%3F%20d" },
        { ["k&", "v"], "B?k%26=v" },
        { ["t", Period.Weekly, "on", true, "x", 1.5], "B?t=Weekly&on=True&x=1.5" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void TheQueryTakesThePairsInOrderPercentEncoded(object?[] queries, string address) =>
        Assert.Equal(address, WebRequestBuilder.ParseQueries("B", queries));

    public static TheoryData<object?, string> FormTexts => new()
    {
        { "as is", "as is" },
        { 5, "5" },
        { ulong.MaxValue, "18446744073709551615" },
        { 1.25, "1.25" },
        { 0.5f, "0.5" },
        { 2.50m, "2.50" },
        { Period.Weekly, "Weekly" },
        { new[] { "a", "b" }, "[\"a\",\"b\"]" },
        { new[] { 1, 2 }, "[1,2]" },
        { true, "{\"$content\":true,\"$type\":\"System.Boolean\"}" },
        { false, "{\"$content\":false,\"$type\":\"System.Boolean\"}" },
        { 'q', "{\"$content\":\"q\",\"$type\":\"System.Char\"}" },
        { new List<int> { 3 }, "{\"$content\":[3],\"$type\":\"" + typeof(List<int>).FullName + "\"}" },
        { new Dictionary<string, int> { ["a"] = 1 }, "{\"a\":1,\"$type\":\"" + typeof(Dictionary<string, int>).FullName + "\"}" },
        { new Probe { id = 1, name = "n", any = 5 }, "{\"id\":1,\"name\":\"n\",\"any\":{\"$content\":5,\"$type\":\"System.Int32\"},\"$type\":\"tevro.tests.online.rest.Probe\"}" },
    };

    [Theory]
    [MemberData(nameof(FormTexts))]
    public void AFormValueBecomesItsFormText(object? value, string text)
    {
        var form = WebRequestBuilder.BuilForm("k", value);
        Assert.Null(form.Error);
        Assert.Equal([new KeyValuePair<string, string>("k", text)], form.Fields);
    }

    public static TheoryData<object?[], string> Unwritable => new()
    {
        { ["a", "x", "b", null], "Failed To Serialize " },
        { [5, "x"], "Failed To Serialize x" },
        { ["a", "x", "loop", Loop()], "Failed To Serialize tevro.tests.online.rest.Probe" },
    };

    private static Probe Loop()
    {
        var p = new Probe();
        p.any = p;
        return p;
    }

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void AFormWithAPairThatCannotBeWrittenIsEmptyLoggedAndMarkedUnsendable(object?[] pairs, string line)
    {
        var form = WebRequestBuilder.BuilForm(pairs);
        Assert.Empty(form.Fields);
        Assert.Equal(line, form.Error);
        Assert.Equal([line], _t.Log.Errors);

        var enciphered = WebRequestBuilder.BuilFormWithEncryptByKey("key", pairs);
        Assert.Empty(enciphered.Fields);
        Assert.NotNull(enciphered.Error);
    }

    [Fact]
    public void AMapFormKeepsTheMapsOrderAndSaysWhichEntryFailed()
    {
        var form = WebRequestBuilder.BuilForm(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 });
        Assert.Equal([new("b", "2"), new KeyValuePair<string, string>("a", "1")], form.Fields);

        var failed = WebRequestBuilder.BuilForm(new Dictionary<string, object?> { ["a"] = "x", ["b"] = null });
        Assert.Equal(("Failed To Serialize (b, ", 0), (failed.Error, failed.Fields.Count));
        Assert.Equal("Failed To Serialize (1, x", WebRequestBuilder.BuilForm(new Dictionary<int, string> { [1] = "x" }).Error);
    }

    public static TheoryData<object?[], string> EncipheredJson => new()
    {
        { ["id", "x", "n", 5], "{\"id\":\"x\",\"n\":\"5\"}" },
        { [], "{}" },
        { ["a", "1", "b", "x", "a", "2"], "{\"a\":\"2\",\"b\":\"x\"}" },
        { ["ok", true], "{\"ok\":\"{\\\"$content\\\":true,\\\"$type\\\":\\\"System.Boolean\\\"}\"}" },
        { ["ids", new[] { "a", "b" }], "{\"ids\":\"[\\\"a\\\",\\\"b\\\"]\"}" },
    };

    [Theory]
    [MemberData(nameof(EncipheredJson))]
    public void TheEncipheredFormCarriesThePairsJsonUnderTheKey(object?[] pairs, string json)
    {
        Assert.Equal(json, WebRequestBuilder.ToJsonString(pairs));
        var form = WebRequestBuilder.BuilFormWithEncryptByKey("fifteen-letters", pairs);
        Assert.Equal(["data", "enc"], form.Fields.Select(f => f.Key));
        Assert.Equal("1", form.Fields[1].Value);
        Assert.Equal(json, Encoding.UTF8.GetString(Xxtea.Decrypt(Convert.FromBase64String(form.Fields[0].Value), "fifteen-letters")!));
    }

    [Fact]
    public void WithoutARequestKeyNoEncipheredFormIsMade()
    {
        Assert.Equal("", WebRequestBuilder.xxteaKey);
        var form = WebRequestBuilder.BuilFormWithEncrypt("id", "x");
        Assert.Equal(("WebRequestBuilder: no request key is set; an enciphered form is not sent", 0), (form.Error, form.Fields.Count));

        WebRequestBuilder.xxteaKey = "configured";
        var keyed = WebRequestBuilder.BuilFormWithEncrypt("id", "x");
        Assert.Equal("{\"id\":\"x\"}", Encoding.UTF8.GetString(Xxtea.Decrypt(Convert.FromBase64String(keyed.Fields[0].Value), "configured")!));
    }

    [Fact]
    public void AReplyIsReadByExactMemberNamesAndNeverChoosesItsTypes()
    {
        var row = RestAPI.Deserialize<Row>("""
            {"code":3,"Text":"other case","list":"not a list","extra":1,"Both":4,"ReadOnly":9,
             "any":{"$type":"System.IO.FileInfo, System.IO.FileSystem","$content":"/etc/passwd"}}
            """)!;
        Assert.Equal((3, "", 0, 4, 7), (row.code, row.text, row.list.Count, row.Both, row.ReadOnly));
        Assert.IsType<Newtonsoft.Json.Linq.JObject>(row.any);

        var typed = RestAPI.Deserialize<Row>("{\"$type\":\"tevro.tests.online.rest.Probe, Framework.Tests\",\"code\":1}");
        Assert.IsType<Row>(typed);
        Assert.Equal(0, RestAPI.Deserialize<Row>("{}")!.code);
        Assert.Null(RestAPI.Deserialize<Row>("null"));
        Assert.Equal("2026-03-01T12:00:00Z", RestAPI.Deserialize<Row>("{\"text\":\"2026-03-01T12:00:00Z\"}")!.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"code\":1} trailing")]
    public void TextThatIsNotOneJsonValueThrowsTheParsersError(string text) =>
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => RestAPI.Deserialize<Row>(text));

    [Fact]
    public void AValueOfExactlyTheDeclaredTypeNamesNoType()
    {
        Assert.Equal("{\"id\":1,\"name\":\"n\",\"any\":null}", RestAPI.Serialize(new Probe { id = 1, name = "n" }));
        Assert.Equal("{\"id\":0,\"name\":\"\",\"any\":null,\"$type\":\"tevro.tests.online.rest.Probe\"}", RestAPI.Serialize<object>(new Probe()));
    }
}
