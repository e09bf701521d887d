namespace tevro.engine;

/// <summary>
/// Loadable assets by text key: those registered in code, else by the kind asked for — templates from
/// <see cref="Templates"/>, pictures from <see cref="Pictures"/>, configuration assets from the assets folder.
/// A load completes on the main thread in the next frame, never inside the call that starts it.
/// </summary>
public static class AssetCatalog
{
    private static readonly Dictionary<string, Func<object?>> Entries = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="provider"/> answer loads of the key; it runs once per load.</summary>
    public static void Register(string key, Func<object?> provider)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(provider);
        lock (Entries) Entries[key] = provider;
    }

    public static void Register(string key, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Register(key, () => asset);
    }

    public static void Unregister(string key) { lock (Entries) Entries.Remove(key); }

    /// <summary>Starts a load of the asset at <paramref name="key"/> as <typeparamref name="T"/>; call on the main thread of a running game.</summary>
    public static AssetLoadHandle<T> LoadAsync<T>(object key) => Start<T>(key).Handle;

    internal static AssetLoadOperation<T> Start<T>(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var game = Game.Current ?? throw new InvalidOperationException("AssetCatalog: no game is running");
        var operation = new AssetLoadOperation<T>(key);
        game.MainThread.Post(() => Complete(operation));
        return operation;
    }

    private static void Complete<T>(AssetLoadOperation<T> operation)
    {
        var key = Convert.ToString(operation.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        object? asset;
        try { asset = Find(key, typeof(T)); }
        catch (Exception ex)
        {
            operation.Fail(ex);
            return;
        }
        if (asset is T typed) operation.Succeed(typed);
        else if (asset is null) operation.Fail(new KeyNotFoundException($"AssetCatalog: no asset at '{key}'"));
        else operation.Fail(new InvalidCastException($"AssetCatalog: the asset at '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}"));
    }

    private static object? Find(string key, Type type)
    {
        Func<object?>? provider;
        lock (Entries) Entries.TryGetValue(key, out provider);
        if (provider is not null) return provider();
        if (type.IsAssignableFrom(typeof(SceneObject)) && Templates.Get(key) is { } template) return template;
        if (type.IsAssignableFrom(typeof(Picture)) && Pictures.Exists(key)) return Pictures.Get(key);
        if (typeof(ConfigAsset).IsAssignableFrom(type) && !type.IsAbstract) return Assets.Load(key, type);
        return null;
    }
}
