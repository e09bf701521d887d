using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace tevro;

/// <summary>
/// The REST client's typed JSON. Writing: public fields and public read-write properties, compact; a value whose
/// type is not the one it was declared as carries its type's full name as a last member "$type", and a value that is
/// not a JSON object is first wrapped as "$content". Reading: members matched by name, case-sensitively; a member
/// that does not fit keeps its default; "$type" and "$content" are ordinary unknown members, so a reply never
/// chooses what types are made.
/// </summary>
internal static class RestJson
{
    public const int MaxDepth = 64;

    public static readonly JsonSerializer Writer = JsonSerializer.Create(Settings());

    private static readonly JsonSerializer Reader = JsonSerializer.Create(ReaderSettings());

    private static JsonSerializerSettings Settings() => new()
    {
        ContractResolver = Resolver.Instance,
        Culture = CultureInfo.InvariantCulture,
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = MaxDepth,
    };

    private static JsonSerializerSettings ReaderSettings()
    {
        var settings = Settings();
        settings.Error = (_, e) => e.ErrorContext.Handled = true;
        return settings;
    }

    /// <summary>The value as JSON, with its type named when it is not <paramref name="declared"/>.</summary>
    public static JToken Write(object? value, Type declared)
    {
        if (value is null) return JValue.CreateNull();
        // Each value of the general type starts a write of its own, which the library's loop check does not see.
        try
        {
            if (++_depth > MaxDepth) throw new JsonSerializationException($"the value is nested deeper than {MaxDepth} levels");
            var token = JToken.FromObject(value, Writer);
            var type = value.GetType();
            if (type == declared) return token;
            if (token is not JObject written) written = new JObject { ["$content"] = token };
            written.Remove("$type");
            written.Add("$type", type.FullName);
            return written;
        }
        finally { _depth--; }
    }

    [ThreadStatic] private static int _depth;

    public static string Text(JToken token) => token.ToString(Formatting.None);

    /// <summary>Text that is empty or not JSON throws the parser's error.</summary>
    public static T? Read<T>(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            MaxDepth = MaxDepth,
        };
        var token = JToken.ReadFrom(reader);
        if (reader.Read()) throw new JsonReaderException($"Additional text after the JSON value: line {reader.LineNumber}, position {reader.LinePosition}.");
        if (token.Type == JTokenType.Null) return default;
        KeepExactNames(token, typeof(T));
        return token.ToObject<T>(Reader);
    }

    // The library falls back to a name in another case; a member whose name is not exactly one of the type's goes.
    private static void KeepExactNames(JToken token, Type type, int depth = 0)
    {
        if (depth > MaxDepth || type == typeof(object)) return;
        switch (Resolver.Instance.ResolveContract(Nullable.GetUnderlyingType(type) ?? type), token)
        {
            case (JsonObjectContract contract, JObject json):
                foreach (var member in json.Properties().ToList())
                {
                    if (contract.Properties.GetProperty(member.Name, StringComparison.Ordinal) is { Ignored: false, PropertyType: { } memberType })
                        KeepExactNames(member.Value, memberType, depth + 1);
                    else member.Remove();
                }
                break;
            case (JsonArrayContract { CollectionItemType: { } item }, JArray json):
                foreach (var element in json) KeepExactNames(element, item, depth + 1);
                break;
            case (JsonDictionaryContract { DictionaryValueType: { } valueType }, JObject json):
                foreach (var member in json.Properties()) KeepExactNames(member.Value, valueType, depth + 1);
                break;
        }
    }

    private sealed class Resolver : DefaultContractResolver
    {
        public static readonly Resolver Instance = new();

        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var property = base.CreateProperty(member, memberSerialization);
            // A property counts only when it can be both read and written, as a field can.
            if (member is PropertyInfo p && (p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true)) property.Ignored = true;
            if (property.PropertyType == typeof(object)) property.Converter = DeclaredObject.Instance;
            return property;
        }

        protected override JsonArrayContract CreateArrayContract(Type objectType)
        {
            var contract = base.CreateArrayContract(objectType);
            if (contract.CollectionItemType == typeof(object)) contract.ItemConverter = DeclaredObject.Instance;
            return contract;
        }

        protected override JsonDictionaryContract CreateDictionaryContract(Type objectType)
        {
            var contract = base.CreateDictionaryContract(objectType);
            if (contract.DictionaryValueType == typeof(object)) contract.ItemConverter = DeclaredObject.Instance;
            return contract;
        }
    }

    /// <summary>Writes a value held where the general object type was declared, naming its type.</summary>
    private sealed class DeclaredObject : JsonConverter
    {
        public static readonly DeclaredObject Instance = new();
        public override bool CanRead => false;
        public override bool CanConvert(Type objectType) => true;
        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => Write(value, typeof(object)).WriteTo(writer);
        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
            throw new NotSupportedException();
    }
}
