using System.Text.Json;
using System.Text.Json.Nodes;

namespace tevro.backend;

/// <summary>
/// The server-time functions. Each answers a JSON text: a push of seconds or days (a batch: "ids" and "values" of one
/// length) the list [{"id", "seconds"}, ...]; a push of weeks or months, and a read of one id, {"seconds"} ({} when no
/// target is held); a read of all {"ID": seconds, ...}; "arena-get" {"season", "seconds"}. A player reaches only the
/// deadlines under their own uid as the key; the arena's season is anyone's to read.
/// </summary>
public static class SyncDateFunctions
{
    public const int MaxKeyLength = 128;

    public static IReadOnlyDictionary<string, CloudFunctions.Function> All { get; } = new Dictionary<string, CloudFunctions.Function>(StringComparer.Ordinal)
    {
        ["syncdate-pushseconds"] = c => Batch(c, PushPeriod.Seconds),
        ["syncdate-pushdays"] = c => Batch(c, PushPeriod.Days),
        ["syncdate-pushweek"] = c => Single(c, PushPeriod.Weeks, "week"),
        ["syncdate-pushmonth"] = c => Single(c, PushPeriod.Months, "month"),
        ["syncdate-get"] = Get,
        ["syncdate-gets"] = Gets,
        ["syncdate-delete"] = Delete,
        ["arena-get"] = ArenaGet,
    };

    private static SyncDates Dates(FunctionCall call) => call.Services.GetRequiredService<SyncDates>();

    private static async Task<JsonNode?> Batch(FunctionCall call, PushPeriod period)
    {
        var (data, key) = Owned(call);
        var ids = Ints(data, "ids", int.MinValue, int.MaxValue);
        var values = Ints(data, "values", -SyncDates.MaxAmount(period), SyncDates.MaxAmount(period));
        if (ids.Count != values.Count) throw ApiError.BadRequest($"'ids' holds {ids.Count} and 'values' {values.Count}: they go in pairs");
        if (ids.Count > SyncDates.MaxBatch) throw ApiError.BadRequest($"a push sets at most {SyncDates.MaxBatch} deadlines");
        var answers = await Dates(call).PushAsync(key, period, ids.Zip(values).ToList());
        return Text(new JsonArray(answers.Select(a => (JsonNode)new JsonObject { ["id"] = a.id, ["seconds"] = a.seconds }).ToArray()));
    }

    private static async Task<JsonNode?> Single(FunctionCall call, PushPeriod period, string amountName)
    {
        var (data, key) = Owned(call);
        var id = Int(data, "id", int.MinValue, int.MaxValue);
        var amount = Int(data, amountName, -SyncDates.MaxAmount(period), SyncDates.MaxAmount(period));
        var answer = (await Dates(call).PushAsync(key, period, [(id, amount)]))[0];
        return Text(new JsonObject { ["seconds"] = answer.seconds });
    }

    private static async Task<JsonNode?> Get(FunctionCall call)
    {
        var (data, key) = Owned(call);
        var seconds = await Dates(call).GetAsync(key, Int(data, "id", int.MinValue, int.MaxValue));
        return Text(seconds is { } s ? new JsonObject { ["seconds"] = s } : new JsonObject());
    }

    private static async Task<JsonNode?> Gets(FunctionCall call)
    {
        var (_, key) = Owned(call);
        var all = new JsonObject();
        foreach (var (id, seconds) in await Dates(call).GetAllAsync(key)) all[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = seconds;
        return Text(all);
    }

    private static async Task<JsonNode?> Delete(FunctionCall call)
    {
        var (_, key) = Owned(call);
        await Dates(call).DeleteAsync(key);
        return Text(new JsonObject());
    }

    private static Task<JsonNode?> ArenaGet(FunctionCall call)
    {
        var (season, seconds) = ArenaSeasons.At(call.Services.GetRequiredService<TimeProvider>().GetUtcNow());
        return Task.FromResult<JsonNode?>(Text(new JsonObject { ["season"] = season, ["seconds"] = seconds }));
    }

    private static JsonNode Text(JsonNode reply) => JsonValue.Create(reply.ToJsonString());

    /// <summary>The call's data and its key, which must be the signed-in caller's own uid.</summary>
    private static (JsonObject data, string key) Owned(FunctionCall call)
    {
        var data = call.Data as JsonObject ?? throw ApiError.BadRequest("the function's data must be an object");
        var key = Api.Text(data, "key")!;
        if (key.Length == 0 || key.Length > MaxKeyLength) throw ApiError.BadRequest($"'key' must be 1 to {MaxKeyLength} characters");
        if (call.Uid is not { } uid) throw ApiError.Unauthenticated("the deadlines are a signed-in player's");
        if (!string.Equals(uid, key, StringComparison.Ordinal)) throw ApiError.Forbidden("a player reaches only the deadlines under their own uid");
        return (data, key);
    }

    private static int Int(JsonObject data, string name, int min, int max)
    {
        if (!data.TryGetPropertyValue(name, out var node) || node is null) throw ApiError.BadRequest($"'{name}' is missing");
        return Checked(node, name, min, max);
    }

    private static List<int> Ints(JsonObject data, string name, int min, int max)
    {
        if (!data.TryGetPropertyValue(name, out var node) || node is not JsonArray list) throw ApiError.BadRequest($"'{name}' must be a list of whole numbers");
        return list.Select((n, i) => Checked(n, $"{name}[{i}]", min, max)).ToList();
    }

    private static int Checked(JsonNode? node, string name, int min, int max)
    {
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<long>(out var n) && n >= min && n <= max) return (int)n;
        throw ApiError.BadRequest($"'{name}' must be a whole number from {min} to {max}");
    }
}
