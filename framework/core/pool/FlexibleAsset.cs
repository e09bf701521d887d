using tevro.engine;

namespace tevro;

/// <summary>An asset given directly or by a catalogue reference; a referenced asset is loaded at most once, however many ask at the same time.</summary>
[Serializable]
public class FlexibleAsset<T> where T : class
{
    /// <summary>Take the asset from <see cref="assetReference"/> instead of <see cref="directAsset"/>.</summary>
    public bool useReference;
    public T? directAsset;
    public AssetReference assetReference = new();

    [NonSerialized] private T? _origin;
    [NonSerialized] private bool loading;
    [NonSerialized] private readonly List<TaskCompletionSource> taskCompletionSources = new();

    public bool IsLoading => loading;

    /// <summary>Resolves the asset through the reference unless it is resolved; callers during a running load wait for that load.</summary>
    public async Task LoadAssetAsync()
    {
        if (IsLive(_origin)) return;
        if (loading)
        {
            var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            taskCompletionSources.Add(waiter);
            await waiter.Task;
            return;
        }
        loading = true;
        try
        {
            var handle = assetReference.LoadAssetAsync<T>();
            _origin = await handle;
            if (handle.Status == AssetLoadStatus.Failed)
                Log.Error($"FlexibleAsset: '{assetReference.RuntimeKey}' could not be loaded: {handle.OperationException?.Message}");
        }
        catch (Exception ex)
        {
            _origin = null;
            Log.Exception(ex, $"FlexibleAsset: '{assetReference.RuntimeKey}' could not be loaded");
        }
        finally
        {
            loading = false;
            var waiters = taskCompletionSources.ToArray();
            taskCompletionSources.Clear();
            foreach (var w in waiters) w.TrySetResult();
        }
        if (_origin is SceneObject template) PoolSystem.SetObject(Convert.ToString(assetReference.RuntimeKey, System.Globalization.CultureInfo.InvariantCulture)!, template);
    }

    /// <summary>The resolved asset: the direct one without a reference, else the loaded one (none until loaded).</summary>
    public static implicit operator T?(FlexibleAsset<T>? asset)
    {
        if (asset is null) return null;
        if (!IsLive(asset._origin) && !asset.useReference) asset._origin = asset.directAsset;
        return asset._origin;
    }

    private static bool IsLive(T? asset) => asset switch
    {
        null => false,
        SceneObject o => o.IsAlive,
        Component c => c.IsAlive,
        _ => true,
    };
}
