using System.Diagnostics.CodeAnalysis;
using tevro.engine;

namespace tevro;

/// <summary>
/// Base of scene-component singletons reached through <see cref="Ins"/>. Hooks: Awake is the
/// component's own (subclasses call the base first), Start adopts this component when no instance
/// is live, OnDestroy marks the type as quitting so that <see cref="Ins"/> creates nothing more.
/// </summary>
public abstract class SingletonComponent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> : Component where T : Component
{
    // The instance belongs to its game: each new game is a new run.
    private sealed class Slot
    {
        public T? Instance;
        public bool Quitting;
    }

    private static Slot? SlotOf(Game? game) => game?.Services.GetOrAdd(static _ => new Slot());

    /// <summary>The live instance, found in the loaded scenes or made on the spot; none once one has been destroyed. Main thread only.</summary>
    public static T? Ins
    {
        get
        {
            var game = Game.Current;
            if (SlotOf(game) is not { } slot) return null;
            if (slot.Instance is { IsAlive: true } live) return live;
            if (slot.Quitting) return null;
            slot.Instance = game!.FindFirst<T>();
            // A new component wakes inside AddComponent and may read Ins there; it then finds itself.
            slot.Instance ??= (T)new SceneObject("(Singleton) " + FullName).AddComponent(typeof(T));
            if (slot.Instance.SceneObject.Parent is null) slot.Instance.SceneObject.KeepAcrossLoads();
            return slot.Instance;
        }
    }

    private static string FullName =>
        typeof(T).Namespace is { Length: > 0 } ns ? ns + "." + typeof(T).Name : typeof(T).Name;

    protected override void Start()
    {
        var slot = SlotOf(Game.Current)!;
        if (slot.Instance is { IsAlive: true }) return;
        slot.Instance = GetComponent<T>();
        if (slot.Instance is not null && SceneObject.Parent is null) SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroy()
    {
        if (SlotOf(Game.Current) is { } slot) slot.Quitting = true;
    }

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
