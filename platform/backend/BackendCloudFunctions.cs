using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tevro.platform;

/// <summary>The game's backend's callable functions: "POST /functions/NAME" with {"data": ...}, the signed-in player's token when there is one.</summary>
public sealed class BackendCloudFunctions(BackendConnection connection) : ICloudFunctions
{
    public Task<object?> CallAsync(string name, IReadOnlyDictionary<string, object?> data)
    {
        var body = "{\"data\":" + DocumentJson.Encode(data) + "}";
        return connection.Track(async () =>
        {
            var reply = await connection.SendAsync(HttpMethod.Post, "/functions/" + BackendConnection.Segment(name), body, signedIn: connection.Token is not null)
                .ConfigureAwait(false);
            return reply?["data"] is { } result ? Plain(result) : null;
        });
    }

    private static object? Plain(JToken token) => token switch
    {
        JObject o => DocumentJson.Decode(o.ToString(Formatting.None)),
        JArray a => a.Select(Plain).ToList(),
        JValue { Type: JTokenType.Integer } v => Convert.ToInt64(v.Value, System.Globalization.CultureInfo.InvariantCulture),
        JValue { Type: JTokenType.Float } v => Convert.ToDouble(v.Value, System.Globalization.CultureInfo.InvariantCulture),
        JValue v => v.Value,
        _ => null,
    };
}
