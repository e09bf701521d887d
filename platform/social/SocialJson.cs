using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tevro.platform;

/// <summary>The social network's replies read as plain values: objects as dictionaries, lists as lists, scalars as they are.</summary>
public static class SocialJson
{
    /// <summary>The reply's object; none when the text is not a JSON object.</summary>
    public static IReadOnlyDictionary<string, object?>? ReadObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 };
            return JToken.ReadFrom(reader) is JObject o ? (IReadOnlyDictionary<string, object?>)Plain(o)! : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static object? Plain(JToken token) => token switch
    {
        JObject o => o.Properties().ToDictionary(p => p.Name, p => Plain(p.Value), StringComparer.Ordinal),
        JArray a => a.Select(Plain).ToList(),
        JValue v => v.Value,
        _ => null,
    };
}
