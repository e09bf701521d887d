namespace tevro.engine;

/// <summary>Reusable object templates, built by code registered by name and made once on first use.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<SceneObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> Built = new(StringComparer.Ordinal);

    /// <summary>The builder must return a template made with <see cref="SceneObject.CreateTemplate"/>.</summary>
    public static void Register(string name, Func<SceneObject> builder)
    {
        lock (Builders) { Builders[name] = builder; Built.Remove(name); }
    }

    public static bool Has(string name) { lock (Builders) return Builders.ContainsKey(name); }

    public static SceneObject? Get(string name)
    {
        lock (Builders)
        {
            if (Built.TryGetValue(name, out var t) && t.IsAlive) return t;
            if (!Builders.TryGetValue(name, out var build)) return null;
            t = build();
            if (!t.IsTemplate) throw new InvalidOperationException($"Template '{name}' must be built with SceneObject.CreateTemplate");
            Built[name] = t;
            return t;
        }
    }

    /// <summary>A copy of the named template under a parent, or none when no such template exists.</summary>
    public static SceneObject? Instantiate(string name, SceneObject? parent = null) =>
        Get(name) is { } t ? SceneObject.Instantiate(t, parent) : null;
}

/// <summary>A registry of named resources of one kind (pictures, sounds).</summary>
public sealed class NamedRegistry<T> where T : class
{
    private readonly Dictionary<string, T> _items = new(StringComparer.Ordinal);
    private readonly Func<string, T?>? _loader;

    public NamedRegistry(Func<string, T?>? loader = null) => _loader = loader;

    public void Register(string name, T item) { lock (_items) _items[name] = item; }

    public T? Get(string name)
    {
        lock (_items)
        {
            if (_items.TryGetValue(name, out var v)) return v;
            if (_loader?.Invoke(name) is { } loaded) { _items[name] = loaded; return loaded; }
            return null;
        }
    }

    public bool Contains(string name) { lock (_items) return _items.ContainsKey(name); }
    public IReadOnlyCollection<string> Names { get { lock (_items) return _items.Keys.ToArray(); } }
}
