using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace tevro.engine;

/// <summary>
/// Reads and writes objects by their fields: public ones and those marked [Saved]; properties are left alone.
/// Objects that implement <see cref="ISerializationHooks"/> hear before they are written and after they are read.
/// Fields are set and objects made through reflection rather than emitted code: a contract is used a handful of
/// times while the program starts, and compiling an accessor per field cost more than every use of it.
/// </summary>
public class FieldContractResolver : DefaultContractResolver
{
    public static readonly FieldContractResolver Instance = new();

    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        var members = new List<MemberInfo>();
        var seen = new HashSet<string>();
        for (var t = objectType; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                var include = f.IsPublic || f.IsDefined(typeof(SavedAttribute)) || f.IsDefined(typeof(JsonPropertyAttribute));
                if (include && seen.Add(f.Name)) members.Add(f);
            }
        }
        foreach (var p in objectType.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (p.IsDefined(typeof(JsonPropertyAttribute)) && seen.Add(p.Name)) members.Add(p);
        return members;
    }

    protected override JsonObjectContract CreateObjectContract(Type objectType)
    {
        var contract = base.CreateObjectContract(objectType);
        MakeWithoutEmit(contract);
        if (typeof(ISerializationHooks).IsAssignableFrom(objectType))
        {
            contract.OnSerializingCallbacks.Add((o, _) => ((ISerializationHooks)o).OnBeforeSerialize());
            contract.OnDeserializedCallbacks.Add((o, _) => ((ISerializationHooks)o).OnAfterDeserialize());
        }
        return contract;
    }

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        // A field is read and written by its name alone: none of the library's member attributes (names, order,
        // converters, default values, "ShouldSerialize"/"Specified" members) is used here, and looking each up costs
        // a dozen reflection searches per field while the program starts.
        if (member is FieldInfo field && !field.IsDefined(typeof(JsonPropertyAttribute)))
            return new JsonProperty
            {
                PropertyName = ResolvePropertyName(field.Name),
                UnderlyingName = field.Name,
                PropertyType = field.FieldType,
                DeclaringType = field.DeclaringType,
                ValueProvider = new ReflectionValueProvider(field),
                AttributeProvider = new ReflectionAttributeProvider(field),
                Readable = true,
                Writable = !field.IsInitOnly,
            };
        var prop = base.CreateProperty(member, memberSerialization);
        prop.Readable = true;
        prop.Writable = member is FieldInfo f ? !f.IsInitOnly : prop.Writable;
        if (member is FieldInfo) prop.ValueProvider = new ReflectionValueProvider(member);
        return prop;
    }

    protected override JsonArrayContract CreateArrayContract(Type objectType)
    {
        // The runtime's own arrays and lists carry none of the attributes the library looks for (converters, containers,
        // constructors, callbacks on any of their methods); searching their methods for them costs most of a native
        // start's contracts, so those are made at once, as the library would make them.
        if (objectType.IsSZArray || (objectType.IsGenericType && objectType.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var plain = new JsonArrayContract(objectType);
            if (!objectType.IsArray)
            {
                var type = plain.CreatedType;
                plain.DefaultCreator = () => Activator.CreateInstance(type)!;
            }
            return plain;
        }
        var contract = base.CreateArrayContract(objectType);
        MakeWithoutEmit(contract);
        return contract;
    }

    protected override JsonDictionaryContract CreateDictionaryContract(Type objectType)
    {
        var contract = base.CreateDictionaryContract(objectType);
        MakeWithoutEmit(contract);
        return contract;
    }

    private static void MakeWithoutEmit(JsonContract contract)
    {
        if (contract.DefaultCreator is null) return;
        var type = contract.CreatedType;
        contract.DefaultCreator = () => Activator.CreateInstance(type, nonPublic: true)!;
    }
}
