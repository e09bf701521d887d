using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace tevro.backend;

/// <summary>
/// A request the backend turns down: its HTTP status, a reason word the client acts on, the account error number
/// where there is one (0 otherwise) and a message for people. Routes throw it; <see cref="Api.UseApiErrors"/> answers it.
/// </summary>
public sealed class ApiError(int status, string reason, string message, int code = 0) : Exception(message)
{
    public int Status { get; } = status;
    public string Reason { get; } = reason;
    public int Code { get; } = code;

    public static ApiError BadRequest(string message) => new(StatusCodes.Status400BadRequest, "invalid-argument", message);
    public static ApiError Unauthenticated(string message) => new(StatusCodes.Status401Unauthorized, "unauthenticated", message, AccountError.NotSignedIn);
    public static ApiError Forbidden(string message) => new(StatusCodes.Status403Forbidden, "permission-denied", message);
    public static ApiError NotFound(string message) => new(StatusCodes.Status404NotFound, "not-found", message);
}

/// <summary>
/// The backend's own wire form: JSON bodies in and out, and every refusal as {"error": {"reason", "code", "message"}}.
/// Bodies are read whole up to a limit and parsed in one place, so a route sees an object or the caller a clear 400.
/// </summary>
public static class Api
{
    /// <summary>The most a request body may hold unless a route says otherwise.</summary>
    public const int DefaultBodyLimit = 64 * 1024;
    public const int MaxDepth = 64;

    /// <summary>Answers every <see cref="ApiError"/> a route throws with its status and the error object.</summary>
    public static IApplicationBuilder UseApiErrors(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        try { await next(context); }
        catch (ApiError error) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            context.Response.StatusCode = error.Status;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(ErrorJson(error), context.RequestAborted);
        }
    });

    public static string ErrorJson(ApiError error) =>
        new JsonObject { ["error"] = new JsonObject { ["reason"] = error.Reason, ["code"] = error.Code, ["message"] = error.Message } }.ToJsonString();

    /// <summary>The request's body as a JSON object; a body that is missing, too large or not an object is refused.</summary>
    public static async Task<JsonObject> ReadObjectAsync(HttpContext context, int limit = DefaultBodyLimit)
    {
        var text = await ReadTextAsync(context, limit);
        JsonNode? node;
        try { node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth }); }
        catch (JsonException ex) { throw ApiError.BadRequest("the request body is not JSON: " + ex.Message); }
        return node as JsonObject ?? throw ApiError.BadRequest("the request body is not a JSON object");
    }

    /// <summary>The request's body as UTF-8 text; a body larger than the limit or not UTF-8 is refused.</summary>
    public static async Task<string> ReadTextAsync(HttpContext context, int limit = DefaultBodyLimit)
    {
        if (context.Request.ContentLength > limit) throw TooLarge(limit);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (buffer.Length + read > limit) throw TooLarge(limit);
            buffer.Write(chunk, 0, read);
        }
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length); }
        catch (DecoderFallbackException) { throw ApiError.BadRequest("the request body is not UTF-8 text"); }
    }

    private static ApiError TooLarge(int limit) =>
        new(StatusCodes.Status413PayloadTooLarge, "invalid-argument", $"the request body is larger than {limit} bytes");

    /// <summary>A text member of the body; refused when it is there but not a text, or missing and required.</summary>
    public static string? Text(JsonObject body, string name, bool required = true)
    {
        if (!body.TryGetPropertyValue(name, out var value) || value is null)
            return required ? throw ApiError.BadRequest($"'{name}' is missing") : null;
        if (value.GetValueKind() != JsonValueKind.String) throw ApiError.BadRequest($"'{name}' is not a text");
        return value.GetValue<string>();
    }

    public static IResult Json(JsonNode node) => Results.Content(node.ToJsonString(), "application/json", Encoding.UTF8);

    /// <summary>A reply already written as JSON text.</summary>
    public static IResult RawJson(string json) => Results.Content(json, "application/json", Encoding.UTF8);
}
