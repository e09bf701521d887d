using tevro.engine;

namespace tevro.tracking;

public static class TrackingHelper
{
    /// <summary>
    /// Reads items as alternating keys and values. A pair whose key is not text is logged and skipped, a pair
    /// without a value is skipped silently, and a repeated key keeps its first place and takes the last value.
    /// </summary>
    public static OrderedDictionary<string, object> ParseParameters(IReadOnlyList<object?> items)
    {
        var map = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        for (var i = 1; i < items.Count; i += 2)
        {
            var key = items[i - 1];
            var value = items[i];
            if (key is not string name)
            {
                if (key is not null || value is not null)
                    Log.Error($"TrackingHelper - parameter key {key ?? "null"} is not a text; its value {value} is left out");
                continue;
            }
            if (value is null) continue;
            map[name] = value;
        }
        return map;
    }
}
