using System.Globalization;
using tevro.platform;

namespace tevro.remotedata;

/// <summary>The shared shape of the int-keyed map converters: keys in decimal, one value reader.</summary>
internal static class IntKeyedMaps
{
    public static Dictionary<string, object?>? Write<TValue>(Dictionary<int, TValue>? map, Func<TValue, object?> write)
    {
        if (map is null) return null;
        var stored = new Dictionary<string, object?>(map.Count, StringComparer.Ordinal);
        foreach (var (key, value) in map) stored[key.ToString(CultureInfo.InvariantCulture)] = write(value);
        return stored;
    }

    public static Dictionary<int, TValue>? Read<TValue>(object? stored, Func<object?, string, TValue> read)
    {
        if (DocumentMapper.ReadMap(stored) is not { } fields) return null;
        var map = new Dictionary<int, TValue>(fields.Count);
        foreach (var (key, value) in fields) map[DocumentMapper.ReadIntKey(key)] = read(value, key);
        return map;
    }
}
