using System.Security.Cryptography;
using System.Text.Json;

namespace tevro.backend;

/// <summary>One post to the tracking server as it came: its path under "/tracking/" and its form's fields in their order.</summary>
public sealed record TrackingPost(long Seq, long At, string Path, string GameId, string UserId, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public string? this[string name] => Fields.LastOrDefault(f => f.Key == name).Value;
}

/// <summary>
/// The tracking server's records: every post kept whole, numbered in the order it was written; and the tracking ids
/// of installations, a new one for an open report that has none yet.
/// </summary>
public sealed class TrackingStore(IStore store, TimeProvider clock)
{
    public const int ListLimit = 10_000;

    /// <summary>Keeps the post; its number.</summary>
    public Task<long> RecordAsync(string path, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken token = default) =>
        store.WriteAsync(s => Insert(s, path, fields), token);

    /// <summary>
    /// Keeps an open report and answers the installation's tracking id: the one it posted when it has one, else a new one.
    /// </summary>
    public Task<string> OpenAsync(string path, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken token = default) =>
        store.WriteAsync(async s =>
        {
            await Insert(s, path, fields);
            var posted = Field(fields, "userID");
            var id = IsTrackingId(posted) ? posted! : NewId();
            await s.ExecuteAsync("INSERT INTO tracking_users (user_id, game_id, created_at) VALUES (@id, @game, @at) ON CONFLICT (user_id) DO NOTHING",
                ("id", id), ("game", Field(fields, "gameId") ?? ""), ("at", clock.GetUtcNow().ToUnixTimeMilliseconds()));
            return id;
        }, token);

    /// <summary>The posts in the order they were written (the latest <see cref="ListLimit"/>), of one user id when given.</summary>
    public Task<List<TrackingPost>> ListAsync(string? userId = null, CancellationToken token = default) => store.ReadAsync(async s =>
    {
        var rows = await s.QueryAsync(
            "SELECT seq, received_at, path, game_id, user_id, fields FROM tracking_posts" + (userId is null ? "" : " WHERE user_id = @user") +
            " ORDER BY seq DESC LIMIT " + ListLimit,
            r => new TrackingPost(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), ReadFields(r.GetString(5))),
            ("user", userId ?? ""));
        rows.Reverse();
        return rows;
    }, token);

    private async Task<long> Insert(IStoreSession s, string path, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        // Numbered by the database as the row goes in, so posts read back in the order they landed whatever the clock
        // says, and posts at once never meet over the number: a player's next post gets a higher one than its last.
        return (await s.QueryAsync("INSERT INTO tracking_posts (received_at, path, game_id, user_id, fields) VALUES (@at, @path, @game, @user, @fields) RETURNING seq",
            r => r.GetInt64(0), ("at", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("path", path), ("game", Field(fields, "gameId") ?? ""),
            ("user", Field(fields, "userID") ?? ""), ("fields", WriteFields(fields))))[0];
    }

    /// <summary>A tracking id the server takes as it is: letters, digits, '-' and '_', at most 128, and not "0" (none yet).</summary>
    public static bool IsTrackingId(string? id) =>
        id is { Length: > 0 and <= 128 } && id != "0" && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string NewId() => RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture)
        + RandomNumberGenerator.GetInt32(100_000_000, 1_000_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string? Field(IReadOnlyList<KeyValuePair<string, string>> fields, string name)
    {
        string? found = null;
        foreach (var (key, value) in fields) if (key == name) found = value;
        return found;
    }

    private static string WriteFields(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var (key, value) in fields)
            {
                json.WriteStartArray();
                json.WriteStringValue(key);
                json.WriteStringValue(value);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static List<KeyValuePair<string, string>> ReadFields(string text)
    {
        using var json = JsonDocument.Parse(text);
        return json.RootElement.EnumerateArray().Select(p => new KeyValuePair<string, string>(p[0].GetString()!, p[1].GetString()!)).ToList();
    }
}
