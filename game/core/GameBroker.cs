using tevro;
using tevro.engine;

/// <summary>
/// Announces changes of the game core by scope ("LevelUp" when a level loads and after a truck
/// purchase); every notification carries the game core, found in the scene on first use. Nothing is
/// announced while there is no game core.
/// </summary>
public sealed class GameBroker : SingletonComponent<GameBroker>
{
    public const string kLevelUp = "LevelUp";

    private GameManager? _gameManager;
    private readonly ObserverProvider<GameManager> _observers = new();

    /// <summary>The game core, looked up once it is there and kept while it lives.</summary>
    private GameManager? GameManager
    {
        get
        {
            if (_gameManager is { IsAlive: true }) return _gameManager;
            _gameManager = Game.Current?.FindFirst<GameManager>();
            return _gameManager;
        }
    }

    public static void Notify(params string[] scopes)
    {
        if (Ins is { } broker && broker.GameManager is { } core) broker._observers.Notify(core, scopes);
    }

    /// <summary>Registers the observer; when the game core is there, tells it at once.</summary>
    public static void Subscribe(IObserver observer, params string[] scopes)
    {
        if (Ins is not { } broker) return;
        broker._observers.Subscribe(observer, scopes);
        if (broker.GameManager is { } core) observer.OnNotify(core, scopes);
    }

    /// <summary>Registers a handler for one scope; with <paramref name="notifyInstant"/> and a game core, calls it at once.</summary>
    public static void Subscribe(string scope, Action<GameManager> handler, bool notifyInstant)
    {
        if (Ins is not { } broker) return;
        broker._observers.Subcribe(scope, handler);
        if (notifyInstant && broker.GameManager is { } core) handler(core);
    }

    /// <summary>Removes the observer; nothing when the broker is gone or was never made.</summary>
    public static void Unsubscribe(IObserver observer) => Live()?._observers.Unsubscribe(observer);

    public static void Unsubscribe(string scope, Action<GameManager> handler) => Live()?._observers.Unsubscribe(scope, handler);

    // Finds the broker without making one.
    private static GameBroker? Live() => Game.Current?.FindFirst<GameBroker>();
}
