using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace tevro;

/// <summary>
/// Binds a parsed save file to a record. The record starts from its parameterless constructor;
/// members that name no saved field are ignored, members that cannot be read as their field's type
/// are skipped (and listed), maps and lists the constructor made are filled in place. "$type" only
/// ever selects a class of the program's own assemblies that fits the field.
/// </summary>
internal sealed class RecordJsonReader
{
    private static readonly ConcurrentDictionary<(Type, string), Type?> Resolved = new();
    private static readonly Assembly Framework = typeof(RecordJsonReader).Assembly;

    private readonly Dictionary<string, object> _refs = new(StringComparer.Ordinal);
    private readonly List<string> _skipped = new();

    public static object Read(Type rootType, string json, out IReadOnlyList<string> skipped)
    {
        var root = RecordJsonParser.ParseObject(json);
        if (root.TryGet("$type", out var named) && (named is not string name || Bare(name) != RecordJsonWriter.TypeName(rootType)))
            throw new FormatException($"the file holds {Describe(named)}, not a {RecordJsonWriter.TypeName(rootType)}");
        var reader = new RecordJsonReader();
        object record;
        try { record = Activator.CreateInstance(rootType, nonPublic: true)!; }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw new FormatException($"a {rootType.Name} cannot be made: {(ex.InnerException ?? ex).Message}");
        }
        if (root.TryGet("$id", out var id) && id is string key) reader._refs[key] = record;
        reader.Populate(record, root, rootType.Name);
        skipped = reader._skipped;
        return record;
    }

    private void Populate(object target, JsonMembers members, string path)
    {
        var saved = SavedMember.Of(target.GetType());
        foreach (var (name, node) in members)
        {
            if (name.StartsWith('$')) continue;
            var member = SavedMember.Find(saved, name);
            if (member is null) continue;
            try { member.Set(target, Value(node, member.Type, member.Get(target), path + "." + name)); }
            catch (UnreadableValue ex) { _skipped.Add($"{path}.{name}: {ex.Message}"); }
        }
    }

    private object? Value(object? node, Type type, object? existing, string path)
    {
        if (node is null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw new UnreadableValue($"null for a {type.Name}");
        }
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return node as string ?? throw Mismatch(node, type);
        if (type == typeof(bool)) return node is bool b ? b : throw Mismatch(node, type);
        if (type == typeof(char)) return node is string { Length: 1 } c ? c[0] : throw Mismatch(node, type);
        if (type.IsEnum) return Enumeration(node, type);
        if (type.IsPrimitive || type == typeof(decimal)) return Number(node, type);
        if (type == typeof(DateTime))
            return node is string s && DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dt) ? dt : throw Mismatch(node, type);
        if (type == typeof(DateTimeOffset))
            return node is string o && DateTimeOffset.TryParse(o, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dto) ? dto : throw Mismatch(node, type);
        if (type == typeof(byte[])) return Bytes(node);
        if (type.IsArray) return ArrayOf(node, type, path);
        if (typeof(IDictionary).IsAssignableFrom(type)) return Map(node, type, existing as IDictionary, path);
        if (typeof(IList).IsAssignableFrom(type)) return List(node, type, existing as IList, path);
        if (type == typeof(object))
            return node switch
            {
                string or bool => node,
                JsonNumber n when long.TryParse(n.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) => l,
                JsonNumber n => double.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture),
                _ => throw new UnreadableValue("an object in an untyped field"),
            };
        return Object(node, type, existing, path);
    }

    private object Object(object node, Type type, object? existing, string path)
    {
        if (node is not JsonMembers members) throw Mismatch(node, type);
        if (members.TryGet("$ref", out var r))
            return r is string key && _refs.TryGetValue(key, out var shared) && type.IsInstanceOfType(shared)
                ? shared : throw new UnreadableValue($"reference {Describe(r)} names no earlier {type.Name}");
        var actual = type;
        if (members.TryGet("$type", out var named))
            actual = (named is string name ? Resolve(type, Bare(name)) : null) ?? throw new UnreadableValue($"{Describe(named)} is no {type.Name} of this program");
        if (actual.IsAbstract || actual.IsInterface) throw new UnreadableValue($"{actual.Name} is abstract");
        var target = existing is not null && existing.GetType() == actual ? existing : Create(actual);
        if (members.TryGet("$id", out var id) && id is string idText) _refs[idText] = target;
        Populate(target, members, path);
        // A masked number that no longer deciphers would fail every later read: the file is unreadable.
        if (target is SafeValue masked && masked.Unreadable() is { } why)
            throw new FormatException($"{path}: the masked value cannot be read ({why})");
        return target;
    }

    private IDictionary Map(object node, Type type, IDictionary? existing, string path)
    {
        var map = existing is { IsReadOnly: false } ? existing : (IDictionary)Create(type);
        var (keyType, valueType) = RecordJsonWriter.MapTypes(type);
        if (node is List<object?> entries)
        {
            foreach (var entry in entries)
            {
                try
                {
                    if (entry is not JsonMembers kv || !kv.TryGet("Key", out var k) || !kv.TryGet("Value", out var v))
                        throw new UnreadableValue("an entry without Key and Value");
                    var key = Value(k, keyType, null, path) ?? throw new UnreadableValue("a null key");
                    map[key] = Value(v, valueType, null, $"{path}[{key}]");
                }
                catch (UnreadableValue ex) { _skipped.Add($"{path}: an entry skipped: {ex.Message}"); }
            }
        }
        else if (node is JsonMembers named)
        {
            foreach (var (name, v) in named)
            {
                if (name.StartsWith('$') && keyType != typeof(string)) continue;
                try
                {
                    var key = keyType == typeof(string) ? name : Value(keyType.IsEnum ? name : new JsonNumber(name), keyType, null, path)!;
                    map[key] = Value(v, valueType, null, $"{path}[{name}]");
                }
                catch (UnreadableValue ex) { _skipped.Add($"{path}: entry {name} skipped: {ex.Message}"); }
            }
        }
        else throw Mismatch(node, type);
        return map;
    }

    private IList List(object node, Type type, IList? existing, string path)
    {
        if (node is not List<object?> items) throw Mismatch(node, type);
        var list = existing is { IsReadOnly: false, IsFixedSize: false } ? existing : (IList)Create(type);
        var itemType = RecordJsonWriter.ItemType(type);
        var at = 0;
        foreach (var item in items)
        {
            try
            {
                var value = Value(item, itemType, null, $"{path}[{at}]");
                if (at < list.Count) list[at] = value;
                else list.Add(value);
                at++;
            }
            catch (UnreadableValue ex) { _skipped.Add($"{path}: an item skipped: {ex.Message}"); }
        }
        return list;
    }

    private Array ArrayOf(object node, Type type, string path)
    {
        var itemType = type.GetElementType()!;
        var items = List(node, typeof(List<>).MakeGenericType(itemType), null, path);
        var array = Array.CreateInstance(itemType, items.Count);
        items.CopyTo(array, 0);
        return array;
    }

    // Cipher text is all or nothing: one bad number spoils the whole value.
    private static byte[] Bytes(object node)
    {
        if (node is not List<object?> items) throw Mismatch(node, typeof(byte[]));
        var bytes = new byte[items.Count];
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = items[i] is JsonNumber n && byte.TryParse(n.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var b)
                ? b : throw new UnreadableValue("a byte list with a value outside 0 to 255");
        return bytes;
    }

    private static object Number(object node, Type type)
    {
        var text = node switch
        {
            JsonNumber n => n.Text,
            // NaN and the infinities are written as texts.
            string s when type == typeof(double) || type == typeof(float) => s,
            _ => throw Mismatch(node, type),
        };
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        if (type != typeof(double) && type != typeof(float) && type != typeof(nint) && type != typeof(nuint)
            && decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)
            && (type == typeof(decimal) || m == decimal.Truncate(m)))
        {
            try { return Convert.ChangeType(m, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw new UnreadableValue($"{text} is outside the range of a {type.Name}"); }
        }
        throw new UnreadableValue($"{Describe(node)} is not a {type.Name}");
    }

    private static object Enumeration(object node, Type type)
    {
        if (node is string s && !string.IsNullOrEmpty(s) && !char.IsAsciiDigit(s[0]) && s[0] != '-'
            && Enum.TryParse(type, s, ignoreCase: false, out var named)) return named!;
        if (node is JsonNumber) return Enum.ToObject(type, Number(node, Enum.GetUnderlyingType(type)));
        throw new UnreadableValue($"{Describe(node)} is no {type.Name}");
    }

    private static object Create(Type type)
    {
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException or ArgumentException or NotSupportedException)
        {
            throw new UnreadableValue($"a {type.Name} cannot be made: {(ex.InnerException ?? ex).Message}");
        }
    }

    /// <summary>A class of this program's assemblies with that name that fits the field, else none.</summary>
    private static Type? Resolve(Type declared, string name)
    {
        if (RecordJsonWriter.TypeName(declared) == name) return declared;
        if (declared == typeof(object)) return null;
        return Resolved.GetOrAdd((declared, name), static key =>
        {
            var (declared, name) = key;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!IsProgramAssembly(asm)) continue;
                var t = asm.GetType(name, throwOnError: false);
                if (t is not null && declared.IsAssignableFrom(t) && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t)) return t;
            }
            return null;
        });
    }

    private static bool IsProgramAssembly(Assembly asm)
    {
        if (asm == Framework) return true;
        if (asm.IsDynamic) return false;
        var framework = Framework.GetName().Name;
        try
        {
            foreach (var r in asm.GetReferencedAssemblies())
                if (r.Name == framework) return true;
        }
        // The native build cannot list an assembly's references; a class that fits a field is then taken from any, as
        // one that derives from a class of ours must reference it.
        catch (PlatformNotSupportedException) { return true; }
        return false;
    }

    // An assembly-qualified name is taken by its type part.
    private static string Bare(string name) => name.Split(',', 2)[0].Trim();

    private static string Describe(object? node) => node switch
    {
        null => "null",
        string s => $"\"{s}\"",
        JsonNumber n => n.Text,
        bool b => b ? "true" : "false",
        JsonMembers => "an object",
        _ => "a list",
    };

    private static UnreadableValue Mismatch(object node, Type type) => new($"{Describe(node)} is not a {type.Name}");

    private sealed class UnreadableValue(string message) : Exception(message);
}
