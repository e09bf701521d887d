namespace tevro;

/// <summary>The authored navigations: each a named list of steps that send game events of the UI kit.</summary>
public class NavigationAsset : SingletonScriptObject<NavigationAsset>
{
    public List<NavigationData> navigationDatas = new();

    public NavigationData? FindNavigationData(int id) => navigationDatas.Find(n => n is not null && n.id == id);

    private void Init() => navigationDatas ??= new();
}

/// <summary>One navigation: its steps, played in list order.</summary>
[Serializable]
public class NavigationData : BaseData
{
    public List<NavigationPath> paths = new();

    public NavigationData() { }
    public NavigationData(string name) : base(name) { }
}

/// <summary>One step: a game event, sent after a delay in seconds of game time (0 or less: one frame).</summary>
[Serializable]
public class NavigationPath : BaseData
{
    /// <summary>The id of a game event of <see cref="GameDefinitionAsset.events"/>.</summary>
    public int gameEventId;
    public float delayTime;

    public NavigationPath() { }
    public NavigationPath(string name) : base(name) { }
}

/// <summary>What authoring tools and scene builders use to name the game events that listeners answer to.</summary>
public static class GameEventAuthoring
{
    /// <summary>
    /// The game event of that exact name, appended to the list with a fresh id when there is none. Ids drawn here
    /// are 1 or more and unused by any other event of the list: 0 and below mean none to a listener.
    /// </summary>
    public static GameEvent FindOrCreate(GameDefinitionAsset asset, string name)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentException.ThrowIfNullOrEmpty(name);
        asset.events ??= new();
        if (asset.events.Find(e => e is not null && e.name == name) is { } found) return found;
        var used = asset.events.Where(e => e is not null).Select(e => e.id).ToHashSet();
        int id;
        do id = tevro.engine.GameRandom.Range(1, NewId.Max + 1);
        while (used.Contains(id));
        var created = new GameEvent(name) { id = id };
        asset.events.Add(created);
        return created;
    }
}
