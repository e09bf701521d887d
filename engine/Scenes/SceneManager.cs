namespace tevro.engine;

/// <summary>Scenes are built by code registered by name; loading one replaces the last, except kept objects.</summary>
public sealed class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private readonly Game _game;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly Queue<(string name, bool additive)> _asked = new();
    private bool _loading;

    internal SceneManager(Game game)
    {
        _game = game;
        Kept = new Scene(game, "KeptAcrossLoads", kept: true) { IsLoaded = true };
        var first = new Scene(game, "Untitled", kept: false) { IsLoaded = true };
        _loaded.Add(first);
        Active = first;
    }

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        lock (Builders) Builders[name] = builder;
    }

    public static bool IsRegistered(string name) { lock (Builders) return Builders.ContainsKey(name); }

    /// <summary>The names of every registered scene, in ordinal order.</summary>
    public static IReadOnlyList<string> RegisteredNames
    {
        get { lock (Builders) return Builders.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    public Scene Active { get; private set; }
    public Scene Kept { get; }
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Every loaded scene, the kept one last: the order finds search in.</summary>
    public IEnumerable<Scene> All => _loaded.Append(Kept);

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Builds a scene now. Asked for from a builder or a loaded handler, it follows once the current
    /// load has finished, and null is returned.
    /// </summary>
    public Scene? Load(string name, bool additive = false)
    {
        Action<Scene>? builder;
        lock (Builders) Builders.TryGetValue(name, out builder);
        if (builder is null)
        {
            Log.Error($"SceneManager: no scene named '{name}' is registered");
            return null;
        }
        if (_loading)
        {
            _asked.Enqueue((name, additive));
            return null;
        }
        _loading = true;
        Scene next;
        try { next = Build(name, additive, builder); }
        finally { _loading = false; }
        while (_asked.TryDequeue(out var asked)) Load(asked.name, asked.additive);
        return next;
    }

    private Scene Build(string name, bool additive, Action<Scene> builder)
    {
        if (!additive)
        {
            foreach (var scene in _loaded.ToArray()) Unload(scene, keepOneLoaded: false);
        }
        var next = new Scene(_game, name, kept: false);
        _loaded.Add(next);
        var previous = Active;
        Active = next;
        try { builder(next); }
        catch (Exception ex) { Log.Exception(ex, $"SceneManager: building '{name}' failed"); }
        next.IsLoaded = true;
        if (additive) Active = previous.IsLoaded ? previous : next;
        foreach (var root in next.Roots.ToArray())
            if (root.ActiveInHierarchy) root.Activated();
        try { SceneLoaded?.Invoke(next); }
        catch (Exception ex) { Log.Exception(ex, "SceneManager: a scene-loaded handler failed"); }
        return next;
    }

    /// <summary>Loads in a later frame; the operation completes once the scene is built.</summary>
    public SceneLoadOperation LoadAsync(string name, bool additive = false)
    {
        var op = new SceneLoadOperation(name, additive);
        _pending.Add(op);
        return op;
    }

    public void Unload(Scene scene) => Unload(scene, keepOneLoaded: true);

    private void Unload(Scene scene, bool keepOneLoaded)
    {
        if (scene.IsKept || !_loaded.Contains(scene)) return;
        DestroyRoots(scene);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (Active == scene && keepOneLoaded)
        {
            if (_loaded.Count == 0) _loaded.Add(new Scene(_game, "Untitled", kept: false) { IsLoaded = true });
            Active = _loaded[^1];
        }
    }

    internal void RunPendingLoads()
    {
        if (_pending.Count == 0) return;
        var ops = _pending.ToArray();
        _pending.Clear();
        foreach (var op in ops)
        {
            op.Scene = Load(op.SceneName, op.Additive);
            op.Finish();
        }
    }

    internal void UnloadAll()
    {
        foreach (var scene in _loaded.ToArray()) Unload(scene, keepOneLoaded: false);
        DestroyRoots(Kept);
    }

    // An OnDestroy may make objects in the scene going away (a lazily made singleton); they go with it.
    private static void DestroyRoots(Scene scene)
    {
        for (var pass = 0; scene.Roots.Count > 0; pass++)
        {
            if (pass == 16)
            {
                Log.Warning($"SceneManager: objects kept being made while '{scene.Name}' was torn down; {scene.Roots.Count} left");
                return;
            }
            foreach (var root in scene.Roots.ToArray()) SceneObject.DestroyImmediate(root);
        }
    }
}
