using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using tevro.backend;
using tevro.testkit;
using tevro.engine;

namespace tevro.tests.http;

public class RequestFormsTests
{
    private const string Key = "request key";

    private static string Enciphered(string json, string key = Key) => Convert.ToBase64String(Xxtea.Encrypt(Encoding.UTF8.GetBytes(json), key));

    public static TheoryData<string, string?, string> Refused => new()
    {
        { Enciphered("{\"id\":\"x\"}"), null, "enciphered forms are not accepted: the backend has no request key" },
        { "not base64!", Key, "the enciphered form's data is not Base64" },
        { Enciphered("{\"id\":\"x\"}", "another key"), Key, "the enciphered form does not decipher under the request key" },
        { Convert.ToBase64String(new byte[6]), Key, "the enciphered form does not decipher under the request key" },
        { Convert.ToBase64String(Xxtea.Encrypt([0xFF, 0xFE, 0x7B, 0x7D], Key)), Key, "the enciphered form is not UTF-8 text" },
        { Enciphered("{\"id\":"), Key, "the enciphered form is not JSON" },
        { Enciphered("[\"id\",\"x\"]"), Key, "the enciphered form is not a JSON object" },
        { Enciphered("{\"n\":5}"), Key, "the enciphered form's field 'n' is not a text" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnEncipheredFormThatCannotBeReadSaysWhy(string data, string? key, string error) =>
        Assert.Equal(new FormFields(null, error), RequestForms.Decipher(data, key));

    [Fact]
    public void AnEncipheredFormGivesItsTexts()
    {
        var form = RequestForms.Decipher(Enciphered("{\"id\":\"g:1\",\"ok\":\"{\\\"$content\\\":true}\",\"u\":\"你好\"}"), Key);
        Assert.Equal(new Dictionary<string, string> { ["id"] = "g:1", ["ok"] = "{\"$content\":true}", ["u"] = "你好" }, form.Fields);
    }

    [Fact]
    public async Task ARouteReadsPlainAndEncipheredFormsAndRefusesWhatIsNoForm()
    {
        await using var backend = await TestBackend.StartAsync(routes: r => r.MapPost("/echo", async (HttpContext c) =>
        {
            var form = await c.ReadFormFieldsAsync();
            return form.Error is { } error ? Results.BadRequest(error) : Results.Ok(form.Fields);
        }));
        using var client = new HttpClient();
        async Task<(int, string)> Post(HttpContent content)
        {
            using var reply = await client.PostAsync(backend.BaseUrl + "/echo", content);
            return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
        }

        Assert.Equal((200, "{\"a\":\"2\",\"b\":\"x y\"}"), await Post(new FormUrlEncodedContent([new("a", "1"), new("b", "x y"), new("a", "2")])));
        Assert.Equal((200, "{\"id\":\"x\",\"n\":\"5\"}"), await Post(new FormUrlEncodedContent([new("data", Enciphered("{\"id\":\"x\",\"n\":\"5\"}")), new("enc", "1")])));
        Assert.Equal((400, "\"the form's encoding '2' is not known\""), await Post(new FormUrlEncodedContent([new("data", "x"), new("enc", "2")])));
        Assert.Equal((400, "\"the request holds no form\""), await Post(new StringContent("{}", Encoding.UTF8, "application/json")));
    }
}
