using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace tevro.engine;

/// <summary>Reads and writes objects by their fields: public ones and those marked [Saved]; properties are left alone.</summary>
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

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var prop = base.CreateProperty(member, memberSerialization);
        prop.Readable = true;
        prop.Writable = member is FieldInfo f ? !f.IsInitOnly : prop.Writable;
        return prop;
    }
}
