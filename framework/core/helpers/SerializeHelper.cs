using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tevro;

/// <summary>A facade over the typed JSON package, with one shared serializer.</summary>
public static class SerializeHelper
{
    private static readonly JsonSerializer serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
        MaxDepth = 64,
    });

    /// <summary>The instance as compact JSON text.</summary>
    public static string Serialize<T>(T instance)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
            serializer.Serialize(writer, instance, typeof(T));
        return text.ToString();
    }

    /// <summary>Text that is not JSON raises the package's reader error; JSON of another shape gives the default value.</summary>
    public static T? Deserialize<T>(string json)
    {
        var token = JToken.Parse(json);
        try { return token.ToObject<T>(serializer); }
        catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return default;
        }
    }
}
