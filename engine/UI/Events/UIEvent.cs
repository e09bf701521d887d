namespace tevro.engine;

/// <summary>
/// A list of listeners that widgets raise (clicks, value changes). A copied object gets its own list; listeners
/// that are methods of components inside the copied tree are pointed at the copies.
/// </summary>
public class UIEvent : ICopyOnInstantiate
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, "UIEvent: a listener failed"); }
        }
    }

    object ICopyOnInstantiate.CopyForInstance(Func<object, object> remap)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners) copy._listeners.Add(UIEventCopy.Remap(l, remap));
        return copy;
    }
}

internal static class UIEventCopy
{
    /// <summary>A listener bound to a copied component is rebound to the copy; any other listener is kept.</summary>
    public static TDelegate Remap<TDelegate>(TDelegate listener, Func<object, object> remap) where TDelegate : Delegate
    {
        if (listener.Target is not (Component or SceneObject) || listener.Method.IsStatic) return listener;
        var target = remap(listener.Target);
        if (ReferenceEquals(target, listener.Target)) return listener;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), target, listener.Method);
    }
}
