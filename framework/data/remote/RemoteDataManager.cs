using tevro.engine;

namespace tevro.remotedata;

/// <summary>
/// The registry of the cloud document layer: per document type one factory, one registered
/// document and the updaters of the records bound to it. Main thread only; a new game starts empty.
/// </summary>
public static class RemoteDataManager
{
    private sealed class Registry
    {
        public readonly OrderedDictionary<Type, BaseRemoteData> RemoteDatas = new();
        public readonly OrderedDictionary<Type, BaseRemoteDataFactory> Factories = new();
        public readonly Dictionary<Type, List<BaseRemoteDataUpdater>> DataUpdaters = new();
        // A get-or-create in flight per type: a second caller waits for it instead of reading again.
        public readonly Dictionary<Type, Task> Binding = new();
    }

    private static Registry Run => GameServices.Current.GetOrAdd(static _ => new Registry());
    private static OrderedDictionary<Type, BaseRemoteData> remoteDatas => Run.RemoteDatas;
    private static OrderedDictionary<Type, BaseRemoteDataFactory> factories => Run.Factories;
    private static Dictionary<Type, List<BaseRemoteDataUpdater>> dataUpdaters => Run.DataUpdaters;
    private static Dictionary<Type, Task> binding => Run.Binding;

    /// <summary>Registers the factory for T; the first one registered stays.</summary>
    public static void SetFactory<T>(BaseRemoteDataFactory factory) where T : BaseRemoteData => factories.TryAdd(typeof(T), factory);

    public static void RegisterUpdater<T>(BaseRemoteDataUpdater updater) where T : BaseRemoteData
    {
        var list = GetUpdaters<T>();
        if (!list.Contains(updater)) list.Add(updater);
    }

    public static List<BaseRemoteDataUpdater> GetUpdaters<T>() where T : BaseRemoteData
    {
        if (!dataUpdaters.TryGetValue(typeof(T), out var list)) dataUpdaters[typeof(T)] = list = new();
        return list;
    }

    /// <summary>The registered document of type T; throws when none is registered.</summary>
    public static T? Get<T>() where T : BaseRemoteData =>
        remoteDatas.TryGetValue(typeof(T), out var data)
            ? data as T
            : throw new ArgumentException($"RemoteData with type {typeof(T).FullName} does not exist!");

    /// <summary>The registered document of type T, when there is one.</summary>
    public static bool TryGet<T>(out T? data) where T : BaseRemoteData
    {
        data = remoteDatas.GetValueOrDefault(typeof(T)) as T;
        return data is not null;
    }

    /// <summary>
    /// The document of type T, read from the store or, when the store confirms there is none,
    /// created; every bound record gets exactly one of its two callbacks, in binding order (for a
    /// new document before it is first stored, so that it is stored with the records' values).
    /// A read that fails fails the task: nothing is created, registered or called back; a create
    /// whose write fails fails it too, and leaves nothing registered.
    /// </summary>
    public static async Task<T> GetOrCreate<T>(string key, string userId) where T : BaseRemoteData, new()
    {
        if (remoteDatas.TryGetValue(typeof(T), out var found)) return (T)found;
        if (!factories.TryGetValue(typeof(T), out var factory)) throw new ArgumentException($"Can not find Factory with {typeof(T).FullName}");
        if (binding.TryGetValue(typeof(T), out var running)) return await (Task<T>)running;
        var task = Bind<T>(factory, key, userId);
        binding[typeof(T)] = task;
        try { return await task; }
        finally { binding.Remove(typeof(T)); }
    }

    private static async Task<T> Bind<T>(BaseRemoteDataFactory factory, string key, string userId) where T : BaseRemoteData, new()
    {
        var data = await factory.Get<T>(key, userId);
        if (data is null)
        {
            // The records fill the new document before it is stored; a failed write takes it back.
            try { data = await factory.Create<T>(key, userId, created => Register(created, created: true)); }
            catch
            {
                Unregister<T>();
                throw;
            }
            if (data is null)
            {
                Unregister<T>();
                throw new NullReferenceException($"Can not create instance of {typeof(T).FullName}");
            }
        }
        else Register(data, created: false);
        data.key = key;
        data.id = userId;
        RemoteDataFlusher.Watch();
        return data;
    }

    private static void Register<T>(T data, bool created) where T : BaseRemoteData
    {
        remoteDatas[typeof(T)] = data;
        foreach (var updater in GetUpdaters<T>().ToArray())
        {
            // One record's failing merge must not cost the others theirs.
            try
            {
                if (created) updater.OnCreated();
                else updater.OnSync();
            }
            catch (Exception ex)
            {
                Log.Error($"RemoteDataManager: {(created ? "OnRemoteDataCreated" : "OnRemoteDataSync")} of {updater} failed: {ex.Message}");
            }
        }
    }

    private static void Unregister<T>() where T : BaseRemoteData
    {
        if (!remoteDatas.Remove(typeof(T))) return;
        foreach (var updater in GetUpdaters<T>()) updater.Unbind();
    }

    /// <summary>Flushes every registered document's queued updates, in registration order.</summary>
    public static void Update()
    {
        // By index, not over a copy: the core tick flushes every half second and must not allocate.
        for (var i = 0; i < remoteDatas.Count; i++)
        {
            var data = remoteDatas.GetAt(i).Value;
            try { data.UploadData(); }
            catch (Exception ex) { Log.Error($"RemoteDataManager: the flush of {data.GetType().Name} failed: {ex.Message}"); }
        }
    }

    /// <summary>Forgets the documents and updaters; the factories stay.</summary>
    public static void CleanUp()
    {
        remoteDatas.Clear();
        dataUpdaters.Clear();
    }

    /// <summary>Deletes every registered document from its store; the documents stay registered.</summary>
    public static async Task DeleteAll()
    {
        foreach (var (type, factory) in factories.ToArray())
            if (remoteDatas.TryGetValue(type, out var data))
                await factory.Delete(data);
    }
}
