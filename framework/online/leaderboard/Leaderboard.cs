using tevro.engine;

namespace tevro;

/// <summary>
/// One cached view of a board: its last reply, whether its first page is being asked for, where its next page
/// starts, and for a window around the player the rank that the last window that held the player gave.
/// </summary>
public sealed class LeaderboardData
{
    /// <summary>The player's rank from the last window load that found the player; kept when the data is dropped.</summary>
    public int lastRank;
    public bool requesting;
    public LeaderboardDataInternal? data;
    public ScorePageToken? prevPageToken;
    public ScorePageToken? nextPageToken;

    // The first-page request under way, for the loads that come while it is.
    internal Task? pending;

    public bool Exist => data is not null;
    public List<LeaderboardScore>? Scores => data?.scores;
    public LeaderboardScore? PlayerScore => data?.playerScore;
    public int MaxRange => data?.maxRange ?? -1;
}

/// <summary>
/// The game's leaderboards: top lists and score ranges paged 25 rows at a time, windows of up to 21 rows around the
/// player, the player's own row and last known rank, answered from caches of one entry per view. First loads of one
/// view share one request. Writes drop or patch what they change. The player is <see cref="UserData.UserId"/>.
/// Everything runs on the main thread; the caches belong to the running game.
/// </summary>
public static class Leaderboard
{
    public const int kMaxRow = 25;
    /// <summary>The largest window around the player; a larger one is cut to this.</summary>
    public const int kMaxCenterRow = 21;
    /// <summary>The window the player's own row is read from.</summary>
    public const int kMyScoreRow = 5;

    private static readonly LeaderboardTimespan[] Spans = [LeaderboardTimespan.Monthly, LeaderboardTimespan.Weekly, LeaderboardTimespan.AllTime];

    // Keyed by the view's id text itself: two boards never share an entry, as they could under a hash of it.
    private sealed class Caches
    {
        public readonly Dictionary<string, LeaderboardData> topLeaderboards = new(StringComparer.Ordinal);
        public readonly Dictionary<string, LeaderboardData> lastTopLeaderboards = new(StringComparer.Ordinal);
        public readonly Dictionary<string, LeaderboardData> centerLeaderboards = new(StringComparer.Ordinal);
        public readonly Dictionary<string, LeaderboardData> lastCenterLeaderboards = new(StringComparer.Ordinal);
        public readonly Dictionary<string, LeaderboardData> byRangeLeaderboards = new(StringComparer.Ordinal);
        public readonly List<int> maxCenterRowCacheds = new();
    }

    private static Caches Cached => GameServices.Current.GetOrAdd(static _ => new Caches());

    private static string UserId => UserData.UserId ?? "";

    /// <summary>The id of a top list (<paramref name="maxRow"/> 0) or of a window of that many rows.</summary>
    public static string ToId(string leaderboardId, LeaderboardTimespan timeSpan, int maxRow) => $"{leaderboardId}:{timeSpan}:{maxRow}";

    /// <summary>The id of a score-range list.</summary>
    public static string ToId(string leaderboardId, ulong minScore, ulong maxScore) => $"{leaderboardId}:{minScore}:{maxScore}";

    // Top lists

    /// <summary>The first page of the running period's top list: the cached list itself, which later pages extend; empty when the load failed.</summary>
    public static async Task<List<LeaderboardScore>> LoadTopScores(string leaderboardId, LeaderboardTimespan timeSpan) =>
        (await TopFirstPage(leaderboardId, timeSpan, LeaderboardTimeForm.Current)).Scores ?? new();

    public static async Task<List<LeaderboardScore>> LoadLastTopScores(string leaderboardId, LeaderboardTimespan timeSpan) =>
        (await TopFirstPage(leaderboardId, timeSpan, LeaderboardTimeForm.Last)).Scores ?? new();

    /// <summary>The running period's top-list entry itself, once its first page is loaded (or failed to).</summary>
    public static Task<LeaderboardData> GetLeaderboardAsync(string leaderboardId, LeaderboardTimespan timeSpan) =>
        TopFirstPage(leaderboardId, timeSpan, LeaderboardTimeForm.Current);

    /// <summary>The next page of the running period's top list, appended to the cached list; only the new rows come back.</summary>
    public static Task<List<LeaderboardScore>> LoadMoreScores(string leaderboardId, LeaderboardTimespan timeSpan) =>
        TopNextPage(leaderboardId, timeSpan, LeaderboardTimeForm.Current);

    public static Task<List<LeaderboardScore>> LoadMoreLastScores(string leaderboardId, LeaderboardTimespan timeSpan) =>
        TopNextPage(leaderboardId, timeSpan, LeaderboardTimeForm.Last);

    /// <summary>Whether the period's top list is cached whole.</summary>
    public static bool HasAllScores(string leaderboardId, LeaderboardTimespan timeSpan, LeaderboardTimeForm timeForm) =>
        TopCache(timeForm).TryGetValue(ToId(leaderboardId, timeSpan, 0), out var entry) && entry.Exist && entry.Scores!.Count >= entry.MaxRange;

    // Windows around the player and the player's own row

    /// <summary>The running period's window of min(maxRow, 21) rows around the player: the cached list itself; empty when the load failed.</summary>
    public static async Task<List<LeaderboardScore>> LoadCenterScores(string leaderboardId, LeaderboardTimespan timeSpan, int maxRow) =>
        (await Window(leaderboardId, timeSpan, LeaderboardTimeForm.Current, maxRow)).Scores ?? new();

    public static async Task<List<LeaderboardScore>> LoadLastCenterScores(string leaderboardId, LeaderboardTimespan timeSpan, int maxRow) =>
        (await Window(leaderboardId, timeSpan, LeaderboardTimeForm.Last, maxRow)).Scores ?? new();

    /// <summary>Whether the first window loaded holds the player's row for this board and span; asks nothing.</summary>
    public static bool HaveMyScore(string leaderboardId, LeaderboardTimespan timeSpan) => FirstWindow(Cached.centerLeaderboards, leaderboardId, timeSpan)?.PlayerScore is not null;

    public static bool HaveMyLastScore(string leaderboardId, LeaderboardTimespan timeSpan) => FirstWindow(Cached.lastCenterLeaderboards, leaderboardId, timeSpan)?.PlayerScore is not null;

    /// <summary>The player's row from the running period's 5-row window; none when the player has none.</summary>
    public static Task<LeaderboardScore?> LoadMyScore(string leaderboardId, LeaderboardTimespan timeSpan) => MyScore(leaderboardId, timeSpan, LeaderboardTimeForm.Current);

    public static Task<LeaderboardScore?> LoadMyLastScore(string leaderboardId, LeaderboardTimespan timeSpan) => MyScore(leaderboardId, timeSpan, LeaderboardTimeForm.Last);

    /// <summary>The player's rank from the last window that held the player; -1 before any window loaded. Asks nothing.</summary>
    public static int GetLastRank(string leaderboardId, LeaderboardTimespan timeSpan) => FirstWindow(Cached.centerLeaderboards, leaderboardId, timeSpan)?.lastRank ?? -1;

    // Score ranges

    /// <summary>The first page of the all-time rows whose score lies from minScore to maxScore: the cached list itself; empty when the load failed.</summary>
    public static async Task<List<LeaderboardScore>> LoadScoresByRange(string leaderboardId, ulong minScore, ulong maxScore)
    {
        var entry = await FirstLoad(Cached.byRangeLeaderboards, ToId(leaderboardId, minScore, maxScore), async entry =>
        {
            var reply = await LeaderboardRestAPI.LoadScoresByRange(UserId, leaderboardId, minScore, maxScore, 0, kMaxRow);
            if (reply.code != 0) return;
            reply.maxRange = RangeEnd(reply.scores.Count, reply.scores.Count);
            FindPlayerRow(reply);
            entry.data = reply;
            SetTokens(entry, leaderboardId, LeaderboardTimespan.AllTime);
        });
        return entry.Scores ?? new();
    }

    /// <summary>The next page of a score range, appended to the cached list; only the new rows come back.</summary>
    public static async Task<List<LeaderboardScore>> LoadMoreScoresByRange(string leaderboardId, ulong minScore, ulong maxScore)
    {
        if (!Cached.byRangeLeaderboards.TryGetValue(ToId(leaderboardId, minScore, maxScore), out var entry) || entry.data is not { } data) return new();
        if (data.maxRange > 0 && data.scores.Count >= data.maxRange) return new();
        var reply = await LeaderboardRestAPI.LoadScoresByRange(UserId, leaderboardId, minScore, maxScore, entry.nextPageToken!.MarkedRow, kMaxRow);
        if (!ReferenceEquals(entry.data, data)) return new();
        if (reply.code != 0)
        {
            data.maxRange = data.scores.Count;
            return new();
        }
        data.scores.AddRange(reply.scores);
        data.maxRange = RangeEnd(reply.scores.Count, data.scores.Count);
        entry.nextPageToken.MarkedRow += kMaxRow;
        AdoptPlayerRow(data, reply);
        return reply.scores;
    }

    /// <summary>Whether a score range is cached whole.</summary>
    public static bool HasAllScoresByRange(string leaderboardId, ulong minScore, ulong maxScore) =>
        Cached.byRangeLeaderboards.TryGetValue(ToId(leaderboardId, minScore, maxScore), out var entry)
        && entry.data is { maxRange: > 0 } data && data.scores.Count >= data.maxRange;

    /// <summary>Rows of the running period from a row on, as the service has them now; nothing is cached.</summary>
    public static async Task<List<LeaderboardScore>> LoadScores(string leaderboardId, LeaderboardTimespan timeSpan, int fromIndex, int limit)
    {
        var reply = await LeaderboardRestAPI.LoadScores(leaderboardId, (int)timeSpan, fromIndex, limit);
        return reply.code == 0 ? reply.scores : new();
    }

    // Cache control and writes

    /// <summary>Drops the cached rows of the board's top lists and windows, and every score range of every board.</summary>
    public static void RemoveAllCached(string leaderboardId)
    {
        var c = Cached;
        Drop(c.topLeaderboards, c.lastTopLeaderboards, leaderboardId, 0);
        foreach (var size in c.maxCenterRowCacheds) Drop(c.centerLeaderboards, c.lastCenterLeaderboards, leaderboardId, size);
        c.byRangeLeaderboards.Clear();
    }

    /// <summary>Drops the board's cached views and reports the score without waiting for it.</summary>
    public static void SubmitScore(string leaderboardId, ulong score, bool isOverride)
    {
        RemoveAllCached(leaderboardId);
        _ = LeaderboardRestAPI.ReportScoreAsync(UserId, leaderboardId, score, null, isOverride);
    }

    public static Task SubmitScoreAsync(string leaderboardId, ulong score, string? metadata, bool isOverride)
    {
        RemoveAllCached(leaderboardId);
        if (!string.IsNullOrEmpty(metadata)) PatchMyRows(row => row.UpdateMetadata(metadata));
        return LeaderboardRestAPI.ReportScoreAsync(UserId, leaderboardId, score, metadata, isOverride);
    }

    public static Task SubmitScoreAsync(IReadOnlyList<string> leaderboardIds, ulong score, string? metadata, bool isOverride)
    {
        foreach (var id in leaderboardIds) RemoveAllCached(id);
        if (!string.IsNullOrEmpty(metadata)) PatchMyRows(row => row.UpdateMetadata(metadata));
        return LeaderboardRestAPI.ReportScoreAsync(UserId, leaderboardIds, score, metadata, isOverride);
    }

    /// <summary>Sets the player's metadata and name on the cached rows and on the board; nothing at all without metadata.</summary>
    public static Task UpdateUserData(string leaderboardId, string? metadata)
    {
        if (!PatchData(metadata)) return Task.CompletedTask;
        return LeaderboardRestAPI.UpdateDataAsync(UserId, leaderboardId, UserData.UserName ?? "", metadata);
    }

    public static Task UpdateUserData(IReadOnlyList<string> leaderboardIds, string? metadata)
    {
        if (!PatchData(metadata)) return Task.CompletedTask;
        return LeaderboardRestAPI.UpdateDataAsync(UserId, leaderboardIds, UserData.UserName ?? "", metadata);
    }

    public static Task UpdateMetaData(string leaderboardId, string? metadata)
    {
        if (string.IsNullOrEmpty(metadata)) return Task.CompletedTask;
        PatchMyRows(row => row.UpdateMetadata(metadata));
        return LeaderboardRestAPI.UpdateMetadataAsync(UserId, leaderboardId, metadata);
    }

    public static Task UpdateMetaData(IReadOnlyList<string> leaderboardIds, string? metadata)
    {
        if (string.IsNullOrEmpty(metadata)) return Task.CompletedTask;
        PatchMyRows(row => row.UpdateMetadata(metadata));
        return LeaderboardRestAPI.UpdateMetadataAsync(UserId, leaderboardIds, metadata);
    }

    /// <summary>The metadata object written as JSON (its public fields and read-write properties), then set as the text form does.</summary>
    public static Task UpdateMetaData<T>(string leaderboardId, T metadata) => UpdateMetaData(leaderboardId, MetadataText(metadata));

    public static Task UpdateMetaData<T>(IReadOnlyList<string> leaderboardIds, T metadata) => UpdateMetaData(leaderboardIds, MetadataText(metadata));

    /// <summary>Sets the player's current name on the cached rows and on the board.</summary>
    public static Task UpdateName(string leaderboardId)
    {
        var name = UserData.UserName ?? "";
        PatchMyRows(row => row.UpdateUserName(name));
        return LeaderboardRestAPI.UpdateNameAsync(UserId, leaderboardId, name);
    }

    public static Task UpdateName(IReadOnlyList<string> leaderboardIds)
    {
        var name = UserData.UserName ?? "";
        PatchMyRows(row => row.UpdateUserName(name));
        return LeaderboardRestAPI.UpdateNameAsync(UserId, leaderboardIds, name);
    }

    // Loads

    private static Dictionary<string, LeaderboardData> TopCache(LeaderboardTimeForm form) =>
        form == LeaderboardTimeForm.Current ? Cached.topLeaderboards : Cached.lastTopLeaderboards;

    private static Dictionary<string, LeaderboardData> WindowCache(LeaderboardTimeForm form) =>
        form == LeaderboardTimeForm.Current ? Cached.centerLeaderboards : Cached.lastCenterLeaderboards;

    /// <summary>
    /// The entry of a view, loaded: from the cache when it holds data; after the request under way when one is;
    /// otherwise after a request of its own. Either way a load that fails leaves the entry without data.
    /// </summary>
    private static async Task<LeaderboardData> FirstLoad(Dictionary<string, LeaderboardData> cache, string key, Func<LeaderboardData, Task> request)
    {
        if (!cache.TryGetValue(key, out var entry)) cache[key] = entry = new LeaderboardData();
        if (entry.Exist) return entry;
        if (entry.requesting && entry.pending is { } pending)
        {
            await pending;
            return entry;
        }
        entry.pending = Requesting(entry, request);
        await entry.pending;
        return entry;
    }

    private static async Task Requesting(LeaderboardData entry, Func<LeaderboardData, Task> request)
    {
        entry.requesting = true;
        try { await request(entry); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Exception(ex, "Leaderboard - a load failed");
        }
        finally
        {
            entry.requesting = false;
            entry.pending = null;
        }
    }

    private static Task<LeaderboardData> TopFirstPage(string leaderboardId, LeaderboardTimespan timeSpan, LeaderboardTimeForm timeForm) =>
        FirstLoad(TopCache(timeForm), ToId(leaderboardId, timeSpan, 0), async entry =>
        {
            var reply = await LeaderboardRestAPI.LoadTopScores(UserId, leaderboardId, (int)timeSpan, (int)timeForm, kMaxRow);
            if (reply.code != 0) return;
            FindPlayerRow(reply);
            entry.data = reply;
            SetTokens(entry, leaderboardId, timeSpan);
        });

    private static async Task<List<LeaderboardScore>> TopNextPage(string leaderboardId, LeaderboardTimespan timeSpan, LeaderboardTimeForm timeForm)
    {
        if (!TopCache(timeForm).TryGetValue(ToId(leaderboardId, timeSpan, 0), out var entry) || entry.data is not { } data) return new();
        if (data.scores.Count >= data.maxRange) return new();
        var reply = await LeaderboardRestAPI.LoadMoreScore(UserId, entry.nextPageToken!, (int)timeForm, kMaxRow);
        // A removal while the page was asked for took the list it was meant for.
        if (!ReferenceEquals(entry.data, data)) return new();
        if (reply.code != 0)
        {
            data.maxRange = data.scores.Count;
            return new();
        }
        data.scores.AddRange(reply.scores);
        data.maxRange = reply.maxRange;
        entry.nextPageToken!.MarkedRow += kMaxRow;
        AdoptPlayerRow(data, reply);
        return reply.scores;
    }

    private static Task<LeaderboardData> Window(string leaderboardId, LeaderboardTimespan timeSpan, LeaderboardTimeForm timeForm, int maxRow)
    {
        var size = Math.Min(maxRow, kMaxCenterRow);
        return FirstLoad(WindowCache(timeForm), ToId(leaderboardId, timeSpan, size), async entry =>
        {
            var reply = await LeaderboardRestAPI.LoadCenterScores(UserId, leaderboardId, (int)timeSpan, (int)timeForm, size);
            if (reply.code != 0 || reply.scores.Count == 0) return;
            reply.playerScore = MyRow(reply.scores);
            entry.data = reply;
            if (reply.playerScore is { } mine) entry.lastRank = mine.rank;
            if (!Cached.maxCenterRowCacheds.Contains(size)) Cached.maxCenterRowCacheds.Add(size);
        });
    }

    private static async Task<LeaderboardScore?> MyScore(string leaderboardId, LeaderboardTimespan timeSpan, LeaderboardTimeForm timeForm)
    {
        if (WindowCache(timeForm).TryGetValue(ToId(leaderboardId, timeSpan, kMyScoreRow), out var cached) && cached.PlayerScore is { } mine) return mine;
        return (await Window(leaderboardId, timeSpan, timeForm, kMyScoreRow)).PlayerScore;
    }

    private static LeaderboardData? FirstWindow(Dictionary<string, LeaderboardData> cache, string leaderboardId, LeaderboardTimespan timeSpan) =>
        Cached.maxCenterRowCacheds is [var first, ..] && cache.TryGetValue(ToId(leaderboardId, timeSpan, first), out var entry) ? entry : null;

    // Rows

    // The player's row is the one in the list, so that a change to it shows in the list too.
    private static LeaderboardScore? MyRow(List<LeaderboardScore> rows)
    {
        var me = UserId;
        return rows.Find(r => r.userId == me);
    }

    private static void FindPlayerRow(LeaderboardDataInternal reply)
    {
        if (reply.playerScore is not null) reply.playerScore = MyRow(reply.scores);
    }

    private static void AdoptPlayerRow(LeaderboardDataInternal data, LeaderboardDataInternal page)
    {
        if (page.playerScore is not null && data.playerScore is null) data.playerScore = MyRow(data.scores);
    }

    // A full page may have more behind it; a short one is the end.
    private static int RangeEnd(int pageRows, int cachedRows) => pageRows == kMaxRow ? -1 : cachedRows;

    private static void SetTokens(LeaderboardData entry, string leaderboardId, LeaderboardTimespan timeSpan)
    {
        entry.prevPageToken = new ScorePageToken(leaderboardId, timeSpan, PageDirection.Backward) { MarkedRow = kMaxRow };
        entry.nextPageToken = new ScorePageToken(leaderboardId, timeSpan, PageDirection.Forward) { MarkedRow = kMaxRow };
    }

    private static void Drop(Dictionary<string, LeaderboardData> current, Dictionary<string, LeaderboardData> last, string leaderboardId, int maxRow)
    {
        foreach (var cache in new[] { current, last })
            foreach (var span in Spans)
                if (cache.TryGetValue(ToId(leaderboardId, span, maxRow), out var entry)) entry.data = null;
    }

    /// <summary>Applies a change to the player's row in every loaded entry of the running period's top lists and windows.</summary>
    private static void PatchMyRows(Action<LeaderboardScore> change)
    {
        foreach (var cache in new[] { Cached.topLeaderboards, Cached.centerLeaderboards })
            foreach (var entry in cache.Values)
                if (entry.PlayerScore is { } mine) change(mine);
    }

    private static bool PatchData(string? metadata)
    {
        if (string.IsNullOrEmpty(metadata)) return false;
        var name = UserData.UserName ?? "";
        PatchMyRows(row => row.UpdateMetadata(metadata));
        PatchMyRows(row => row.UpdateUserName(name));
        return true;
    }

    private static string MetadataText<T>(T metadata)
    {
        if (metadata is null) throw new ArgumentNullException(null, "Metadata object must be not null");
        return RestAPI.Serialize(metadata);
    }
}
