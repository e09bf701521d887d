namespace tevro.engine;

/// <summary>Where a system plugs into the frame.</summary>
public enum FramePhase { Input, Physics, Tweens, Layout, Draw }

public sealed class GameOptions
{
    public IClock? Clock { get; init; }
    /// <summary>Persistent data folder; default a per-user folder.</summary>
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
}

/// <summary>
/// Owns the clock, scenes and the frame loop. One frame: input, main-thread queue, scene loads,
/// physics, start and update, routines and delayed calls, tweens, late update, layout,
/// end-of-frame work, destruction, then drawing.
/// </summary>
public sealed class Game : IDisposable
{
    [ThreadStatic] private static Game? _threadCurrent;
    private static Game? _current;

    // Components that are on, in the order they came on (hooks are broadcast so); those with work each frame are
    // also on the roster of that work.
    private readonly ComponentRoster _on = new(ComponentRoster.Kind.On);
    private readonly ComponentRoster _updating = new(ComponentRoster.Kind.Update);
    private readonly ComponentRoster _lateUpdating = new(ComponentRoster.Kind.LateUpdate);
    private readonly ComponentRoster _drawers = new(ComponentRoster.Kind.Drawer);
    private readonly ComponentRoster _fixedSteppers = new(ComponentRoster.Kind.FixedStep);
    // Each of these gathers the next batch while the one swapped out of it is worked through.
    private List<Component> _pendingStart = new(), _startBatch = new();
    private List<object> _pendingDestroy = new(), _destroyBatch = new();
    private readonly Dictionary<FramePhase, List<(int order, Action run)>> _systems = new();
    // What each phase runs, copied on change so a frame runs them without allocating.
    private readonly Dictionary<FramePhase, Action[]> _systemRuns = new();
    private readonly SynchronizationContext? _previousContext;
    private Component[] _buffer = new Component[64];
    private bool _disposed;

    /// <summary>Raised when a game is made; state of one game belongs in <see cref="Services"/> instead.</summary>
    public static event Action<Game>? Created;

    /// <summary>The game of this process (tests make one at a time).</summary>
    public static Game? Current => _current;

    public Game(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Services = new GameServices(this);
        Clock = options.Clock ?? new SystemClock();
        Time = new FrameTime(Clock);
        DataFolder = options.DataFolder ?? DefaultDataFolder();
        if (engine.DataFolder.WriteProblem(DataFolder) is { } problem)
        {
            CanSave = false;
            SaveProblem = $"the data folder {DataFolder} cannot be written ({problem})";
            Log.Error($"Game: the data folder {DataFolder} cannot be written ({problem}); the game plays on without saving");
        }
        if (options.Seed is { } seed) GameRandom.Seed(seed);
        MainThread = new MainThreadQueue(Environment.CurrentManagedThreadId);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        Scheduler = new Scheduler(Time);
        Preferences = new PreferenceStore(System.IO.Path.Combine(DataFolder, "preferences.json"), readOnly: !CanSave);
        _current = this;
        _threadCurrent = this;
        Scenes = new SceneManager(this);
        // Input comes in before anything reads it; the draw list is rebuilt before other drawing adds to it.
        AddSystem(FramePhase.Input, Input.BeginFrame, int.MinValue);
        AddSystem(FramePhase.Draw, () => DrawList.Rebuild(this), int.MinValue);
        Created?.Invoke(this);
    }

    public static string DefaultDataFolder() =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "tevro");

    /// <summary>The services of this game, registered by the program or a test; they go with the game.</summary>
    public GameServices Services { get; }
    public IClock Clock { get; }
    public FrameTime Time { get; }
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }
    public MainThreadQueue MainThread { get; }
    public PreferenceStore Preferences { get; }
    public ScreenState Screen { get; } = new();
    /// <summary>Pointer and typed text of this frame; the host feeds it before the frame.</summary>
    public InputState Input { get; } = new();
    /// <summary>What this frame draws; the host renders it after the frame.</summary>
    public DrawList DrawList { get; } = new();
    public string DataFolder { get; }
    /// <summary>False when the data folder cannot be written: the game reads what is there and saves nothing.</summary>
    public bool CanSave { get; } = true;
    /// <summary>Why the data folder cannot be written; none when it can.</summary>
    public string? SaveProblem { get; }

    public bool InFrame { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool IsQuitting { get; private set; }
    // Asked for from a signal handler's thread too; the frame loop reads it.
    private volatile bool _quitRequested;
    public bool QuitRequested { get => _quitRequested; private set => _quitRequested = value; }
    private int _exitCode;
    /// <summary>The process exit code the run asked for (0 unless a quit asked for another); readable from any thread.</summary>
    public int ExitCode => Volatile.Read(ref _exitCode);
    public int TargetFrameRate { get; set; } = -1;
    public bool InternetReachable { get; set; } = true;
    public int ActiveComponentCount => _on.Count;
    /// <summary>The drawers that are on, in the order they were turned on; holes are null.</summary>
    internal List<Component?> ActiveDrawers => _drawers.Items;
    /// <summary>The components with a fixed step that are on, in the order they were turned on; holes are null.</summary>
    internal List<Component?> ActiveFixedSteppers => _fixedSteppers.Items;

    /// <summary>Adds work to a phase of every frame; lower order runs first, equal orders in the order added.</summary>
    public void AddSystem(FramePhase phase, Action run, int order = 0)
    {
        if (!_systems.TryGetValue(phase, out var list)) _systems[phase] = list = new();
        var at = list.FindIndex(s => s.order > order);
        list.Insert(at < 0 ? list.Count : at, (order, run));
        _systemRuns[phase] = list.Select(s => s.run).ToArray();
    }

    public void RemoveSystem(FramePhase phase, Action run)
    {
        if (!_systems.TryGetValue(phase, out var list)) return;
        list.RemoveAll(s => s.run == run);
        _systemRuns[phase] = list.Select(s => s.run).ToArray();
    }

    /// <summary>Advances a fake clock by <paramref name="dt"/> seconds and runs one frame.</summary>
    public void Step(double dt = 1.0 / 60.0)
    {
        if (Clock is not FakeClock fake) throw new InvalidOperationException("Step needs a FakeClock; call Frame with a real clock");
        fake.Advance(dt);
        Frame();
    }

    public void Step(int frames, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs one frame with the time the clock reports.</summary>
    public void Frame()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Game));
        InFrame = true;
        try
        {
            Time.BeginFrame();
            RunSystems(FramePhase.Input);
            MainThread.Drain();
            Scenes.RunPendingLoads();
            RunSystems(FramePhase.Physics);
            RunStarts();
            RunUpdates(late: false);
            Scheduler.RunDue();
            RunSystems(FramePhase.Tweens);
            RunUpdates(late: true);
            RunSystems(FramePhase.Layout);
            Scheduler.RunEndOfFrame();
            Preferences.Save();
            RunDestroys();
            RunSystems(FramePhase.Draw);
        }
        finally { InFrame = false; }
    }

    private void RunSystems(FramePhase phase)
    {
        if (!_systemRuns.TryGetValue(phase, out var runs)) return;
        foreach (var run in runs)
        {
            try { run(); }
            catch (Exception ex) { Log.Exception(ex, $"Game: {phase} system failed"); }
        }
    }

    private void RunStarts()
    {
        // Components enabled while others start are started in the same pass.
        for (var guard = 0; _pendingStart.Count > 0 && guard < 16; guard++)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            foreach (var c in _startBatch)
            {
                if (c.Started || !c.IsOn) continue;
                c.Started = true;
                Invoke(c, Hook.Start);
            }
            _startBatch.Clear();
        }
    }

    private void RunUpdates(bool late)
    {
        if (!late)
        {
            _on.CloseHoles();
            _updating.CloseHoles();
            _lateUpdating.CloseHoles();
            _drawers.CloseHoles();
            _fixedSteppers.CloseHoles();
        }
        // Those turned on by an update wait for the next frame.
        var items = (late ? _lateUpdating : _updating).Items;
        var count = items.Count;
        if (_buffer.Length < count) _buffer = new Component[Math.Max(count, _buffer.Length * 2)];
        items.CopyTo(_buffer);
        for (var i = 0; i < count; i++)
        {
            var c = _buffer[i];
            _buffer[i] = null!;
            if (c is null || !c.IsOn || !c.Started) continue;
            Invoke(c, late ? Hook.LateUpdate : Hook.Update);
        }
    }

    private void RunDestroys()
    {
        for (var guard = 0; _pendingDestroy.Count > 0 && guard < 16; guard++)
        {
            (_destroyBatch, _pendingDestroy) = (_pendingDestroy, _destroyBatch);
            foreach (var item in _destroyBatch)
            {
                if (item is SceneObject o) SceneObject.DestroyImmediate(o);
                else if (item is Component c) SceneObject.DestroyImmediate(c);
            }
            _destroyBatch.Clear();
        }
    }

    internal void QueueDestroy(object item) => _pendingDestroy.Add(item);

    /// <summary>Wakes a component on an active object and turns it on when enabled.</summary>
    internal void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, Hook.Awake);
        }
        if (c.Enabled && !c.IsOn && !c.Destroyed && !c.Dying && c.SceneObject.CanRun) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.IsOn) return;
        c.IsOn = true;
        (c.SceneObject.Transform as RectLayout)?.InvalidateDrawBounds();
        _on.Add(c);
        if (c.Hooks.Update) _updating.Add(c);
        if (c.Hooks.LateUpdate) _lateUpdating.Add(c);
        if (c.Hooks.Draws) _drawers.Add(c);
        if (c.Hooks.FixedStep) _fixedSteppers.Add(c);
        if (!c.Started) _pendingStart.Add(c);
        Invoke(c, Hook.OnEnable);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.IsOn) return;
        c.IsOn = false;
        (c.SceneObject.Transform as RectLayout)?.InvalidateDrawBounds();
        _on.Remove(c);
        _updating.Remove(c);
        _lateUpdating.Remove(c);
        _drawers.Remove(c);
        _fixedSteppers.Remove(c);
        Invoke(c, Hook.OnDisable);
    }

    /// <summary>Calls a hook; an exception is logged and the frame goes on.</summary>
    internal void Invoke(Component c, Hook hook, bool arg = false)
    {
        try { c.Call(hook, arg); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{hook} ({c.SceneObject?.Name})"); }
    }

    /// <summary>The first component of a type on an active object across the loaded scenes, kept objects last.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.All)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.All)
            foreach (var root in scene.Roots)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var scene in Scenes.All)
            foreach (var root in scene.Roots)
                if (FindActive(root, name) is { } o) return o;
        return null;
    }

    private static SceneObject? FindActive(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Name == name) return node;
        foreach (var c in node.ChildList)
            if (FindActive(c, name) is { } o) return o;
        return null;
    }

    // ---- application events

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(Hook.Pause, paused);
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Broadcast(Hook.Focus, focused);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Asks the loop to end the run with a process exit code; the first code asked for stands. Safe from any thread.</summary>
    public void RequestQuit(int exitCode)
    {
        Interlocked.CompareExchange(ref _exitCode, exitCode, 0);
        QuitRequested = true;
    }

    /// <summary>Runs the quit hooks once, saves preferences, then tears the scenes down.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        QuitRequested = true;
        Broadcast(Hook.Quit, false);
        Preferences.Save();
        Scenes.UnloadAll();
        Scheduler.Clear();
    }

    private void Broadcast(Hook hook, bool arg)
    {
        foreach (var c in _on.Items.ToArray())
            if (c is { IsOn: true }) Invoke(c, hook, arg);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (!IsQuitting) Quit();
        _disposed = true;
        Services.Dispose();
        if (_current == this) _current = null;
        if (_threadCurrent == this) _threadCurrent = null;
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
