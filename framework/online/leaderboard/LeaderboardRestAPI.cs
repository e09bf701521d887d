using tevro.engine;

namespace tevro;

/// <summary>
/// The client of the leaderboard service: each operation is one request to the service's base address followed by
/// "/leaderboard/" and the action. Reads are GETs with a plain query and never fail: a failed one answers code -1.
/// Writes are POSTs of the enciphered form under <see cref="xxteakey"/>; a failed one is logged or dropped. Board ids
/// reach the service as "gameId:id". It keeps nothing but its address and key, and never retries.
/// </summary>
public static class LeaderboardRestAPI
{
    public const string kLoadCenterScores = "center";
    public const string kLoadTopScores = "top";
    public const string kLoadMoreScores = "more";
    public const string kLoadScores = "scores";
    public const string kLoadRangeScores = "range-scores";
    public const string kReportScoreV3 = "report-v3";
    public const string kReportScoresV3 = "reports-v3";
    public const string kUpdateData = "update";
    public const string kUpdateDatas = "update-datas";
    public const string kUpdateMeta = "update-meta";
    public const string kUpdateMetas = "update-metas";
    public const string kUpdateName = "update-name";
    public const string kUpdateNames = "update-names";
    public const string kRegister = "register";

    private sealed class State
    {
        public string? Url;
        public string Key = "";
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>The launch profile's service address followed by "/leaderboard/", as it was when first asked for.</summary>
    public static string url => Run.Url ??= ServiceUrl();

    /// <summary>Takes the address again, after the launch profile changed.</summary>
    public static void UpdateURL() => Run.Url = ServiceUrl();

    /// <summary>The request key of every write: a deployment setting, never one of the source's.</summary>
    public static string xxteakey
    {
        get => Run.Key;
        set => Run.Key = value ?? "";
    }

    private static string ServiceUrl() => (GlobalConfig.Ins?.LeaderboardURL ?? "") + "/leaderboard/";

    public static string GetRequestUrl(string action) => url + action;

    /// <summary>The id the service knows a board by: the game's id, ":", the board's own.</summary>
    public static string ToServerId(string leaderboardId) => (GlobalConfig.Ins?.gameId ?? "") + ":" + leaderboardId;

    private static string[] ToServerIds(IEnumerable<string> leaderboardIds) => leaderboardIds.Select(ToServerId).ToArray();

    public static Task<LeaderboardDataInternal> LoadCenterScores(string userId, string leaderboardId, int timeSpan, int timeForm, int maxRow) =>
        Read(kLoadCenterScores, "id", ToServerId(leaderboardId), "userId", userId, "timeSpan", timeSpan, "timeForm", timeForm, "maxRow", maxRow);

    public static Task<LeaderboardDataInternal> LoadTopScores(string userId, string leaderboardId, int timeSpan, int timeForm, int maxRow) =>
        Read(kLoadTopScores, "id", ToServerId(leaderboardId), "userId", userId, "timeSpan", timeSpan, "timeForm", timeForm, "maxRow", maxRow);

    public static Task<LeaderboardDataInternal> LoadMoreScore(string userId, ScorePageToken nextPageToken, int timeForm, int maxRow) =>
        Read(kLoadMoreScores, "id", ToServerId(nextPageToken.LeaderboardId), "userId", userId, "timeSpan", (int)nextPageToken.Timespan,
            "timeForm", timeForm, "fromRow", nextPageToken.MarkedRow, "maxRow", maxRow);

    public static Task<LeaderboardDataInternal> LoadScores(string leaderboardId, int timeSpan, int fromRow, int maxRow) =>
        Read(kLoadScores, "id", ToServerId(leaderboardId), "timeSpan", timeSpan, "fromRow", fromRow, "maxRow", maxRow);

    /// <summary>The rows whose score lies from <paramref name="minScore"/> to <paramref name="maxScore"/>; the user id is not sent.</summary>
    public static Task<LeaderboardDataInternal> LoadScoresByRange(string userId, string leaderboardId, ulong minScore, ulong maxScore, int fromRow, int maxRow) =>
        Read(kLoadRangeScores, "id", ToServerId(leaderboardId), "minScore", minScore, "maxScore", maxScore, "fromRow", fromRow, "maxRow", maxRow);

    public static Task ReportScoreAsync(string userId, string leaderboardId, ulong score, string? metadata, bool isOverride) =>
        Write(kReportScoreV3, logged: true, "id", ToServerId(leaderboardId), "score", score, "userId", userId, "metadata", metadata ?? "", "override", isOverride);

    public static Task ReportScoreAsync(string userId, IEnumerable<string> leaderboardIds, ulong score, string? metadata, bool isOverride) =>
        Write(kReportScoresV3, logged: false, "ids", ToServerIds(leaderboardIds), "score", score, "userId", userId, "metadata", metadata ?? "", "override", isOverride);

    public static Task UpdateDataAsync(string userId, string leaderboardId, string userName, string? metadata) =>
        Write(kUpdateData, logged: false, "id", ToServerId(leaderboardId), "userId", userId, "data", Data(userId, userName, metadata));

    public static Task UpdateDataAsync(string userId, IEnumerable<string> leaderboardIds, string userName, string? metadata) =>
        Write(kUpdateDatas, logged: false, "ids", ToServerIds(leaderboardIds), "userId", userId, "data", Data(userId, userName, metadata));

    public static Task UpdateMetadataAsync(string userId, string leaderboardId, string? metadata) =>
        Write(kUpdateMeta, logged: false, "id", ToServerId(leaderboardId), "userId", userId, "metadata", metadata);

    public static Task UpdateMetadataAsync(string userId, IEnumerable<string> leaderboardIds, string? metadata) =>
        Write(kUpdateMetas, logged: false, "ids", ToServerIds(leaderboardIds), "userId", userId, "metadata", metadata);

    public static Task UpdateNameAsync(string userId, string leaderboardId, string userName) =>
        Write(kUpdateName, logged: true, "id", ToServerId(leaderboardId), "userId", userId, "userName", userName);

    public static Task UpdateNameAsync(string userId, IEnumerable<string> leaderboardIds, string userName) =>
        Write(kUpdateNames, logged: true, "ids", ToServerIds(leaderboardIds), "userId", userId, "userName", userName);

    /// <summary>The service's answer to the game's registration; none when the request failed.</summary>
    public static async Task<GameIdResult?> RegisterGameID(string gameId, string applicationId)
    {
        try
        {
            return await RestAPI.POST<GameIdResult>(GetRequestUrl(kRegister), WebRequestBuilder.BuilFormWithEncryptByKey(xxteakey, "gameId", gameId, "appId", applicationId));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    // The row a data update carries: the player's name and metadata; its score and rank say nothing.
    private static string Data(string userId, string userName, string? metadata) =>
        RestAPI.Serialize(new LeaderboardScore(userId, userName, 0, metadata));

    private static async Task<LeaderboardDataInternal> Read(string action, params object?[] queries)
    {
        try
        {
            var reply = await RestAPI.GET<LeaderboardDataInternal>(GetRequestUrl(action), queries);
            if (reply is null) return LeaderboardDataInternal.Failed();
            // A reply is outside input: rows that are not rows go, so callers need not look twice.
            reply.scores = reply.scores?.Where(s => s is not null).ToList() ?? new();
            return reply;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return LeaderboardDataInternal.Failed();
        }
    }

    private static async Task Write(string action, bool logged, params object?[] pairs)
    {
        try { await RestAPI.POST(GetRequestUrl(action), WebRequestBuilder.BuilFormWithEncryptByKey(xxteakey, pairs)); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            if (logged) Log.Error(ex.Message);
        }
    }
}
