using System.Text.Json.Nodes;

namespace tevro.backend;

/// <summary>One call of a cloud function: who called it (none without a sign-in) and its data.</summary>
public sealed record FunctionCall(string? Uid, JsonNode? Data, IServiceProvider Services);

/// <summary>
/// The callable functions by name: "POST /functions/NAME" with {"data": ...} answers {"data": ...}. A caller that sends a
/// bearer token is its account (a token the store does not know is refused); a function that needs one checks the uid.
/// </summary>
public static class CloudFunctions
{
    public delegate Task<JsonNode?> Function(FunctionCall call);

    /// <summary>The functions of this backend. Sign in with Apple cannot be checked here, so its two functions say so.</summary>
    public static IReadOnlyDictionary<string, Function> All { get; } = new Dictionary<string, Function>(
        new Dictionary<string, Function>(StringComparer.Ordinal)
        {
            ["apple-getRefreshToken"] = Unsupported("Sign in with Apple"),
            ["apple-revokeToken"] = Unsupported("Sign in with Apple"),
        }.Concat(SyncDateFunctions.All), StringComparer.Ordinal);

    /// <summary>A reply of the form those functions' callers read, a JSON text whose "result" is not 0.</summary>
    private static Function Unsupported(string what) => _ =>
        Task.FromResult<JsonNode?>(JsonValue.Create(new JsonObject { ["result"] = 1, ["error"] = $"unsupported: {what} is not available on this backend" }.ToJsonString()));

    public static IEndpointRouteBuilder MapFunctions(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/functions/{name}", async (HttpContext c, string name) =>
        {
            if (!All.TryGetValue(name, out var function)) throw ApiError.NotFound($"there is no function '{name}'");
            var uid = await Caller.OptionalAsync(c);
            var body = await Api.ReadObjectAsync(c);
            var result = await function(new FunctionCall(uid, body["data"], c.RequestServices));
            return Api.Json(new JsonObject { ["data"] = result });
        });
        return routes;
    }
}
