using System.Collections;
using System.Globalization;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Buffers;
using System.Text;

namespace tevro;

/// <summary>
/// Writes a record as compact JSON in the save files' forms: doubles always with a fraction or an
/// exponent, every character above 127 as \u escape, enumerations by name, round-trip dates,
/// maps as Key/Value lists ({} when empty), byte arrays as numbers, "$type" after the
/// members of the root and of objects whose class differs from their field's, and "$id"/"$ref"
/// for an object met more than once.
/// </summary>
internal sealed class RecordJsonWriter
{
    private const int MaxDepth = 64;
    private readonly StringBuilder _sb = new(256);
    private readonly Dictionary<object, int> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private HashSet<object>? _shared;
    private int _nextId;

    // Snapshots are taken on the main thread every save round: one writer per thread is reused. A round
    // comes every 20 s, too seldom for the JIT to optimise its code on its own, so it is compiled optimised at once.
    [ThreadStatic] private static RecordJsonWriter? _writer;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static string Write(object record)
    {
        var w = _writer ?? new RecordJsonWriter();
        _writer = null;   // a record whose getter saves another record gets a writer of its own
        try
        {
            w.Count(record, 0);
            if (w._seen.Count > 0)
                foreach (var (o, n) in w._seen)
                    if (n > 1) (w._shared ??= new(ReferenceEqualityComparer.Instance)).Add(o);
            w.Object(record, declared: null, 0);
            return w._sb.ToString();
        }
        finally
        {
            w.Reset();
            _writer = w;
        }
    }

    private void Reset()
    {
        // A very long record's buffer is not kept for ever.
        if (_sb.Capacity > 1 << 20) _sb.Capacity = 256;
        _sb.Clear();
        _seen.Clear();
        _ids.Clear();
        _shared?.Clear();
        _nextId = 0;
    }

    // ---- first pass: which objects occur more than once

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Count(object? value, int depth)
    {
        if (value is null || IsScalar(value.GetType())) return;
        if (depth > MaxDepth) throw TooDeep();
        switch (value)
        {
            case byte[]: return;
            // Scalars are never shared: a map or list of them, or a scalar member, holds nothing to count.
            case IDictionary map:
                if (IsScalar(MapTypes(map.GetType()).Value)) return;
                foreach (DictionaryEntry e in map) Count(e.Value, depth + 1);
                return;
            case IList list:
                if (IsScalar(ItemType(list.GetType()))) return;
                foreach (var item in list) Count(item, depth + 1);
                return;
        }
        if (!value.GetType().IsValueType)
        {
            _seen.TryGetValue(value, out var n);
            _seen[value] = n + 1;
            if (n > 0) return;
        }
        foreach (var m in SavedMember.Of(value.GetType()))
            if (!m.HoldsScalar) Count(m.Get(value), depth + 1);
    }

    // ---- second pass: the text

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Value(object? value, Type declared, int depth)
    {
        if (value is null) { _sb.Append("null"); return; }
        if (depth > MaxDepth) throw TooDeep();
        switch (value)
        {
            case string s: String(s); return;
            case bool b: _sb.Append(b ? "true" : "false"); return;
            case double d: Double(d, double.IsFinite(d)); return;
            case float f: Double(f, float.IsFinite(f)); return;
            case char c: String(c.ToString()); return;
            case Enum e: Enum(e); return;
            case DateTime dt: String(dt.ToString("O", CultureInfo.InvariantCulture)); return;
            case DateTimeOffset dto: String(dto.ToString("O", CultureInfo.InvariantCulture)); return;
            case ISpanFormattable n when value.GetType().IsPrimitive || value is decimal:
                Formatted(n);
                return;
            case byte[] bytes:
                _sb.Append('[');
                for (var i = 0; i < bytes.Length; i++)
                {
                    if (i > 0) _sb.Append(',');
                    _sb.Append(bytes[i]);
                }
                _sb.Append(']');
                return;
            case IDictionary map: Map(map, depth); return;
            case IList list:
                var itemType = ItemType(list.GetType());
                _sb.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0) _sb.Append(',');
                    Value(list[i], itemType, depth + 1);
                }
                _sb.Append(']');
                return;
            case IEnumerable:
                throw new NotSupportedException($"a {value.GetType().Name} cannot be saved; use a list or a map");
        }
        Object(value, declared, depth);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Object(object value, Type? declared, int depth)
    {
        if (_shared is not null && _shared.Contains(value))
        {
            if (_ids.TryGetValue(value, out var id))
            {
                _sb.Append("{\"$ref\":\"").Append(id.ToString(CultureInfo.InvariantCulture)).Append("\"}");
                return;
            }
            _ids[value] = id = ++_nextId;
            _sb.Append("{\"$id\":\"").Append(id.ToString(CultureInfo.InvariantCulture)).Append('"');
        }
        else _sb.Append('{');
        var first = _sb[^1] == '{';
        var type = value.GetType();
        foreach (var m in SavedMember.Of(type))
        {
            if (!first) _sb.Append(',');
            first = false;
            _sb.Append(m.JsonName);
            Value(m.Get(value), m.Type, depth + 1);
        }
        if (declared is null || type != (Nullable.GetUnderlyingType(declared) ?? declared))
        {
            if (!first) _sb.Append(',');
            _sb.Append("\"$type\":");
            String(TypeName(type));
        }
        _sb.Append('}');
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Map(IDictionary map, int depth)
    {
        if (map.Count == 0) { _sb.Append("{}"); return; }
        var args = MapTypes(map.GetType());
        var first = true;
        _sb.Append('[');
        foreach (DictionaryEntry e in map)
        {
            if (!first) _sb.Append(',');
            first = false;
            _sb.Append("{\"Key\":");
            Value(e.Key, args.Key, depth + 2);
            _sb.Append(",\"Value\":");
            Value(e.Value, args.Value, depth + 2);
            _sb.Append('}');
        }
        _sb.Append(']');
    }

    // NaN and the infinities have no JSON number form; as texts they read back.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Double<T>(T number, bool finite) where T : ISpanFormattable
    {
        if (!finite) { String(number.ToString("R", CultureInfo.InvariantCulture)); return; }
        Span<char> buffer = stackalloc char[64];
        ReadOnlySpan<char> text = number.TryFormat(buffer, out var n, "R", CultureInfo.InvariantCulture)
            ? buffer[..n]
            : number.ToString("R", CultureInfo.InvariantCulture);
        _sb.Append(text);
        if (text.IndexOfAny('.', 'e', 'E') < 0) _sb.Append(".0");
    }

    // Formats into the text without a string of its own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Formatted<T>(T number) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[64];
        if (number.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture)) _sb.Append(buffer[..n]);
        else _sb.Append(number.ToString(null, CultureInfo.InvariantCulture));
    }

    private void Enum(Enum e)
    {
        var text = e.ToString();
        // An undefined value prints as digits; those are written as a number.
        if (text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-')) _sb.Append(text);
        else String(text);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void String(string s)
    {
        _sb.Append('"');
        // Most texts need no escape: they go in whole.
        if (s.AsSpan().IndexOfAnyExcept(Plain) < 0)
        {
            _sb.Append(s).Append('"');
            return;
        }
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': _sb.Append("\\\""); break;
                case '\\': _sb.Append("\\\\"); break;
                case '\a': _sb.Append("\\a"); break;
                case '\b': _sb.Append("\\b"); break;
                case '\f': _sb.Append("\\f"); break;
                case '\n': _sb.Append("\\n"); break;
                case '\r': _sb.Append("\\r"); break;
                case '\t': _sb.Append("\\t"); break;
                case '\0': _sb.Append("\\0"); break;
                default:
                    if (c > 127 || c < ' ') _sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else _sb.Append(c);
                    break;
            }
        }
        _sb.Append('"');
    }

    // Printable ASCII but the quote and the backslash: written as they are.
    private static readonly SearchValues<char> Plain = SearchValues.Create(
        " !#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    /// <summary>A text as the writer quotes and escapes it.</summary>
    internal static string Quoted(string s)
    {
        var w = new RecordJsonWriter();
        w.String(s);
        return w._sb.ToString();
    }

    /// <summary>The name "$type" carries: the full name, or the bare name of a class without namespace.</summary>
    public static string TypeName(Type type) => type.FullName ?? type.Name;

    internal static bool IsScalar(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime) || t == typeof(DateTimeOffset);

    private static readonly ConcurrentDictionary<Type, Type> ItemTypes = new();
    private static readonly ConcurrentDictionary<Type, (Type, Type)> MapTypeCache = new();

    internal static Type ItemType(Type listType) => ItemTypes.GetOrAdd(listType, t =>
        t.IsArray ? t.GetElementType()! : Generic(t, typeof(IList<>)) is { } g ? g[0] : typeof(object));

    internal static (Type Key, Type Value) MapTypes(Type mapType) => MapTypeCache.GetOrAdd(mapType, t =>
        Generic(t, typeof(IDictionary<,>)) is { } g ? (g[0], g[1]) : (typeof(object), typeof(object)));

    private static Type[]? Generic(Type type, Type definition)
    {
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == definition) return i.GetGenericArguments();
        return null;
    }

    private static InvalidOperationException TooDeep() => new($"the record nests deeper than {MaxDepth} levels");
}
