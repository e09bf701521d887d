using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using tevro.engine;

namespace tevro.tests.leaderboard;

/// <summary>One row of a reply, as the assertions compare them.</summary>
public readonly record struct Row(string User, ulong Value, int Rank);

/// <summary>A read's reply: its rows, the asking player's row and the size of the asked list.</summary>
public sealed record Reply(int Code, Row[] Scores, Row? Player, int MaxRange, JsonElement Json);

/// <summary>Speaks the leaderboard protocol as the game does, over HttpClient: plain queries, enciphered forms.</summary>
public sealed class LeaderboardCaller(string baseUrl, string key) : IDisposable
{
    private readonly HttpClient _client = new();

    public async Task<Reply> Get(string action, params (string Name, object Value)[] query)
    {
        var (status, body) = await TryGet(action, query);
        Assert.True(status == 200, $"{action} answered {status}: {body}");
        using var json = JsonDocument.Parse(body);
        var root = json.RootElement.Clone();
        return new Reply(root.GetProperty("code").GetInt32(), root.GetProperty("scores").EnumerateArray().Select(ReadRow).ToArray(),
            root.TryGetProperty("playerScore", out var player) ? ReadRow(player) : null, root.GetProperty("maxRange").GetInt32(), root);
    }

    public async Task<(int Status, string Body)> TryGet(string action, params (string Name, object Value)[] query)
    {
        var text = string.Join("&", query.Select(q => Uri.EscapeDataString(q.Name) + "=" + Uri.EscapeDataString(Convert.ToString(q.Value, CultureInfo.InvariantCulture)!)));
        using var reply = await _client.GetAsync($"{baseUrl}/leaderboard/{action}?{text}");
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>An enciphered write that must be taken.</summary>
    public async Task Post(string action, params (string Name, string Value)[] fields)
    {
        var (status, body) = await TryPost(action, fields);
        Assert.True(status == 200, $"{action} answered {status}: {body}");
        Assert.Equal(0, JsonDocument.Parse(body).RootElement.GetProperty("code").GetInt32());
    }

    public async Task<(int Status, string Body)> TryPost(string action, (string Name, string Value)[] fields, bool enciphered = true)
    {
        var json = JsonSerializer.Serialize(fields.ToDictionary(f => f.Name, f => f.Value));
        KeyValuePair<string, string>[] form = enciphered
            ? [new("data", Convert.ToBase64String(Xxtea.Encrypt(Encoding.UTF8.GetBytes(json), key))), new("enc", "1")]
            : fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToArray();
        using var reply = await _client.PostAsync($"{baseUrl}/leaderboard/{action}", new FormUrlEncodedContent(form));
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public const string True = "{\"$content\":true,\"$type\":\"System.Boolean\"}";
    public const string False = "{\"$content\":false,\"$type\":\"System.Boolean\"}";

    public Task Report(string board, string user, ulong score, bool isOverride = false, string metadata = "") =>
        Post("report-v3", ("id", board), ("score", score.ToString(CultureInfo.InvariantCulture)), ("userId", user), ("metadata", metadata),
            ("override", isOverride ? True : False));

    /// <summary>The first rows of the running period's board.</summary>
    public async Task<Row[]> Top(string board, int span = 3, int form = 0, int maxRow = 100, string user = "") =>
        (await Get("top", ("id", board), ("userId", user), ("timeSpan", span), ("timeForm", form), ("maxRow", maxRow))).Scores;

    private static Row ReadRow(JsonElement row) =>
        new(row.GetProperty("userId").GetString()!, row.GetProperty("value").GetUInt64(), row.GetProperty("rank").GetInt32());

    public void Dispose() => _client.Dispose();
}
