namespace tevro;

/// <summary>
/// Scoped notification registry owned by the announcing object. Per text scope it keeps observers
/// and handlers; the empty scope is the unscoped channel. An observer is told at most once per
/// notification; a handler runs once per occurrence of its scope. Main thread only.
/// </summary>
public class ObserverProvider<T> where T : IObservable
{
    private static readonly string[] Unscoped = { "" };

    private readonly Dictionary<string, List<IObserver>> observerMaps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<T>>> handlerMaps = new(StringComparer.Ordinal);

    public void Subscribe(IObserver observer, params string[] scopes) => Subscribe(observer, false, scopes);

    /// <summary>Adds the observer under each scope; <paramref name="first"/> puts a new entry in front (an existing one stays where it is).</summary>
    public void Subscribe(IObserver observer, bool first, params string[] scopes)
    {
        ArgumentNullException.ThrowIfNull(observer);
        foreach (var scope in Visited(scopes))
        {
            var list = Observers(scope);
            if (list.Contains(observer)) continue;
            if (first) list.Insert(0, observer);
            else list.Add(observer);
        }
    }

    public void Subcribe(string scope, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var list = Handlers(scope);
        if (!list.Contains(handler)) list.Add(handler);
    }

    /// <summary>Removes the observer from every scope.</summary>
    public void Unsubscribe(IObserver observer)
    {
        foreach (var list in observerMaps.Values) list.Remove(observer);
    }

    public void Unsubscribe(string scope, Action<T> handler) => Handlers(scope).Remove(handler);

    /// <summary>
    /// Tells the observers, then the handlers, of each scope in order. Each scope's lists are copied
    /// when its turn comes, so parties may join or leave from inside a notification. An exception
    /// from a party ends the notification and reaches the caller.
    /// </summary>
    public void Notify(T data, params string[] scopes)
    {
        scopes ??= Array.Empty<string>();
        var visited = Visited(scopes);
        // One scope's copy holds each observer once; only several scopes need to remember who was told.
        HashSet<IObserver>? told = visited.Length > 1 ? new() : null;
        foreach (var scope in visited)
        {
            var observers = Observers(scope);
            if (observers.Count > 0)
            {
                foreach (var observer in observers.ToArray())
                {
                    if (told is not null && told.Contains(observer)) continue;
                    observer.OnNotify(data, scopes);
                    told?.Add(observer);
                }
            }
            var handlers = Handlers(scope);
            if (handlers.Count > 0)
                foreach (var handler in handlers.ToArray()) handler(data);
        }
    }

    private static string[] Visited(string[]? scopes) => scopes is { Length: > 0 } ? scopes : Unscoped;

    private List<IObserver> Observers(string scope)
    {
        if (!observerMaps.TryGetValue(scope, out var list)) observerMaps[scope] = list = new();
        return list;
    }

    private List<Action<T>> Handlers(string scope)
    {
        if (!handlerMaps.TryGetValue(scope, out var list)) handlerMaps[scope] = list = new();
        return list;
    }
}
