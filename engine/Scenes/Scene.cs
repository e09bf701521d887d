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
    /// <summary>Roots that leave are closed up together, when the list is next read.</summary>
    internal SceneObjectList Roots { get; } = new();
    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public override string ToString() => Name;
}
