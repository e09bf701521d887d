using Newtonsoft.Json;
using tevro.engine;

namespace tevro;

/// <summary>Deep copies through the asset JSON form, so a copy holds exactly what a stored record would.</summary>
internal static class JsonCopy
{
    public static object Copy(object source)
    {
        var type = source.GetType();
        var json = JsonConvert.SerializeObject(source, type, Assets.ConfigSettings);
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        JsonConvert.PopulateObject(json, copy, Assets.ConfigSettings);
        return copy;
    }
}
