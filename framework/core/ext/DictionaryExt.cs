using System.Diagnostics.CodeAnalysis;

namespace tevro;

/// <summary>Stateless helpers over dictionaries; the new ones list their entries in the order first stored.</summary>
public static class DictionaryExt
{
    /// <summary>The value under <paramref name="k"/>, first storing a new one made by V's parameterless constructor when missing; a null key answers the default value.</summary>
    public static V GetOrCreate<K, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] V>(this IDictionary<K, V> map, K k) => GetOrCreate(map, k, static _ => Activator.CreateInstance<V>());

    /// <summary>The value under <paramref name="k"/>, first storing <c>creator(k)</c> when missing (a stored null counts as present); a null key answers the default value.</summary>
    public static V GetOrCreate<K, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] V>(this IDictionary<K, V> map, K k, Func<K, V>? creator)
    {
        // Only a key the caller's annotations allow to be null can be null here.
        if (k is null) return default!;
        if (map.TryGetValue(k, out var value)) return value;
        value = creator is null ? Activator.CreateInstance<V>() : creator(k);
        map[k] = value;
        return value;
    }

    /// <summary>As the other form, with a creator that takes no argument.</summary>
    public static V GetOrCreate<K, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] V>(this IDictionary<K, V> map, K k, Func<V>? creator) =>
        GetOrCreate(map, k, creator is null ? null : _ => creator());

    public static Dictionary<K, V> Filter<K, V>(this IEnumerable<KeyValuePair<K, V>> map, Func<K, bool> selector) where K : notnull
    {
        var result = new Dictionary<K, V>();
        foreach (var (k, v) in map)
            if (selector(k)) result[k] = v;
        return result;
    }

    public static Dictionary<K, T> ConvertValue<K, V, T>(this IEnumerable<KeyValuePair<K, V>> map, Func<V, T> converter) where K : notnull
    {
        var result = new Dictionary<K, T>();
        foreach (var (k, v) in map) result[k] = converter(v);
        return result;
    }

    /// <summary>Each entry with its key and value converted (the key first); a later entry replaces an earlier one with the same new key.</summary>
    public static Dictionary<E, T> Convert<K, V, E, T>(this IEnumerable<KeyValuePair<K, V>> map, Func<K, E> keyConverter, Func<V, T> valueConverter) where E : notnull
    {
        var result = new Dictionary<E, T>();
        foreach (var (k, v) in map)
        {
            var e = keyConverter(k);
            result[e] = valueConverter(v);
        }
        return result;
    }
}
