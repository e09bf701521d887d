namespace tevro.engine;

/// <summary>
/// The named sorting layers of a game, bottom first. A layer's value is the draw-list layer its drawers
/// and canvases draw on: "Default" is 0, the layers above it 1, 2, ... and those below it -1, -2, ...
/// So world drawers and canvases share one order: layer, then order within it, then depth.
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    private string[] _names = { DefaultName };
    private int _default;

    private SortingLayers() { }

    /// <summary>The layers of a game, made with only "Default" the first time they are asked for.</summary>
    public static SortingLayers For(Game game) => PerGame<SortingLayers>.Get(game, static _ => new SortingLayers());

    /// <summary>The layers of the running game; none without one.</summary>
    public static SortingLayers? Current => Game.Current is { } g ? For(g) : null;

    /// <summary>Bumped on every change, so holders of a layer name know to look it up again.</summary>
    public int Version { get; private set; }

    /// <summary>The names, bottom first.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Sets the layers, bottom first; "Default" must be among them, and no name twice.</summary>
    public void Define(params string[] bottomFirst)
    {
        ArgumentNullException.ThrowIfNull(bottomFirst);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in bottomFirst)
        {
            if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("SortingLayers: a layer needs a name", nameof(bottomFirst));
            if (!seen.Add(name)) throw new ArgumentException($"SortingLayers: '{name}' is named twice", nameof(bottomFirst));
        }
        var at = Array.IndexOf(bottomFirst, DefaultName);
        if (at < 0) throw new ArgumentException($"SortingLayers: the layers must include '{DefaultName}'", nameof(bottomFirst));
        if (bottomFirst.Length - at > DrawList.MaxSort || at > -DrawList.MinSort) throw new ArgumentException("SortingLayers: too many layers", nameof(bottomFirst));
        _names = (string[])bottomFirst.Clone();
        _default = at;
        Version++;
    }

    public bool TryGetValue(string name, out int value)
    {
        var at = Array.IndexOf(_names, name);
        value = at < 0 ? 0 : at - _default;
        return at >= 0;
    }

    /// <summary>The name of a layer value, or none when no named layer has it.</summary>
    public string? NameOf(int value)
    {
        var at = value + _default;
        return at >= 0 && at < _names.Length ? _names[at] : null;
    }
}

/// <summary>
/// A sorting layer given by name, looked up again only when the game's layers change. An unknown name
/// draws on "Default" and is reported once.
/// </summary>
internal struct SortingLayerName
{
    private string? _name;
    private int _value;
    private int _version;
    private Game? _game;

    public readonly string? Name => _name;

    public void Set(string? name)
    {
        _name = name;
        _game = null;
    }

    /// <summary>The layer value of the name, or <paramref name="fallback"/> when no name is set.</summary>
    public int Resolve(Game? game, int fallback)
    {
        if (_name is null || game is null) return fallback;
        var layers = SortingLayers.For(game);
        if (_game == game && _version == layers.Version) return _value;
        _game = game;
        _version = layers.Version;
        if (!layers.TryGetValue(_name, out _value))
            Log.Warning($"SortingLayers: no layer '{_name}'; drawing on '{SortingLayers.DefaultName}'");
        return _value;
    }
}
