using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace tevro.tests;

/// <summary>Plain JSON requests to a backend, as a test writes them: the status and the parsed reply.</summary>
public sealed class ApiClient(string baseUrl) : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string BaseUrl => baseUrl;

    public async Task<(int status, JsonNode? body)> Send(HttpMethod method, string path, JsonNode? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path.StartsWith("http") ? path : baseUrl + path);
        if (body is not null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await _http.SendAsync(request);
        var text = await reply.Content.ReadAsStringAsync();
        return ((int)reply.StatusCode, text.Length == 0 || reply.Content.Headers.ContentType?.MediaType != "application/json" ? null : JsonNode.Parse(text));
    }

    public Task<(int status, JsonNode? body)> Post(string path, JsonNode? body = null, string? token = null) => Send(HttpMethod.Post, path, body ?? new JsonObject(), token);
    public Task<(int status, JsonNode? body)> Get(string path, string? token = null) => Send(HttpMethod.Get, path, null, token);

    /// <summary>A page as text, for the pages mailed links open.</summary>
    public async Task<(int status, string text)> Page(string url, IEnumerable<KeyValuePair<string, string>>? form = null)
    {
        using var reply = form is null ? await _http.GetAsync(url) : await _http.PostAsync(url, new FormUrlEncodedContent(form));
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>The error's account code and reason of a refusal.</summary>
    public static (int status, int code, string reason) Refusal((int status, JsonNode? body) reply) =>
        (reply.status, (int?)reply.body?["error"]?["code"] ?? -1, (string?)reply.body?["error"]?["reason"] ?? "");

    public static (int status, int code) Code((int status, JsonNode? body) reply) => (reply.status, (int?)reply.body?["error"]?["code"] ?? -1);

    public void Dispose() => _http.Dispose();
}
