using System.Text;
using System.Text.Json;

namespace tevro.backend;

/// <summary>
/// The game service's cross-promotion: "/igp/game-selections" lists the games with absolute addresses of their
/// pictures back to this backend, "/igp/images/{file}" serves a picture, and "/get/geo" answers the country lookup.
/// </summary>
public static class IgpRoutes
{
    public static IEndpointRouteBuilder MapIgp(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/igp/game-selections", async (HttpContext c, IgpCatalog catalog) =>
        {
            // The host was checked against the address the request came in on, so the addresses lead back here.
            var images = $"{c.Request.Scheme}://{c.Request.Host}{c.Request.PathBase}/igp/images/";
            return Results.Text(Selections(await catalog.ListAsync(c.RequestAborted), images), "application/json", Encoding.UTF8);
        });
        routes.MapGet("/igp/images/{file}", async (string file, HttpContext c, IgpCatalog catalog) =>
            await catalog.ImageAsync(file, c.RequestAborted) is { } png ? Results.Bytes(png, "image/png") : throw ApiError.NotFound($"no picture '{file}'"));
        // A backend on the player's own machine cannot place them: the loopback block, country unknown.
        routes.MapGet("/get/geo", () => Results.Text("""{"range":[2130706432,2147483647],"country":"ZZ"}""", "application/json", Encoding.UTF8));
        return routes;
    }

    public static string Selections(IEnumerable<IgpGame> games, string imagesUrl)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("result", 0);
            json.WriteStartArray("data");
            foreach (var g in games)
            {
                json.WriteStartObject();
                json.WriteString("Id", g.Id);
                json.WriteString("Name", g.Name);
                json.WriteString("Excludes", g.Excludes);
                json.WriteBoolean("Show", g.Show);
                json.WriteString("Identifier", g.Identifier);
                json.WriteString("IosAppId", g.IosAppId);
                json.WriteString("IconUrl", imagesUrl + Uri.EscapeDataString(g.IconFile));
                json.WriteString("ImageUrl", imagesUrl + Uri.EscapeDataString(g.ImageFile));
                json.WriteNumber("IosRankPoint", g.IosRankPoint);
                json.WriteNumber("AndroidRankPoint", g.AndroidRankPoint);
                json.WriteString("PolicyLink", g.PolicyLink);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
