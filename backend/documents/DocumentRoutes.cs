using System.Text;
using System.Text.Json.Nodes;

namespace tevro.backend;

/// <summary>
/// The document store over JSON, for the signed-in caller only, each request checked against <see cref="DocumentRules"/>
/// before the store is touched:
/// GET, PUT, PATCH and DELETE "/documents/PATH"; GET and POST "/collections/PATH" (list, add with a new id);
/// POST "/batch" with {"delete": [PATH, ...]}. A read answers {"exists": false} or {"exists": true, "data": {...}}.
/// </summary>
public static class DocumentRoutes
{
    /// <summary>A document's body with room for its wrapping.</summary>
    private const int BodyLimit = Documents.MaxDocumentBytes + 4096;

    public static IEndpointRouteBuilder MapDocuments(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/documents/{**path}", async (HttpContext c, Documents d, string? path) =>
        {
            var at = await Checked(c, path, document: true, DocumentAccess.Read);
            return await d.GetAsync(at) is { } data ? Api.RawJson("{\"exists\":true,\"data\":" + data + "}") : Api.RawJson("{\"exists\":false}");
        });
        routes.MapPut("/documents/{**path}", async (HttpContext c, Documents d, string? path) =>
        {
            var (uid, at) = await CheckedCaller(c, path, document: true, DocumentAccess.Write);
            var data = Data(await Api.ReadObjectAsync(c, BodyLimit));
            DocumentRules.CheckData(uid, at, data);
            await d.SetAsync(at, data);
            return Results.NoContent();
        });
        routes.MapPatch("/documents/{**path}", async (HttpContext c, Documents d, string? path) =>
        {
            var at = await Checked(c, path, document: true, DocumentAccess.Update);
            await d.UpdateAsync(at, Changes(await Api.ReadObjectAsync(c, BodyLimit)));
            return Results.NoContent();
        });
        routes.MapDelete("/documents/{**path}", async (HttpContext c, Documents d, string? path) =>
        {
            await d.DeleteAsync(await Checked(c, path, document: true, DocumentAccess.Delete));
            return Results.NoContent();
        });
        routes.MapGet("/collections/{**path}", async (HttpContext c, Documents d, string? path) =>
        {
            var at = await Checked(c, path, document: false, DocumentAccess.List);
            var json = new StringBuilder("{\"documents\":[");
            var first = true;
            foreach (var (id, data) in await d.ListAsync(at))
            {
                if (!first) json.Append(',');
                first = false;
                json.Append("{\"id\":").Append(JsonValue.Create(id).ToJsonString()).Append(",\"data\":").Append(data).Append('}');
            }
            return Api.RawJson(json.Append("]}").ToString());
        });
        routes.MapPost("/collections/{**path}", async (HttpContext c, Documents d, string? path) =>
        {
            var at = await Checked(c, path, document: false, DocumentAccess.Add);
            var id = await d.AddAsync(at, Data(await Api.ReadObjectAsync(c, BodyLimit)));
            return Api.Json(new JsonObject { ["id"] = id });
        });
        routes.MapPost("/batch", async (HttpContext c, Documents d) =>
        {
            var uid = await Caller.RequireAsync(c);
            if ((await Api.ReadObjectAsync(c))["delete"] is not JsonArray deletes) throw ApiError.BadRequest("'delete' is not a list of paths");
            var paths = new List<DocumentPath>();
            foreach (var item in deletes)
            {
                var p = DocumentPath.Parse(item is JsonValue v && v.TryGetValue<string>(out var text) ? text : null, document: true);
                DocumentRules.Check(uid, p, DocumentAccess.Delete);
                paths.Add(p);
            }
            await d.DeleteManyAsync(paths);
            return Results.NoContent();
        });
        return routes;
    }

    private static async Task<DocumentPath> Checked(HttpContext c, string? path, bool document, DocumentAccess access) =>
        (await CheckedCaller(c, path, document, access)).at;

    private static async Task<(string uid, DocumentPath at)> CheckedCaller(HttpContext c, string? path, bool document, DocumentAccess access)
    {
        var uid = await Caller.RequireAsync(c);
        var at = DocumentPath.Parse(path, document);
        DocumentRules.Check(uid, at, access);
        return (uid, at);
    }

    private static JsonObject Data(JsonObject body) =>
        body["data"] as JsonObject ?? throw ApiError.BadRequest("'data' is not a JSON object of fields");

    private static List<KeyValuePair<string, JsonNode?>> Changes(JsonObject body)
    {
        if (body["changes"] is not JsonArray changes) throw ApiError.BadRequest("'changes' is not a list");
        var list = new List<KeyValuePair<string, JsonNode?>>();
        foreach (var change in changes)
        {
            if (change is not JsonObject c || Api.Text(c, "path", false) is not { } field || !c.ContainsKey("value"))
                throw ApiError.BadRequest("each change is {\"path\": FIELD PATH, \"value\": VALUE}");
            list.Add(new(field, c["value"]));
        }
        return list;
    }
}
