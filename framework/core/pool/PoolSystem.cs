using tevro.engine;

namespace tevro;

/// <summary>
/// Keeps, per template, inactive copies made in batches and hands them out again, so that copies are made
/// rarely and never destroyed during play. A copy its user deactivated is taken back the next time its
/// pool has no free copy. Hooks: those of the singleton base.
/// </summary>
public partial class PoolSystem : SingletonComponent<PoolSystem>
{
    private static int sizePreload = 5;

    /// <summary>Templates registered under a key, and templates loaded from a resource path (a miss is kept as none).</summary>
    public static Dictionary<string, SceneObject?> cachedObjects => Run.CachedObjects;

    /// <summary>The template of every copy handed out and not yet returned, by the copy's identity.</summary>
    public static Dictionary<int, SceneObject> templateObjectMaps => Run.TemplateObjectMaps;

    // The instance the pools were made on; release and clean-up never make one.
    private static PoolSystem? _used
    {
        get => Run.Used;
        set => Run.Used = value;
    }

    // Templates and copies belong to one game.
    private sealed class Registry
    {
        public readonly Dictionary<string, SceneObject?> CachedObjects = new(StringComparer.Ordinal);
        public readonly Dictionary<int, SceneObject> TemplateObjectMaps = new();
        public PoolSystem? Used;
    }

    private static Registry Run => GameServices.Current.GetOrAdd(static _ => new Registry());

    /// <summary>Hides new copies in an editor's hierarchy view; without an editor it changes nothing.</summary>
    public bool hideObjectsInHierarchy;

    private readonly Dictionary<int, Pool> pools = new();
    private readonly Dictionary<int, SceneObject> containers = new();

    private static PoolSystem? Live => _used is { IsAlive: true } ? _used : null;

    private static PoolSystem? Available()
    {
        var ins = Ins;
        if (ins is not null) _used = ins;
        return ins;
    }

    /// <summary>Registers a template under a key, replacing another one registered there.</summary>
    public static void SetObject(string key, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (cachedObjects.TryGetValue(key, out var held) && ReferenceEquals(held, template)) return;
        cachedObjects[key] = template;
    }

    /// <summary>A copy of the template registered under the key, else of the template at the resource path equal to the key.</summary>
    public static SceneObject? RequireObject(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (cachedObjects.TryGetValue(key, out var template)) return RequireObject(template, sizePreload);
        var copy = RequireObjectFromPath(key);
        if (copy is null) Log.Error($"Call SetObject first to make pool for key '{key}'");
        return copy;
    }

    /// <summary>A copy of the template at the resource path, loaded once and kept under the path; a path that failed keeps failing.</summary>
    public static SceneObject? RequireObjectFromPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!cachedObjects.TryGetValue(path, out var template))
        {
            template = Templates.Get(path);
            if (template is null) Log.Error($"PoolSystem: no template at resource path '{path}'; place the template in the resource folder");
            cachedObjects[path] = template;
        }
        return template is null ? null : RequireObject(template, sizePreload);
    }

    public static SceneObject? RequireObject(SceneObject? template) => RequireObject(template, sizePreload);

    /// <summary>A copy of the template, made in batches of <paramref name="preloadCount"/> when the pool has no free copy; none without a template.</summary>
    public static SceneObject? RequireObject(SceneObject? template, int preloadCount)
    {
        if (template is not { IsAlive: true }) return null;
        return Available()?.Take(template, preloadCount);
    }

    public static T? RequireObject<T>(T template) where T : Component => RequireObject(template, sizePreload);

    public static T? RequireObject<T>(T template, int preloadCount) where T : Component =>
        template is null ? null : RequireObject(template.SceneObject, preloadCount)?.GetComponent<T>();

    public static T? RequireObject<T>(SceneObject template) where T : class => RequireObject(template, sizePreload)?.GetComponent<T>();

    /// <summary>Hands a copy back to its pool; a copy that was not handed out is warned about and left alone.</summary>
    public static void ReturnObject(SceneObject? copy)
    {
        if (copy is null) return;
        if (!templateObjectMaps.TryGetValue(copy.InstanceId, out var template))
        {
            Log.Warning($"PoolSystem: '{copy.Name}' is not among the copies handed out");
            return;
        }
        var system = Available();
        if (system is null) return;
        if (system.pools.TryGetValue(template.InstanceId, out var pool)) pool.Return(copy);
        else Log.Warning($"Object with Id: {template.InstanceId} does not have pool");
        templateObjectMaps.Remove(copy.InstanceId);
    }

    public static void ReturnObject(Component? copy) => ReturnObject(copy?.SceneObject);

    /// <summary>Destroys the template's pool and all its copies, free ones first; the empty holder stays for a later pool.</summary>
    public static void ReleasePool(SceneObject? template)
    {
        if (template is null || Live is not { } system) return;
        if (!system.pools.Remove(template.InstanceId, out var pool)) return;
        foreach (var copy in pool.freeObjects.Concat(pool.requiredObjects).ToArray())
        {
            templateObjectMaps.Remove(copy.InstanceId);
            pool.CleanUp(copy);
        }
        pool.freeObjects.Clear();
        pool.requiredObjects.Clear();
    }

    public static void ReleasePool(Component? template) => ReleasePool(template?.SceneObject);

    /// <summary>Takes back deactivated copies, then destroys every free copy of every pool; copies in use stay.</summary>
    public static void Cleanup()
    {
        if (Live is not { } system) return;
        foreach (var id in system.containers.Keys)
        {
            if (!system.pools.TryGetValue(id, out var pool)) continue;
            pool.Reclaim();
            foreach (var copy in pool.freeObjects)
            {
                templateObjectMaps.Remove(copy.InstanceId);
                pool.CleanUp(copy);
            }
            pool.freeObjects.Clear();
        }
    }

    /// <summary>The pool of a template, none before its first copy was asked for.</summary>
    public Pool? PoolOf(SceneObject template) => pools.GetValueOrDefault(template.InstanceId);

    private SceneObject? Take(SceneObject template, int preloadCount)
    {
        var id = template.InstanceId;
        if (!pools.TryGetValue(id, out var pool))
        {
            pool = template.Transform is RectLayout ? new LayoutRectPool(template) : new Pool(template);
            pools[id] = pool;
        }
        if (pool.freeObjects.Count == 0) pool.Reclaim();
        var copy = pool.TakeFree();
        if (copy is null)
        {
            Preload(pool, Math.Max(1, preloadCount));
            copy = pool.TakeFree();
            if (copy is null) return null;
        }
        copy.SetActive(true);
        pool.requiredObjects.Add(copy);
        templateObjectMaps[copy.InstanceId] = template;
        return copy;
    }

    private void Preload(Pool pool, int size)
    {
        if (!containers.TryGetValue(pool.instanceId, out var holder) || !holder.IsAlive)
        {
            holder = new SceneObject(pool.source.Name + "s", SceneObject);
            containers[pool.instanceId] = holder;
        }
        pool.container = holder;
        holder.Transform.Position = Pool.s_initPosition;
        for (var i = 0; i < size; i++)
        {
            var copy = SceneObject.Instantiate(pool.source, holder);
            copy.Transform.Position = Pool.s_initPosition;
            copy.Transform.Rotation = 0;
            copy.SetActive(false);
            pool.AddNewObject(copy);
        }
    }
}
