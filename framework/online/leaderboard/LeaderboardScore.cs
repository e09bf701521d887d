using tevro.engine;

namespace tevro;

/// <summary>How long a board's ranking runs; the service gets the number.</summary>
public enum LeaderboardTimespan { Monthly = 1, Weekly = 2, AllTime = 3 }

/// <summary>Which period of a span: the running one or the one before it.</summary>
public enum LeaderboardTimeForm { Current = 0, Last = 1 }

public enum PageDirection { Forward = 1, Backward = 2 }

/// <summary>Where the next page of one top or score-range list starts.</summary>
public sealed class ScorePageToken(string leaderboardId, LeaderboardTimespan timespan, PageDirection direction)
{
    private readonly string leaderboardId = leaderboardId;
    private readonly LeaderboardTimespan timespan = timespan;
    private readonly PageDirection direction = direction;

    /// <summary>The board's own id, without the game's prefix.</summary>
    public string LeaderboardId => leaderboardId;
    public LeaderboardTimespan Timespan => timespan;
    public PageDirection Direction => direction;
    /// <summary>The row at which the next page starts.</summary>
    public int MarkedRow { get; set; }
}

/// <summary>
/// One row of a board. Its five fields are its JSON form; the score is unsigned 64-bit and never passes through a
/// floating-point number. The metadata is the game's own JSON object, read once into the type asked for.
/// </summary>
public sealed class LeaderboardScore
{
    public string userId = "";
    public string userName = "";
    public ulong value;
    public int rank = -1;
    public string metadata = "";

    private object? metaObject;
    private bool metaRead;

    public LeaderboardScore() { }

    public LeaderboardScore(string userId, string userName, ulong value, string? metadata)
    {
        this.userId = userId ?? "";
        this.userName = userName ?? "";
        this.value = value;
        this.metadata = metadata ?? "";
    }

    public string UserId => userId;
    public string UserName => userName;
    public ulong Value => value;
    public int Rank => rank;
    public string Metadata => metadata;

    public void UpdateRank(int rank) => this.rank = rank;
    public void UpdateUserName(string userName) => this.userName = userName ?? "";

    public void UpdateMetadata(string metadata)
    {
        this.metadata = metadata ?? "";
        metaObject = null;
        metaRead = false;
    }

    /// <summary>
    /// The metadata read into a <typeparamref name="T"/>, kept until the metadata changes; none when there is none or
    /// it cannot be read (another player's row is outside input).
    /// </summary>
    public T? GetMetaObject<T>()
    {
        if (metaRead) return metaObject is T kept ? kept : default;
        metaRead = true;
        if (metadata.Length == 0) return default;
        try { metaObject = RestJson.Read<T>(metadata); }
        catch (Newtonsoft.Json.JsonException ex)
        {
            Log.Error($"Leaderboard - the metadata of {userId} cannot be read: {ex.Message}");
        }
        return metaObject is T read ? read : default;
    }

    public override string ToString() => $"{rank}:{userId}:{value}";
}

/// <summary>The reply of every read: code 0 for success, the rows in the service's order, the asking player's row, and where paging ends (-1: not said).</summary>
public sealed class LeaderboardDataInternal
{
    public int code;
    public List<LeaderboardScore> scores = new();
    public LeaderboardScore? playerScore;
    public int maxRange = -1;

    /// <summary>What a read answers when its request failed.</summary>
    public static LeaderboardDataInternal Failed() => new() { code = -1 };
}

/// <summary>The reply of a game's registration.</summary>
public sealed class GameIdResult
{
    public int code;
    public string appId = "";
}
