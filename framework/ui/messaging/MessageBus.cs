using tevro.engine;

namespace tevro;

/// <summary>
/// The UI kit's message bus, as small as the boot and navigation need: messages sent on a named channel
/// reach that channel's listeners, messages sent without a name reach the listeners of their type, and
/// every message reaches the listeners of all messages. A listener is removed with the callback it was
/// added with. Main thread only; a failing listener is logged and the others still hear the message.
/// </summary>
public static class MessageBus
{
    private readonly record struct Listener(Delegate Key, Action<Message> Call);

    // Listeners belong to one game; a new game starts with none.
    private sealed class Listeners
    {
        public readonly Dictionary<string, List<Listener>> Named = new(StringComparer.Ordinal);
        public readonly Dictionary<Type, List<Listener>> Typed = new();
        public readonly List<Listener> Every = new();
    }

    private static Listeners Run => GameServices.Current.GetOrAdd(static _ => new Listeners());
    private static Dictionary<string, List<Listener>> Named => Run.Named;
    private static Dictionary<Type, List<Listener>> Typed => Run.Typed;
    private static List<Listener> Every => Run.Every;

    // Game events travel through the kit, so the kit's navigation and a kit button's events meet the bus's listeners.
    private static UIKit? _bridged;

    /// <summary>Listens on a channel to messages of type <typeparamref name="T"/>; others on the channel pass by.</summary>
    public static void AddListener<T>(string name, Action<T> listener) where T : Message
    {
        Bridge();
        Add(Named, name, Wrap(listener));
    }

    public static void RemoveListener<T>(string name, Action<T> listener) where T : Message => Remove(Named, name, listener);

    /// <summary>Listens to messages of type <typeparamref name="T"/> sent without a channel name.</summary>
    public static void AddListener<T>(Action<T> listener) where T : Message => Add(Typed, typeof(T), Wrap(listener));

    public static void RemoveListener<T>(Action<T> listener) where T : Message => Remove(Typed, typeof(T), listener);

    /// <summary>Listens to every message, named or not.</summary>
    public static void AddAllListener(Action<Message> listener)
    {
        Bridge();
        Every.Add(new Listener(listener, listener));
    }

    public static void RemoveAllListener(Action<Message> listener) => Every.RemoveAll(l => l.Key.Equals(listener));

    /// <summary>Sends a message on a named channel.</summary>
    public static void Send(string name, Message message)
    {
        ArgumentNullException.ThrowIfNull(name);
        message.EventName = name;
        Deliver(Named.TryGetValue(name, out var list) ? list : null, message);
    }

    /// <summary>Sends a message to the listeners of its type.</summary>
    public static void Send(Message message)
    {
        message.EventName = null;
        Deliver(Typed.TryGetValue(message.GetType(), out var list) ? list : null, message);
    }

    /// <summary>Sends the game event of that name; navigation listens for these.</summary>
    public static void SendGameEvent(string name)
    {
        Bridge();
        if (_bridged is { } kit && !string.IsNullOrEmpty(name)) kit.SendGameEvent(name);
        else DeliverGameEvent(name);
    }

    private static void DeliverGameEvent(string name) => Send(name, new Message { IsGameEvent = true });

    private static void Bridge()
    {
        if (Game.Current is not { } game) return;
        var kit = UIKit.For(game);
        if (ReferenceEquals(kit, _bridged)) return;
        _bridged = kit;
        kit.GameEventSent += DeliverGameEvent;
    }

    internal static void Clear()
    {
        _bridged = null;
        Named.Clear();
        Typed.Clear();
        Every.Clear();
    }

    private static Listener Wrap<T>(Action<T> listener) where T : Message =>
        new(listener, m => { if (m is T t) listener(t); });

    private static void Add<TKey>(Dictionary<TKey, List<Listener>> map, TKey key, Listener listener) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Listener>();
        list.Add(listener);
    }

    private static void Remove<TKey>(Dictionary<TKey, List<Listener>> map, TKey key, Delegate listener) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) return;
        var i = list.FindIndex(l => l.Key.Equals(listener));
        if (i >= 0) list.RemoveAt(i);
        if (list.Count == 0) map.Remove(key);
    }

    private static void Deliver(List<Listener>? list, Message message)
    {
        // Copies: a listener may add or remove listeners while the message travels.
        if (list is { Count: > 0 }) Call(list.ToArray(), message);
        if (Every.Count > 0) Call(Every.ToArray(), message);
    }

    private static void Call(Listener[] listeners, Message message)
    {
        foreach (var l in listeners)
        {
            try { l.Call(message); }
            catch (Exception ex) { Log.Exception(ex, $"MessageBus: a listener of '{message.EventName ?? message.GetType().Name}' failed"); }
        }
    }
}
