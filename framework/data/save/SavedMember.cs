using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;
using tevro.engine;

namespace tevro;

/// <summary>
/// One saved member of a record class: a public or [Saved] instance field that is not marked as not
/// saved and holds no callback, or an automatic property with a public getter and a setter (saved
/// under the property's name through its backing field). Listed for the class first, then for each
/// base class, in declared order.
/// </summary>
internal sealed class SavedMember
{
    private static readonly ConcurrentDictionary<Type, SavedMember[]> Cache = new();

    private readonly FieldInfo _field;

    private SavedMember(string name, FieldInfo field)
    {
        Name = name;
        _field = field;
        HoldsScalar = RecordJsonWriter.IsScalar(field.FieldType);
    }

    public string Name { get; }
    /// <summary>The name as the writer puts it before the value: quoted, escaped, with the colon.</summary>
    public string JsonName => _jsonName ??= RecordJsonWriter.Quoted(Name) + ":";
    private string? _jsonName;
    public Type Type => _field.FieldType;
    /// <summary>Declared as a number, text, enumeration or date: whatever it holds is of that very type.</summary>
    public bool HoldsScalar { get; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public object? Get(object target) => _field.GetValue(target);
    public void Set(object target, object? value) => _field.SetValue(target, value);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static SavedMember[] Of(Type type) => Cache.TryGetValue(type, out var found) ? found : Cache.GetOrAdd(type, Discover);

    public static SavedMember? Find(SavedMember[] members, string name)
    {
        foreach (var m in members)
            if (m.Name == name) return m;
        return null;
    }

    private static SavedMember[] Discover(Type type)
    {
        var list = new List<SavedMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (NotSaved(f) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                string? name;
                if (AutoPropertyName(f) is { } propertyName)
                {
                    var p = t.GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                    name = p is { GetMethod.IsPublic: true, SetMethod: not null } && !p.IsDefined(typeof(JsonIgnoreAttribute)) ? propertyName : null;
                }
                else name = f.IsPublic || f.IsDefined(typeof(SavedAttribute)) || f.IsDefined(typeof(JsonPropertyAttribute)) ? f.Name : null;
                if (name is not null && seen.Add(name)) list.Add(new SavedMember(name, f));
            }
        }
        return list.ToArray();
    }

    private static bool NotSaved(FieldInfo f) =>
        f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(JsonIgnoreAttribute));

    // The compiler names an automatic property's field "<Name>k__BackingField".
    private static string? AutoPropertyName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : null;
}
