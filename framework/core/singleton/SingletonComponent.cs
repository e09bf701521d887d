using tevro.engine;

namespace tevro;

/// <summary>
/// Base of scene-component singletons reached through <see cref="Ins"/>. Hooks: Awake is the
/// component's own (subclasses call the base first), Start adopts this component when no instance
/// is live, OnDestroy marks the type as quitting so that <see cref="Ins"/> creates nothing more.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : Component
{
    private static T? _instance;
    private static bool applicationIsQuitting;

    // Statics outlive a game; each new game is a new run.
    static SingletonComponent() => Game.Created += _ =>
    {
        _instance = null;
        applicationIsQuitting = false;
    };

    /// <summary>The live instance, found in the loaded scenes or made on the spot; none once one has been destroyed. Main thread only.</summary>
    public static T? Ins
    {
        get
        {
            if (_instance is { IsAlive: true }) return _instance;
            if (applicationIsQuitting) return null;
            var game = Game.Current;
            if (game is null) return null;
            _instance = game.FindFirst<T>();
            // A new component wakes inside AddComponent and may read Ins there; it then finds itself.
            _instance ??= (T)new SceneObject("(Singleton) " + FullName).AddComponent(typeof(T));
            if (_instance.SceneObject.Parent is null) _instance.SceneObject.KeepAcrossLoads();
            return _instance;
        }
    }

    private static string FullName =>
        typeof(T).Namespace is { Length: > 0 } ns ? ns + "." + typeof(T).Name : typeof(T).Name;

    protected override void Start()
    {
        if (_instance is { IsAlive: true }) return;
        _instance = GetComponent<T>();
        if (_instance is not null && SceneObject.Parent is null) SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroy() => applicationIsQuitting = true;

    /// <summary>
    /// For services that must last the whole run: when this component is (or becomes) the instance,
    /// its object is lifted to the root and kept across loads, so no scene unload can end the service
    /// and, through the quitting flag, stop the type for good. Call from Awake.
    /// </summary>
    protected bool AdoptForWholeRun()
    {
        if (!ReferenceEquals(Ins, this)) return false;
        if (SceneObject.Parent is not null)
        {
            SceneObject.SetParent(null);
            SceneObject.KeepAcrossLoads();
        }
        return true;
    }
}
