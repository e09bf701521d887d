namespace tevro.engine;

/// <summary>A loaded set of root objects. The kept scene holds objects that survive loads.</summary>
public sealed class Scene
{
    private static int _nextHandle;

    internal Scene(Game game, string name, bool kept)
    {
        Game = game;
        Name = name;
        IsKept = kept;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsKept { get; }
    /// <summary>False while its builder runs and after it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }
    internal Game Game { get; }
    private readonly List<SceneObject> _roots = new();
    private bool _rootsLeft;

    /// <summary>Roots destroyed outside a frame leave together, when the list is next asked for.</summary>
    internal List<SceneObject> Roots
    {
        get
        {
            SweepRoots();
            return _roots;
        }
    }

    /// <summary>Takes out the roots that left; the game does it at the start of every frame, so none lingers.</summary>
    internal void SweepRoots()
    {
        if (!_rootsLeft) return;
        _rootsLeft = false;
        SceneObject.RemoveDetached(_roots);
    }

    /// <summary>A root marked as leaving is taken out on the next read of <see cref="Roots"/>.</summary>
    internal void RootLeavesLater() => _rootsLeft = true;

    /// <summary>Adds at the end without taking out those leaving first: they keep their places until then.</summary>
    internal void AddRoot(SceneObject root) => _roots.Add(root);
    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public override string ToString() => Name;
}
