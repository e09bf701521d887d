using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;

namespace tevro.backend;

/// <summary>
/// The tracking server under "/tracking/": plain form posts, each kept whole with its fields in the order sent. The
/// open report ("openApp/") answers {"message": "ok", "userID": ID}; every other post ("userLogin/", "closeApp/",
/// "adEvent", an event's own name) answers 204 and nothing is read back by the game.
/// </summary>
public static class TrackingRoutes
{
    public const int MaxFields = 100;
    public const int MaxNameLength = 100;
    public const int BodyLimit = 64 * 1024;

    public static IEndpointRouteBuilder MapTracking(this IEndpointRouteBuilder routes)
    {
        var tracking = routes.MapGroup("/tracking");
        tracking.MapPost("/openApp", async (HttpContext c, TrackingStore store) =>
        {
            var id = await store.OpenAsync(PathOf(c, "openApp"), await ReadFieldsAsync(c), c.RequestAborted);
            return Results.Text(OpenReply(id), "application/json");
        });
        tracking.MapPost("/{name}", async (string name, HttpContext c, TrackingStore store) =>
        {
            // An event's name is one path segment of plain words; anything else would be a different address.
            if (name.Length is 0 or > MaxNameLength || !name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_'))
                throw ApiError.BadRequest($"'{name}' is not a tracking event's name: letters, digits and '_', at most {MaxNameLength}");
            await store.RecordAsync(PathOf(c, name), await ReadFieldsAsync(c), c.RequestAborted);
            return Results.NoContent();
        });
        return routes;
    }

    public static string OpenReply(string id)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("message", "ok");
            json.WriteString("userID", id);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // The path as the game named it: "openApp/" keeps its slash, an event's name has none.
    private static string PathOf(HttpContext c, string name) => c.Request.Path.Value?.EndsWith('/') == true ? name + "/" : name;

    /// <summary>The form's fields in the order they were sent; a form that is not plain, too large or of too many fields is refused.</summary>
    public static async Task<IReadOnlyList<KeyValuePair<string, string>>> ReadFieldsAsync(HttpContext c)
    {
        if (!c.Request.HasFormContentType || c.Request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) != true)
            throw ApiError.BadRequest("the request holds no URL-encoded form");
        var text = await Api.ReadTextAsync(c, BodyLimit);
        var fields = new List<KeyValuePair<string, string>>();
        using var reader = new FormReader(text);
        while (reader.ReadNextPair() is { } pair)
        {
            if (fields.Count == MaxFields) throw ApiError.BadRequest($"a tracking post holds at most {MaxFields} fields");
            fields.Add(new KeyValuePair<string, string>(pair.Key, pair.Value));
        }
        return fields;
    }
}
