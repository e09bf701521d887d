namespace tevro.engine;

/// <summary>The record of what one layout controller drives, so that it can let go of it all at once.</summary>
public sealed class DrivenTracker : ICopyOnInstantiate
{
    // Per rect, as a controller placed again without measuring again drives the same rects once more.
    private readonly Dictionary<RectLayout, DrivenProperties> _entries = new(ReferenceEqualityComparer.Instance);

    public void Add(RectLayout rect, DrivenProperties props)
    {
        _entries[rect] = _entries.GetValueOrDefault(rect) | props;
        rect.Driven |= props;
    }

    public void Clear()
    {
        foreach (var (rect, props) in _entries) rect.Driven &= ~props;
        _entries.Clear();
    }

    object ICopyOnInstantiate.CopyForInstance(Func<object, object> remap) => new DrivenTracker();
}
