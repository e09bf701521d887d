namespace tevro.engine;

/// <summary>The layout roots marked for rebuild in one game, rebuilt in the layout phase.</summary>
internal sealed class LayoutQueue
{
    // Rebuilding can mark more roots (a fitter resizing a group); those get further rounds, then wait a frame.
    private const int MaxRounds = 4;

    private readonly HashSet<RectLayout> _marked = new();
    private readonly List<(int depth, RectLayout rect)> _batch = new();

    public int Count => _marked.Count;

    public void Enqueue(RectLayout root) => _marked.Add(root);

    public void RunPending()
    {
        for (var round = 0; round < MaxRounds && _marked.Count > 0; round++)
        {
            _batch.Clear();
            foreach (var r in _marked) _batch.Add((Depth(r), r));
            _marked.Clear();
            _batch.Sort((a, b) => a.depth.CompareTo(b.depth));
            foreach (var (_, rect) in _batch)
                if (rect.SceneObject is { IsAlive: true } o && o.ActiveInHierarchy && o.Transform == rect)
                    LayoutRebuilder.Rebuild(rect);
        }
        _batch.Clear();
    }

    private static int Depth(RectLayout r)
    {
        var d = 0;
        for (var o = r.SceneObject.Parent; o is not null; o = o.Parent) d++;
        return d;
    }
}
