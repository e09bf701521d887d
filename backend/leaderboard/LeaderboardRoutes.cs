using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace tevro.backend;

/// <summary>
/// The leaderboard service under "/leaderboard/": five reads (GET, plain query) and nine writes (POST, enciphered
/// form only). Board ids come as the game sends them, "gameId:id". A read answers code 0 with its rows, the asking
/// player's row and the size of the asked list; a request it cannot take answers 400 with code 1 and why.
/// </summary>
public static class LeaderboardRoutes
{
    public const int MaxRows = 100;
    public const int MaxIds = 100;
    public const int MaxIdLength = 256;
    public const int MaxNameLength = 256;
    public const int MaxMetadataLength = 16 * 1024;

    public static IEndpointRouteBuilder MapLeaderboards(this IEndpointRouteBuilder routes)
    {
        var board = routes.MapGroup("/leaderboard");
        board.MapGet("/center", (HttpContext c, LeaderboardStore store) => Read(c, q =>
        {
            var (id, user, span, period, maxRow) = (q.Id("id"), q.Text("userId", MaxIdLength), q.Span(), q.Period(store.Now), q.Int("maxRow", 1, MaxRows));
            return q.Failed ? null : store.Center(id, span, period(span), user, maxRow);
        }));
        board.MapGet("/top", (HttpContext c, LeaderboardStore store) => Read(c, q =>
        {
            var (id, user, span, period, maxRow) = (q.Id("id"), q.Text("userId", MaxIdLength), q.Span(), q.Period(store.Now), q.Int("maxRow", 1, MaxRows));
            return q.Failed ? null : store.Top(id, span, period(span), user, 0, maxRow);
        }));
        board.MapGet("/more", (HttpContext c, LeaderboardStore store) => Read(c, q =>
        {
            var (id, user, span, period) = (q.Id("id"), q.Text("userId", MaxIdLength), q.Span(), q.Period(store.Now));
            var (fromRow, maxRow) = (q.Int("fromRow", 0, int.MaxValue), q.Int("maxRow", 1, MaxRows));
            return q.Failed ? null : store.Top(id, span, period(span), user, fromRow, maxRow);
        }));
        board.MapGet("/scores", (HttpContext c, LeaderboardStore store) => Read(c, q =>
        {
            var (id, span, fromRow, maxRow) = (q.Id("id"), q.Span(), q.Int("fromRow", 0, int.MaxValue), q.Int("maxRow", 1, MaxRows));
            return q.Failed ? null : store.Top(id, span, LeaderboardPeriods.Current(span, store.Now), null, fromRow, maxRow);
        }));
        board.MapGet("/range-scores", (HttpContext c, LeaderboardStore store) => Read(c, q =>
        {
            var (id, min, max) = (q.Id("id"), q.ULong("minScore"), q.ULong("maxScore"));
            var (fromRow, maxRow) = (q.Int("fromRow", 0, int.MaxValue), q.Int("maxRow", 1, MaxRows));
            return q.Failed ? null : store.Range(id, min, max, fromRow, maxRow);
        }));

        board.MapPost("/report-v3", (HttpContext c, LeaderboardStore store) => Write(c, f => Report(f, store, [f.Id("id")])));
        board.MapPost("/reports-v3", (HttpContext c, LeaderboardStore store) => Write(c, f => Report(f, store, f.Ids())));
        board.MapPost("/update", (HttpContext c, LeaderboardStore store) => Write(c, f => UpdateData(f, store, [f.Id("id")])));
        board.MapPost("/update-datas", (HttpContext c, LeaderboardStore store) => Write(c, f => UpdateData(f, store, f.Ids())));
        board.MapPost("/update-meta", (HttpContext c, LeaderboardStore store) => Write(c, f => UpdateMeta(f, store, [f.Id("id")])));
        board.MapPost("/update-metas", (HttpContext c, LeaderboardStore store) => Write(c, f => UpdateMeta(f, store, f.Ids())));
        board.MapPost("/update-name", (HttpContext c, LeaderboardStore store) => Write(c, f => UpdateName(f, store, [f.Id("id")])));
        board.MapPost("/update-names", (HttpContext c, LeaderboardStore store) => Write(c, f => UpdateName(f, store, f.Ids())));
        board.MapPost("/register", async (HttpContext c, LeaderboardStore store) =>
        {
            var form = await Form(c);
            if (form.Failed) return form.Refusal();
            var (game, app) = (form.Text("gameId", MaxIdLength, required: true), form.Text("appId", MaxIdLength, required: true));
            if (form.Failed) return form.Refusal();
            return Results.Json(new Registered(0, await store.Register(game, app)), LeaderboardJson.Default.Registered);
        });
        return routes;
    }

    private static Task? Report(Fields f, LeaderboardStore store, string[] ids)
    {
        var (user, score, metadata, isOverride) = (f.User(), f.ULong("score"), f.Text("metadata", MaxMetadataLength), f.Bool("override"));
        return f.Failed ? null : store.Report(ids, user, score, metadata, isOverride);
    }

    private static Task? UpdateData(Fields f, LeaderboardStore store, string[] ids)
    {
        var (user, row) = (f.User(), f.Row("data"));
        return f.Failed ? null : store.SetPlayer(ids, user, row.Name, row.Metadata);
    }

    private static Task? UpdateMeta(Fields f, LeaderboardStore store, string[] ids)
    {
        var (user, metadata) = (f.User(), f.Text("metadata", MaxMetadataLength));
        return f.Failed ? null : store.SetPlayer(ids, user, null, metadata);
    }

    private static Task? UpdateName(Fields f, LeaderboardStore store, string[] ids)
    {
        var (user, name) = (f.User(), f.Text("userName", MaxNameLength));
        return f.Failed ? null : store.SetPlayer(ids, user, name, null);
    }

    private static async Task<IResult> Read(HttpContext c, Func<Fields, Task<BoardPage>?> read)
    {
        var query = new Fields(c.Request.Query.ToDictionary(q => q.Key, q => q.Value.Count == 0 ? "" : q.Value[^1] ?? "", StringComparer.Ordinal));
        if (read(query) is not { } reading) return query.Refusal();
        var page = await reading;
        return Results.Json(new ReadReply(0, page.Scores, page.Player, page.MaxRange), LeaderboardJson.Default.ReadReply);
    }

    private static async Task<IResult> Write(HttpContext c, Func<Fields, Task?> write)
    {
        var form = await Form(c);
        if (form.Failed) return form.Refusal();
        if (write(form) is not { } writing) return form.Refusal();
        await writing;
        return Results.Json(new Done(0), LeaderboardJson.Default.Done);
    }

    // Writes come enciphered under the request key: the key is what a plain form from anyone who found the address lacks.
    private static async Task<Fields> Form(HttpContext c)
    {
        var form = await c.ReadFormFieldsAsync();
        if (form.Error is { } error) return Fields.Refused(error);
        if (!c.Request.Form.ContainsKey("enc")) return Fields.Refused("writes to the leaderboards take the enciphered form only");
        return new Fields(form.Fields!);
    }

    /// <summary>The named values of a query or a form, read one by one; the first that does not do says why.</summary>
    private sealed class Fields(IReadOnlyDictionary<string, string> values)
    {
        private string? _error;

        public bool Failed => _error is not null;

        public static Fields Refused(string error) => new(new Dictionary<string, string>()) { _error = error };

        public IResult Refusal() => Results.Json(new Refused(1, _error ?? "the request is not complete"), LeaderboardJson.Default.Refused, statusCode: 400);

        private string? Fail(string error)
        {
            _error ??= error;
            return null;
        }

        public string Text(string name, int maxLength, bool required = false)
        {
            if (!values.TryGetValue(name, out var text)) return (required ? Fail($"{name} is missing") : null) ?? "";
            if (text.Length > maxLength) return Fail($"{name} is longer than {maxLength} characters") ?? "";
            return text;
        }

        public string Id(string name)
        {
            var id = Text(name, MaxIdLength, required: true);
            return id.Length == 0 ? Fail($"{name} is empty") ?? "" : id;
        }

        public string User() => Id("userId");

        public string[] Ids()
        {
            var text = Text("ids", MaxIds * (MaxIdLength + 8), required: true);
            if (Failed) return [];
            string[]? ids = null;
            try { ids = JsonSerializer.Deserialize(text, LeaderboardJson.Default.StringArray); }
            catch (JsonException) { }
            if (ids is { Length: > 0 and <= MaxIds } && ids.All(i => i is { Length: > 0 and <= MaxIdLength })) return ids;
            Fail($"ids must be a JSON array of 1 to {MaxIds} ids of 1 to {MaxIdLength} characters");
            return [];
        }

        public int Int(string name, int min, int max)
        {
            var text = Text(name, 16, required: true);
            if (Failed) return 0;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
            Fail($"{name} must be a whole number from {min} to {max}");
            return 0;
        }

        public ulong ULong(string name)
        {
            var text = Text(name, 32, required: true);
            if (Failed) return 0;
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
            Fail($"{name} must be a whole number from 0 to {ulong.MaxValue}");
            return 0;
        }

        public LeaderboardSpan Span() => (LeaderboardSpan)Int("timeSpan", 1, 3);

        /// <summary>The period that "timeForm" asks for: 0 the running one, 1 the one before.</summary>
        public Func<LeaderboardSpan, long?> Period(DateTimeOffset now) =>
            Int("timeForm", 0, 1) == 0 ? span => LeaderboardPeriods.Current(span, now) : span => LeaderboardPeriods.Last(span, now);

        /// <summary>A boolean as the game writes one ({"$content":true,...}), or plain true or false.</summary>
        public bool Bool(string name)
        {
            var text = Text(name, 256);
            if (Failed || text.Length == 0) return false;
            try
            {
                using var json = JsonDocument.Parse(text);
                var value = json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("$content", out var content) ? content : json.RootElement;
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
            }
            catch (JsonException) { }
            Fail($"{name} must be true or false");
            return false;
        }

        /// <summary>The name and metadata of a row written as JSON.</summary>
        public (string? Name, string? Metadata) Row(string name)
        {
            var text = Text(name, MaxNameLength + MaxMetadataLength + 1024, required: true);
            if (Failed) return (null, null);
            try
            {
                if (JsonSerializer.Deserialize(text, LeaderboardJson.Default.ScoreData) is { } row
                    && (row.UserName ?? "").Length <= MaxNameLength && (row.Metadata ?? "").Length <= MaxMetadataLength)
                    return (row.UserName ?? "", row.Metadata ?? "");
            }
            catch (JsonException) { }
            Fail($"{name} must be the JSON of a row with a name of up to {MaxNameLength} and metadata of up to {MaxMetadataLength} characters");
            return (null, null);
        }
    }
}

internal sealed record ReadReply(int Code, List<ScoreRow> Scores, ScoreRow? PlayerScore, int MaxRange);
internal sealed record Done(int Code);
internal sealed record Refused(int Code, string Error);
internal sealed record Registered(int Code, string AppId);
internal sealed record ScoreData(string? UserName, string? Metadata);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ReadReply))]
[JsonSerializable(typeof(Done))]
[JsonSerializable(typeof(Refused))]
[JsonSerializable(typeof(Registered))]
[JsonSerializable(typeof(ScoreData))]
[JsonSerializable(typeof(string[]))]
internal sealed partial class LeaderboardJson : JsonSerializerContext;
