using System.Collections;
using System.Reflection;

namespace tevro.engine;

/// <summary>
/// Base of everything attached to a scene object. Hooks run in this order: Awake (first time the
/// object is active), OnEnable, Start (before the first Update), Update, LateUpdate, OnDisable,
/// OnDestroy; application pause, focus and quit reach every enabled component on an active object.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool IsOn;         // OnEnable ran without a matching OnDisable
    internal RosterPlaces Rosters;
    internal bool Started;
    internal bool Destroyed;
    internal bool DestroyPending;
    internal bool Dying;        // its OnDisable and OnDestroy are running
    internal HookMask Hooks;
    internal List<object>? Scheduled;   // its routines and delayed calls that have not ended

    protected Component() => Hooks = HookMask.For(GetType());

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>False once destroyed; a destroyed component must not be used.</summary>
    public bool IsAlive => !Destroyed && SceneObject is { IsAlive: true };

    /// <summary>Destroyed, or about to be at the end of this frame (itself or its object).</summary>
    public bool IsDying => Destroyed || DestroyPending || Dying || SceneObject is null || SceneObject.IsDying;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsOn;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed || SceneObject is null || !Awoken) return;
            if (value && !Dying && SceneObject.CanRun) SceneObject.Game?.EnableComponent(this);
            else if (!value && IsOn) SceneObject.Game?.DisableComponent(this);
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The frame calls hooks through these so subclasses anywhere override plain protected members.
    internal void Call(Hook hook, bool arg)
    {
        switch (hook)
        {
            case Hook.Awake: Awake(); break;
            case Hook.OnEnable: OnEnable(); break;
            case Hook.Start: Start(); break;
            case Hook.Update: Update(); break;
            case Hook.LateUpdate: LateUpdate(); break;
            case Hook.OnDisable: OnDisable(); break;
            case Hook.OnDestroy: OnDestroy(); break;
            case Hook.Pause: OnApplicationPause(arg); break;
            case Hook.Focus: OnApplicationFocus(arg); break;
            case Hook.Quit: OnApplicationQuit(); break;
        }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine; its first step runs now. It stops when this component is destroyed or its object deactivated.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var game = SceneObject?.Game;
        if (game is null || !IsAlive || Dying || !SceneObject!.CanRun)
        {
            Log.Warning($"{GetType().Name}: routine not started because the object is inactive");
            return Routine.Finished;
        }
        return game.Scheduler.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scheduler.StopAll(this);

    internal void Owns(object scheduled) => (Scheduled ??= new List<object>(2)).Add(scheduled);

    /// <summary>Field-by-field copy for cloning; lifecycle state is reset by the caller.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetLifecycle()
    {
        Awoken = IsOn = Started = Destroyed = DestroyPending = Dying = false;
        Rosters = default;
        Scheduled = null;
    }

    public override string ToString() => $"{SceneObject?.Name ?? "?"} ({GetType().Name})";
}

internal enum Hook { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy, Pause, Focus, Quit }

/// <summary>Which per-frame hooks a component type overrides, so the frame can skip the rest.</summary>
internal readonly struct HookMask
{
    private static readonly Dictionary<Type, HookMask> Cache = new();
    public readonly bool Update;
    public readonly bool LateUpdate;
    public readonly bool Draws;
    public readonly bool FixedStep;

    private HookMask(Type type)
    {
        Update = Overrides(type, "Update");
        LateUpdate = Overrides(type, "LateUpdate");
        Draws = typeof(Drawer).IsAssignableFrom(type);
        FixedStep = typeof(IFixedStep).IsAssignableFrom(type);
    }

    public static HookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = new HookMask(type);
            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
