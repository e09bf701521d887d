namespace tevro.platform;

/// <summary>Applies dot-separated field-path changes to the fields of a document.</summary>
internal static class DocumentPaths
{
    public static void Apply(Dictionary<string, object?> fields, IReadOnlyList<KeyValuePair<string, object?>> changes)
    {
        foreach (var (path, value) in changes)
        {
            var names = path.Split('.');
            if (Array.Exists(names, n => n.Length == 0)) throw new DocumentDatabaseException($"'{path}' is not a field path");
            var map = fields;
            for (var i = 0; i < names.Length - 1; i++)
            {
                // A missing or non-map step becomes a map, as setting a nested field does.
                if (map.TryGetValue(names[i], out var next) && next is Dictionary<string, object?> inner) map = inner;
                else map = (Dictionary<string, object?>)(map[names[i]] = new Dictionary<string, object?>(StringComparer.Ordinal));
            }
            map[names[^1]] = value;
        }
    }
}
