using tevro.engine;

namespace tevro;

/// <summary>
/// The promotion of the studio's other games. Once started it waits for the cloud backend, fetches the list of
/// games from the game service, begins pre-caching their pictures and tells the panels the fetch has ended. Pictures
/// come from memory, from the 7-day file cache or by download (<see cref="IGPResourceManager"/>).
/// </summary>
public static class IGP
{
    private sealed class State
    {
        public IReadOnlyList<IGPGameInfo>? List;
        public bool Fetching;
        public Action OnFetchDone = Nothing;
        public readonly Dictionary<string, Picture> Images = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Picture> Icons = new(StringComparer.Ordinal);
        public Task PreCaching = Task.CompletedTask;
        public Task Fetch = Task.CompletedTask;
    }

    private static readonly Action Nothing = static () => { };

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>The fetched list, in the service's order; none until a fetch succeeds.</summary>
    public static IReadOnlyList<IGPGameInfo>? GameSelectionInfos => Run.List;

    /// <summary>True from <see cref="Init"/> until the fetch has ended.</summary>
    public static bool Fetching => Run.Fetching;

    /// <summary>Whether there are two games to show.</summary>
    public static bool HaveGameSelection => GameSelectionInfos is { Count: >= 2 };

    /// <summary>Raised once per fetch, when it has ended, whether it succeeded or not.</summary>
    public static event Action OnFetchDone
    {
        add => Run.OnFetchDone += value;
        remove => Run.OnFetchDone = (Run.OnFetchDone - value) ?? Nothing;
    }

    /// <summary>How many handlers wait for the end of a fetch.</summary>
    internal static int FetchDoneHandlers => Run.OnFetchDone.GetInvocationList().Count(static d => !Equals(d, Nothing));

    /// <summary>Large pictures loaded in this run, by game id.</summary>
    public static IReadOnlyDictionary<string, Picture> imageCacheds => Run.Images;
    /// <summary>Icons loaded in this run, by game id.</summary>
    public static IReadOnlyDictionary<string, Picture> iconCacheds => Run.Icons;

    /// <summary>The last fetch and the pre-caching it began; what a caller that must see them end waits on.</summary>
    public static Task LastFetch => Run.Fetch;
    public static Task PreCaching => Run.PreCaching;

    /// <summary>Starts a fetch once the cloud backend is up; each call starts one more.</summary>
    public static void Init()
    {
        var run = Run;
        run.Fetching = true;
        if (FirebaseManager.Initialized)
        {
            run.Fetch = Fetch(run);
            return;
        }
        Action? started = null;
        started = () =>
        {
            FirebaseManager.onInitialized = (FirebaseManager.onInitialized - started) ?? Nothing;
            run.Fetch = Fetch(run);
        };
        FirebaseManager.onInitialized += started;
    }

    public static Task<T> Get<T>(string path) => GameServiceAPI.Get<T>("/igp/" + path);

    private static async Task Fetch(State run)
    {
        try
        {
            var reply = await Get<IGPGameInfos>("game-selections");
            // Entries that are not games go; the games keep the service's order.
            run.List = reply.data?.Where(static g => g is not null).ToList();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error(ex.Message);
        }
        run.PreCaching = PreCache(run.List);
        run.Fetching = false;
        run.OnFetchDone();
    }

    // One game at a time, its two pictures together; a game whose large picture is cached is skipped.
    private static async Task PreCache(IReadOnlyList<IGPGameInfo>? games)
    {
        if (games is null) return;
        foreach (var game in games)
        {
            if (IGPResourceManager.IsAvailableCached(game, IGPResourceManager.Image)) continue;
            await Task.WhenAll(IGPResourceManager.LoadTextureAsync(game, IGPResourceManager.Image),
                IGPResourceManager.LoadTextureAsync(game, IGPResourceManager.Icon));
        }
    }

    public static Task<Picture?> GetGameImageAsync(IGPGameInfo game) => FromMemory(Run.Images, game, IGPResourceManager.Image);

    public static Task<Picture?> GetGameIconAsync(IGPGameInfo game) => FromMemory(Run.Icons, game, IGPResourceManager.Icon);

    private static async Task<Picture?> FromMemory(Dictionary<string, Picture> cache, IGPGameInfo game, string type)
    {
        if (cache.TryGetValue(game.Id, out var kept)) return kept;
        var loaded = await IGPResourceManager.LoadTextureAsync(game, type);
        if (loaded is not null) cache[game.Id] = loaded;
        return loaded;
    }

    /// <summary>
    /// Opens the game's store page: the https page of its package, never a "market" address, which a desktop has
    /// nothing to open with. A game without a package name opens nothing.
    /// </summary>
    public static bool OpenStore(IGPGameInfo game)
    {
        if (string.IsNullOrEmpty(game.Identifier)) return false;
        return ApplicationExt.OpenStore(game.Identifier);
    }
}
