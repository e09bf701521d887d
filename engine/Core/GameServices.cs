namespace tevro.engine;

/// <summary>
/// The services of one game, one per type: the program registers the platform's at start, a test
/// registers doubles on its own game, and the static entry points read through here. Everything in
/// it goes with its game, so the next game starts afresh. Any thread may look a service up.
/// </summary>
public sealed class GameServices : IDisposable
{
    private readonly Game _game;
    private readonly object _gate = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<Type, Func<Game, object>> _factories = new();
    // Made here, so disposed here; a service handed in belongs to whoever made it.
    private readonly List<IDisposable> _made = new();
    // Changes on every replacement or removal, so the last lookup of each type can be trusted without the lock.
    private int _version;

    private sealed class Found<T>(GameServices owner, int version, T value) where T : class
    {
        public static Found<T>? Last;
        public readonly GameServices Owner = owner;
        public readonly int Version = version;
        public readonly T Value = value;
    }

    internal GameServices(Game game) => _game = game;

    /// <summary>The services of the running game; fails when no game runs.</summary>
    public static GameServices Current =>
        Game.Current?.Services ?? throw new InvalidOperationException("Game services: no game is running");

    /// <summary>Puts a service in place of the one of its type.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_gate)
        {
            _factories.Remove(typeof(T));
            _services[typeof(T)] = service;
            _version++;
        }
    }

    /// <summary>Registers how to make a service on first use; made once, disposed with the game.</summary>
    public void SetFactory<T>(Func<Game, T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (_gate)
        {
            _services.Remove(typeof(T));
            _factories[typeof(T)] = make;
            _version++;
        }
    }

    /// <summary>The registered service; fails with the type's name when none is.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"Game services: no {typeof(T).Name} is registered; the program or the test registers it on the game");

    /// <summary>The registered service, or none.</summary>
    public T? Find<T>() where T : class
    {
        if (Found<T>.Last is { } last && ReferenceEquals(last.Owner, this) && last.Version == Volatile.Read(ref _version)) return last.Value;
        lock (_gate)
        {
            if (_services.TryGetValue(typeof(T), out var service)) return Remember((T)service);
            return _factories.Remove(typeof(T), out var make) ? Keep((T)make(_game)) : null;
        }
    }

    /// <summary>The service of the type, made on first use; for state that lives as long as its game.</summary>
    public T GetOrAdd<T>(Func<Game, T> make) where T : class
    {
        if (Find<T>() is { } found) return found;
        lock (_gate) return Find<T>() ?? Keep(make(_game));
    }

    public bool Remove<T>() where T : class
    {
        lock (_gate)
        {
            _version++;
            return _services.Remove(typeof(T)) | _factories.Remove(typeof(T));
        }
    }

    private T Keep<T>(T made) where T : class
    {
        _services[typeof(T)] = made;
        if (made is IDisposable disposable) _made.Add(disposable);
        return Remember(made);
    }

    private T Remember<T>(T service) where T : class
    {
        Found<T>.Last = new Found<T>(this, _version, service);
        return service;
    }

    public void Dispose()
    {
        IDisposable[] made;
        lock (_gate)
        {
            made = _made.ToArray();
            _version++;
            _made.Clear();
            _services.Clear();
            _factories.Clear();
        }
        for (var i = made.Length - 1; i >= 0; i--)
        {
            try { made[i].Dispose(); }
            catch (Exception ex) { Log.Exception(ex, "Game services: a service failed to close"); }
        }
    }
}
