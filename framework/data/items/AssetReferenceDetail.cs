using tevro.engine;

namespace tevro;

/// <summary>
/// One item's value of an asset property: a reference to a loadable asset by key. Every caller shares
/// one load; a failed load ends every waiter with the failure and leaves the reference unloaded.
/// </summary>
[Serializable]
public class AssetReferenceDetail
{
    public int id;
    public string name = "";
    public AssetType type = AssetType.Sprite;
    /// <summary>The key of the referenced asset; empty for none.</summary>
    public string assetReference = "";
    private object? _origin;
    private bool _loading;
    private readonly List<TaskCompletionSource> _waiters = new();

    /// <summary>Loads the asset a reference names: templates from the template registry, pictures and sounds by name.</summary>
    public static Func<AssetType, string, Task<object?>> Loader { get; set; } = DefaultLoad;

    public AssetReferenceDetail() { }

    public AssetReferenceDetail(AssetReferenceDefinition definition)
    {
        id = definition.id;
        name = definition.name;
        type = definition.type;
    }

    public object? Origin => _origin;

    public T? AssetAs<T>() where T : class => _origin as T;

    public async Task<T?> GetOrLoadAsync<T>() where T : class
    {
        await LoadAssetAsync();
        return AssetAs<T>();
    }

    public Task LoadAssetAsync()
    {
        if (_origin is not null) return Task.CompletedTask;
        if (_loading)
        {
            var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Add(waiter);
            return waiter.Task;
        }
        return Load();
    }

    private async Task Load()
    {
        _loading = true;
        Exception? failure = null;
        try
        {
            _origin = string.IsNullOrEmpty(assetReference) ? null : await Loader(type, assetReference);
        }
        catch (Exception ex)
        {
            failure = ex;
            Log.Error($"AssetReferenceDetail: '{assetReference}' could not be loaded: {ex.Message}");
        }
        _loading = false;
        var waiters = _waiters.ToArray();
        _waiters.Clear();
        foreach (var w in waiters)
        {
            if (failure is null) w.SetResult();
            else w.SetException(failure);
        }
        if (failure is not null) throw failure;
    }

    private static Task<object?> DefaultLoad(AssetType type, string key) =>
        Task.FromResult<object?>(type == AssetType.Template ? Templates.Get(key) : key);
}
