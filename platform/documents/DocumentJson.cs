using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace tevro.platform;

/// <summary>
/// The JSON text of a document as the local databases keep it. Integers stay integers, floats stay
/// floats, and an instant is the object {"$timestamp": ISO-8601 UTC}. Invariant culture throughout.
/// </summary>
public static class DocumentJson
{
    private const string TimestampKey = "$timestamp";
    private const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    public static string Encode(IReadOnlyDictionary<string, object?> fields)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text) { Culture = CultureInfo.InvariantCulture, Formatting = Formatting.None })
            WriteValue(w, fields);
        return text.ToString();
    }

    /// <summary>One value as JSON text, in the same form as a document's fields.</summary>
    public static string EncodeValue(object? value)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text) { Culture = CultureInfo.InvariantCulture, Formatting = Formatting.None })
            WriteValue(w, value);
        return text.ToString();
    }

    /// <summary>The fields of a stored document; throws <see cref="DocumentDatabaseException"/> for text that is not one.</summary>
    public static Dictionary<string, object?> Decode(string json)
    {
        try
        {
            using var r = new JsonTextReader(new StringReader(json))
            {
                Culture = CultureInfo.InvariantCulture,
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = DocumentMapper.MaxDepth + 2,
            };
            if (!r.Read() || ReadValue(r) is not Dictionary<string, object?> fields)
                throw new DocumentDatabaseException("the stored document is not a JSON object");
            if (r.Read()) throw new DocumentDatabaseException("the stored document has text after its end");
            return fields;
        }
        catch (JsonException ex)
        {
            throw new DocumentDatabaseException("the stored document is not readable JSON: " + ex.Message, ex);
        }
    }

    private static void WriteValue(JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(); break;
            case bool b: w.WriteValue(b); break;
            case long l: w.WriteValue(l); break;
            case double d:
                if (!double.IsFinite(d)) throw new DocumentMappingException("a document cannot hold " + d.ToString(CultureInfo.InvariantCulture));
                w.WriteValue(d);
                break;
            case string s: w.WriteValue(s); break;
            case DateTime t:
                w.WriteStartObject();
                w.WritePropertyName(TimestampKey);
                w.WriteValue(t.ToUniversalTime().ToString(TimestampFormat, CultureInfo.InvariantCulture));
                w.WriteEndObject();
                break;
            case IReadOnlyDictionary<string, object?> map:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            case List<object?> list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default:
                throw new DocumentMappingException($"{value.GetType().Name} is not a document value");
        }
    }

    private static object? ReadValue(JsonTextReader r)
    {
        switch (r.TokenType)
        {
            case JsonToken.Null: return null;
            case JsonToken.Boolean: return (bool)r.Value!;
            case JsonToken.String: return (string)r.Value!;
            case JsonToken.Integer:
                // Past the range of a long: kept as a float, which no whole-number member accepts unchecked.
                return r.Value is BigInteger big ? (object)(double)big : Convert.ToInt64(r.Value, CultureInfo.InvariantCulture);
            case JsonToken.Float: return Convert.ToDouble(r.Value, CultureInfo.InvariantCulture);
            case JsonToken.StartArray:
                var list = new List<object?>();
                while (Next(r) != JsonToken.EndArray) list.Add(ReadValue(r));
                return list;
            case JsonToken.StartObject:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                while (Next(r) != JsonToken.EndObject)
                {
                    var key = (string)r.Value!;
                    Next(r);
                    map[key] = ReadValue(r);
                }
                return map.Count == 1 && map.TryGetValue(TimestampKey, out var stamp) ? ReadTimestamp(stamp) : map;
            default:
                throw new DocumentDatabaseException($"unexpected {r.TokenType} in the stored document");
        }
    }

    private static DateTime ReadTimestamp(object? stamp) =>
        stamp is string s && DateTime.TryParseExact(s, TimestampFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? DateTime.SpecifyKind(t, DateTimeKind.Utc)
            : throw new DocumentDatabaseException($"the stored timestamp '{stamp}' is not readable");

    private static JsonToken Next(JsonTextReader r) =>
        r.Read() ? r.TokenType : throw new DocumentDatabaseException("the stored document ends early");
}
