using System.Text;
using System.Text.Json;

namespace tevro.backend;

public static class RemoteConfigRoutes
{
    /// <summary>"/cloud/remote-config" answers every value: {"values": {"name": "text", ...}}.</summary>
    public static IEndpointRouteBuilder MapRemoteConfig(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/cloud/remote-config", async (HttpContext c, RemoteConfigStore config) =>
            Results.Text(Reply(await config.ListAsync(c.RequestAborted)), "application/json", Encoding.UTF8));
        return routes;
    }

    public static string Reply(IReadOnlyDictionary<string, string> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartObject("values");
            foreach (var (name, value) in values) json.WriteString(name, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
