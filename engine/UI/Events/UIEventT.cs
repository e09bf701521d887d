/*
 * Holds callbacks that take one value and raises them in the order added, logging one that throws
 * so the rest still run; copying yields a separate list.
 */
namespace tevro.engine;

/// <summary>A list of listeners taking one value.</summary>
public class UIEvent<T> : ICopyOnInstantiate
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // The array is a snapshot: a listener may add or remove listeners while running, and the
        // change counts from the next raise.
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex, "UIEvent: a listener failed"); }
        }
    }

    object ICopyOnInstantiate.CopyForInstance(Func<object, object> remap)
    {
        var copy = new UIEvent<T>();
        // Remap rebinds only instance methods of components or scene objects that have a copy.
        foreach (var l in _listeners) copy._listeners.Add(UIEventCopy.Remap(l, remap));
        return copy;
    }
}
