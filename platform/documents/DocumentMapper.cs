using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace tevro.platform;

/// <summary>
/// Turns objects into document values and stored values back into typed objects. Document values
/// are null, bool, long, double, text, UTC <see cref="DateTime"/>, lists and maps with text keys;
/// mapped classes carry <see cref="DocumentDataAttribute"/>. Stored values are outside input: a
/// number must be finite and fit its member, and anything that does not fit fails the whole read.
/// </summary>
public static class DocumentMapper
{
    public const int MaxDepth = 64;

    private static readonly ConcurrentDictionary<Type, MappedProperty[]> Mapped = new();
    private static readonly ConcurrentDictionary<Type, IDocumentConverter> Converters = new();

    /// <summary>The document value of an object; throws <see cref="DocumentMappingException"/> for what a document cannot hold.</summary>
    public static object? ToDocument(object? value) => ToDocument(value, "", 0);

    /// <summary>The fields of a document made from an object that maps to a map.</summary>
    public static Dictionary<string, object?> ToDocumentFields(object value) =>
        ToDocument(value) as Dictionary<string, object?> ?? throw new DocumentMappingException($"{value.GetType().Name} is not stored as a map");

    public static T? FromDocument<T>(object? stored) => (T?)FromDocument(typeof(T), stored, "", 0);

    public static object? FromDocument(Type type, object? stored) => FromDocument(type, stored, "", 0);

    /// <summary>A stored whole number that fits an int (an integral float counts).</summary>
    public static int ReadInt(object? stored, string where = "") =>
        (int)ReadWhole(stored, int.MinValue, int.MaxValue, "an int", where);

    public static long ReadLong(object? stored, string where = "") =>
        ReadWhole(stored, long.MinValue, long.MaxValue, "a long", where);

    /// <summary>A stored finite number.</summary>
    public static double ReadDouble(object? stored, string where = "") => stored switch
    {
        long l => l,
        double d when double.IsFinite(d) => d,
        _ => throw Misfit(stored, "a finite number", where),
    };

    public static string ReadText(object? stored, string where = "") =>
        stored as string ?? throw Misfit(stored, "text", where);

    /// <summary>A stored map; none for a stored null.</summary>
    public static Dictionary<string, object?>? ReadMap(object? stored, string where = "") => stored switch
    {
        null => null,
        Dictionary<string, object?> map => map,
        _ => throw Misfit(stored, "a map", where),
    };

    /// <summary>A map key that is an id in decimal.</summary>
    public static int ReadIntKey(string key, string where = "") =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            ? id
            : throw new DocumentMappingException($"{Where(where)}the key '{key}' is not a whole number");

    private static object? ToDocument(object? value, string where, int depth)
    {
        if (depth > MaxDepth) throw new DocumentMappingException($"{Where(where)}nested deeper than {MaxDepth} levels");
        switch (value)
        {
            case null: return null;
            case bool or string: return value;
            case int or long or short or sbyte or byte or ushort or uint: return Convert.ToInt64(value, CultureInfo.InvariantCulture);
            case ulong u: return u <= long.MaxValue ? (long)u : throw new DocumentMappingException($"{Where(where)}{u} does not fit a stored integer");
            case double or float:
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                return double.IsFinite(d) ? d : throw new DocumentMappingException($"{Where(where)}{d.ToString(CultureInfo.InvariantCulture)} is not a finite number");
            case DateTime t: return ToInstant(t);
            case DateTimeOffset o: return o.UtcDateTime;
            case IDictionary dictionary:
                var map = new Dictionary<string, object?>(dictionary.Count, StringComparer.Ordinal);
                foreach (DictionaryEntry e in dictionary)
                {
                    if (e.Key is not string key) throw new DocumentMappingException($"{Where(where)}map keys must be text, found {e.Key.GetType().Name}");
                    map[key] = ToDocument(e.Value, Join(where, key), depth + 1);
                }
                return map;
            case IEnumerable sequence:
                var list = new List<object?>();
                foreach (var item in sequence) list.Add(ToDocument(item, Join(where, list.Count.ToString(CultureInfo.InvariantCulture)), depth + 1));
                return list;
        }
        var type = value.GetType();
        if (!type.IsDefined(typeof(DocumentDataAttribute), false))
            throw new DocumentMappingException($"{Where(where)}{type.Name} cannot be stored in a document");
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in PropertiesOf(type))
        {
            var member = p.Info.GetValue(value);
            fields[p.Name] = p.Converter is { } c
                ? ToDocument(c.ToDocument(member), Join(where, p.Name), depth + 1)
                : ToDocument(member, Join(where, p.Name), depth + 1);
        }
        return fields;
    }

    // The program keeps local date-times; a document holds the instant.
    private static DateTime ToInstant(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        _ => DateTime.SpecifyKind(t, DateTimeKind.Local).ToUniversalTime(),
    };

    private static object? FromDocument(Type type, object? stored, string where, int depth)
    {
        if (depth > MaxDepth) throw new DocumentMappingException($"{Where(where)}nested deeper than {MaxDepth} levels");
        if (type == typeof(object)) return stored;
        if (Nullable.GetUnderlyingType(type) is { } inner) return stored is null ? null : FromDocument(inner, stored, where, depth);
        if (stored is null)
            return type.IsValueType ? throw Misfit(stored, type.Name, where) : null;
        if (type == typeof(string)) return ReadText(stored, where);
        if (type == typeof(bool)) return stored as bool? ?? throw Misfit(stored, "true or false", where);
        if (type == typeof(int)) return ReadInt(stored, where);
        if (type == typeof(long)) return ReadLong(stored, where);
        if (type == typeof(double)) return ReadDouble(stored, where);
        if (type == typeof(float))
        {
            var d = ReadDouble(stored, where);
            return Math.Abs(d) <= float.MaxValue ? (float)d : throw Misfit(stored, "a number that fits a float", where);
        }
        if (type == typeof(DateTime)) return stored is DateTime t ? t.ToLocalTime() : throw Misfit(stored, "a timestamp", where);
        if (type.IsArray)
        {
            var items = ReadList(type.GetElementType()!, stored, where, depth);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadList(type.GetGenericArguments()[0], stored, where, depth);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            var valueType = type.GetGenericArguments()[1];
            var map = ReadMap(stored, where)!;
            var result = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var (key, v) in map) result[key] = FromDocument(valueType, v, Join(where, key), depth + 1);
            return result;
        }
        if (type.IsDefined(typeof(DocumentDataAttribute), false))
        {
            var fields = ReadMap(stored, where)!;
            var target = Activator.CreateInstance(type)
                ?? throw new DocumentMappingException($"{Where(where)}{type.Name} could not be made");
            foreach (var p in PropertiesOf(type))
            {
                // A field missing from the document keeps the value it got on construction.
                if (!fields.TryGetValue(p.Name, out var v)) continue;
                var path = Join(where, p.Name);
                object? member;
                if (p.Converter is { } c)
                {
                    try { member = c.FromDocument(v); }
                    catch (Exception ex) when (ex is DocumentMappingException or FormatException or InvalidCastException or OverflowException or ArgumentException)
                    {
                        throw new DocumentMappingException($"{Where(path)}{ex.Message}", ex);
                    }
                }
                else member = FromDocument(p.Info.PropertyType, v, path, depth + 1);
                p.Info.SetValue(target, member);
            }
            return target;
        }
        throw new DocumentMappingException($"{Where(where)}{type.Name} cannot be read from a document");
    }

    private static List<object?> ReadList(Type element, object? stored, string where, int depth)
    {
        if (stored is not List<object?> list) throw Misfit(stored, "a list", where);
        var items = new List<object?>(list.Count);
        for (var i = 0; i < list.Count; i++)
            items.Add(FromDocument(element, list[i], Join(where, i.ToString(CultureInfo.InvariantCulture)), depth + 1));
        return items;
    }

    private static long ReadWhole(object? stored, long min, long max, string what, string where)
    {
        switch (stored)
        {
            case long l when l >= min && l <= max:
                return l;
            // Only a whole float that fits: 2.0 reads as 2, 1.5 does not read.
            case double d when double.IsFinite(d) && Math.Floor(d) == d && d >= min && d < (double)max + 1.0:
                return (long)d;
            default:
                throw Misfit(stored, what, where);
        }
    }

    private static DocumentMappingException Misfit(object? stored, string expected, string where) =>
        new($"{Where(where)}expected {expected}, found {Describe(stored)}");

    private static string Describe(object? stored) => stored switch
    {
        null => "null",
        string s => $"text '{(s.Length > 40 ? s[..40] + "..." : s)}'",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        DateTime => "a timestamp",
        List<object?> => "a list",
        Dictionary<string, object?> => "a map",
        _ => stored.GetType().Name,
    };

    private static string Where(string where) => where.Length == 0 ? "" : where + ": ";

    private static string Join(string where, string name) => where.Length == 0 ? name : where + "." + name;

    private static MappedProperty[] PropertiesOf(Type type) => Mapped.GetOrAdd(type, static t =>
    {
        var list = new List<MappedProperty>();
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetCustomAttribute<DocumentPropertyAttribute>() is not { } a) continue;
            if (p.GetMethod is null || p.SetMethod is null) throw new InvalidOperationException($"{t.Name}.{p.Name} needs a getter and a setter to be stored");
            var converter = a.ConverterType is { } ct
                ? Converters.GetOrAdd(ct, static c => (IDocumentConverter)(Activator.CreateInstance(c)
                    ?? throw new InvalidOperationException($"{c.Name} could not be made")))
                : null;
            list.Add(new MappedProperty(a.Name ?? p.Name, p, converter));
        }
        return list.ToArray();
    });

    private sealed record MappedProperty(string Name, PropertyInfo Info, IDocumentConverter? Converter);
}
