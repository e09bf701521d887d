using System.Data.Common;

namespace tevro.backend;

/// <summary>One row of a board as the game reads it; rank counts from 1.</summary>
public sealed record ScoreRow(string UserId, string UserName, ulong Value, int Rank, string Metadata);

/// <summary>Rows of a board, the asking player's own row (wherever it stands) and how many rows the asked list holds.</summary>
public sealed record BoardPage(List<ScoreRow> Scores, ScoreRow? Player, int MaxRange)
{
    public static BoardPage Empty => new([], null, 0);
}

/// <summary>
/// The leaderboards over the store. Rows rank by score, highest first; equal scores by the time the score was set,
/// earlier first, then by user id, so two reads always agree. A rank is 1 + the rows ahead: two counts on the rank
/// index (higher scores; equal scores set earlier), so it costs the rows ahead, as does a page at an offset, and the
/// size of a list is a count of the whole period. A read is two statements (the player's standing, the page) and
/// sees one state of the data.
/// </summary>
public sealed class LeaderboardStore(IStore store, TimeProvider clock)
{
    /// <summary>Keeps the order of unsigned scores in a signed column.</summary>
    public static long SortKey(ulong value) => (long)(value ^ 0x8000_0000_0000_0000UL);
    public static ulong Value(long sortKey) => (ulong)sortKey ^ 0x8000_0000_0000_0000UL;

    public DateTimeOffset Now => clock.GetUtcNow();

    private const string Rows = """
        SELECT s.user_id, COALESCE(p.user_name, ''), s.sort_value, COALESCE(p.metadata, ''), s.submitted_at
        FROM leaderboard_scores s LEFT JOIN leaderboard_players p ON p.board = s.board AND p.user_id = s.user_id
        WHERE s.board = @board AND s.span = @span AND s.period = @period
        """;
    private const string InOrder = " ORDER BY s.sort_value DESC, s.submitted_at, s.user_id LIMIT @limit OFFSET @offset";
    private const string InPeriod = "FROM leaderboard_scores WHERE board = @board AND span = @span AND period = @period";

    /// <summary>Rows from <paramref name="fromRow"/> (0-based) of a period; the player's own row when the user has one.</summary>
    public Task<BoardPage> Top(string board, LeaderboardSpan span, long? period, string? userId, int fromRow, int maxRow) =>
        period is not { } p ? Task.FromResult(BoardPage.Empty) : store.ReadAsync(async s =>
        {
            var key = Key(board, span, p);
            var (total, player) = await Standing(s, key, userId);
            return new BoardPage(await Page(s, key, fromRow, maxRow), player, total);
        });

    /// <summary>
    /// The window of <paramref name="maxRow"/> rows around the player, the player in the middle (one more row below
    /// when the count is even), moved to stay inside the board; the top rows when the player has no row.
    /// </summary>
    public Task<BoardPage> Center(string board, LeaderboardSpan span, long? period, string userId, int maxRow) =>
        period is not { } p ? Task.FromResult(BoardPage.Empty) : store.ReadAsync(async s =>
        {
            var key = Key(board, span, p);
            var (total, player) = await Standing(s, key, userId);
            var from = player is null ? 0 : Math.Clamp(player.Rank - 1 - (maxRow - 1) / 2, 0, Math.Max(0, total - maxRow));
            return new BoardPage(await Page(s, key, from, maxRow), player, total);
        });

    /// <summary>All-time rows whose score lies from <paramref name="min"/> to <paramref name="max"/>, with their all-time ranks.</summary>
    public Task<BoardPage> Range(string board, ulong min, ulong max, int fromRow, int maxRow) =>
        min > max ? Task.FromResult(BoardPage.Empty) : store.ReadAsync(async s =>
        {
            var key = Key(board, LeaderboardSpan.AllTime, LeaderboardPeriods.AllTime);
            StoreArg[] args = [.. key, ("min", SortKey(min)), ("max", SortKey(max))];
            var (above, inRange) = (await s.QueryAsync(
                $"SELECT (SELECT COUNT(*) {InPeriod} AND sort_value > @max), (SELECT COUNT(*) {InPeriod} AND sort_value BETWEEN @min AND @max)",
                r => (r.GetInt64(0), r.GetInt64(1)), args))[0];
            var rows = await s.QueryAsync(Rows + " AND s.sort_value BETWEEN @min AND @max" + InOrder, r => ReadRow(r),
                [.. args, ("limit", (long)maxRow), ("offset", (long)fromRow)]);
            return new BoardPage(Ranked(rows, above + fromRow), null, (int)inRange);
        });

    /// <summary>
    /// A score for the periods running now on each board: kept when it beats the stored one, or in its place when
    /// <paramref name="isOverride"/>. The time of a row changes only with its score, so a repeated score keeps its place.
    /// Metadata that is not empty becomes the player's on those boards.
    /// </summary>
    public Task Report(IReadOnlyList<string> boards, string userId, ulong score, string metadata, bool isOverride)
    {
        var now = Now;
        return store.WriteAsync(async s =>
        {
            foreach (var board in boards.Distinct(StringComparer.Ordinal))
            {
                foreach (var span in LeaderboardPeriods.Spans)
                    await s.ExecuteAsync("""
                        INSERT INTO leaderboard_scores (board, span, period, user_id, sort_value, submitted_at)
                        VALUES (@board, @span, @period, @user, @value, @at)
                        ON CONFLICT (board, span, period, user_id) DO UPDATE SET sort_value = excluded.sort_value, submitted_at = excluded.submitted_at
                        WHERE excluded.sort_value > leaderboard_scores.sort_value
                           OR (@override = 1 AND excluded.sort_value <> leaderboard_scores.sort_value)
                        """,
                        [.. Key(board, span, LeaderboardPeriods.Current(span, now)), ("user", userId), ("value", SortKey(score)),
                            ("at", LeaderboardPeriods.Microseconds(now)), ("override", isOverride ? 1 : 0)]);
                await s.ExecuteAsync("""
                    INSERT INTO leaderboard_players (board, user_id, user_name, metadata) VALUES (@board, @user, '', @metadata)
                    ON CONFLICT (board, user_id) DO UPDATE SET metadata = excluded.metadata WHERE excluded.metadata <> ''
                    """, ("board", board), ("user", userId), ("metadata", metadata));
            }
            return 0;
        });
    }

    /// <summary>The player's name, metadata or both on each board; what is not given stays.</summary>
    public Task SetPlayer(IReadOnlyList<string> boards, string userId, string? userName, string? metadata)
    {
        var set = (userName, metadata) switch
        {
            (not null, not null) => "user_name = excluded.user_name, metadata = excluded.metadata",
            (not null, null) => "user_name = excluded.user_name",
            (null, not null) => "metadata = excluded.metadata",
            _ => throw new ArgumentException("a name, metadata or both"),
        };
        return store.WriteAsync(async s =>
        {
            foreach (var board in boards.Distinct(StringComparer.Ordinal))
                await s.ExecuteAsync($"""
                    INSERT INTO leaderboard_players (board, user_id, user_name, metadata) VALUES (@board, @user, @name, @metadata)
                    ON CONFLICT (board, user_id) DO UPDATE SET {set}
                    """, ("board", board), ("user", userId), ("name", userName ?? ""), ("metadata", metadata ?? ""));
            return 0;
        });
    }

    /// <summary>The application id the game is registered with: the first one given for it.</summary>
    public Task<string> Register(string gameId, string appId) => store.WriteAsync(async s =>
    {
        await s.ExecuteAsync("INSERT INTO leaderboard_games (game_id, app_id) VALUES (@game, @app) ON CONFLICT (game_id) DO NOTHING",
            ("game", gameId), ("app", appId));
        return (await s.QueryAsync("SELECT app_id FROM leaderboard_games WHERE game_id = @game", r => r.GetString(0), ("game", gameId)))[0];
    });

    private static StoreArg[] Key(string board, LeaderboardSpan span, long period) =>
        [("board", board), ("span", (int)span), ("period", period)];

    private static async Task<List<ScoreRow>> Page(IStoreSession s, StoreArg[] key, int fromRow, int maxRow) =>
        Ranked(await s.QueryAsync(Rows + InOrder, r => ReadRow(r), [.. key, ("limit", (long)maxRow), ("offset", (long)fromRow)]), fromRow);

    // The size of the period and the player's row with its rank, in one statement: the rows ahead are those with a
    // higher score and those with the same score set earlier (or at the same moment by a lower user id).
    private const string StandingSql = """
        SELECT (SELECT COUNT(*) FROM leaderboard_scores o WHERE o.board = @board AND o.span = @span AND o.period = @period),
            s.user_id, COALESCE(p.user_name, ''), s.sort_value, COALESCE(p.metadata, ''), s.submitted_at,
            (SELECT COUNT(*) FROM leaderboard_scores o WHERE o.board = @board AND o.span = @span AND o.period = @period
                AND o.sort_value > s.sort_value)
            + (SELECT COUNT(*) FROM leaderboard_scores o WHERE o.board = @board AND o.span = @span AND o.period = @period
                AND o.sort_value = s.sort_value AND (o.submitted_at < s.submitted_at OR (o.submitted_at = s.submitted_at AND o.user_id < s.user_id)))
        FROM leaderboard_scores s LEFT JOIN leaderboard_players p ON p.board = s.board AND p.user_id = s.user_id
        WHERE s.board = @board AND s.span = @span AND s.period = @period AND s.user_id = @user
        """;

    /// <summary>How many rows the period holds, and the player's row when there is one.</summary>
    private static async Task<(int Total, ScoreRow? Player)> Standing(IStoreSession s, StoreArg[] key, string? userId)
    {
        if (!string.IsNullOrEmpty(userId))
        {
            var found = await s.QueryAsync(StandingSql, r => ((int)r.GetInt64(0), ReadRow(r, 1).Row with { Rank = (int)r.GetInt64(6) + 1 }),
                [.. key, ("user", userId)]);
            if (found.Count > 0) return found[0];
        }
        return ((int)(await s.QueryAsync("SELECT COUNT(*) " + InPeriod, r => r.GetInt64(0), key))[0], null);
    }

    private static (ScoreRow Row, long At) ReadRow(DbDataReader r, int from = 0) =>
        (new ScoreRow(r.GetString(from), r.GetString(from + 1), Value(r.GetInt64(from + 2)), -1, r.GetString(from + 3)), r.GetInt64(from + 4));

    private static List<ScoreRow> Ranked(List<(ScoreRow Row, long At)> rows, long before) =>
        rows.Select((r, i) => r.Row with { Rank = (int)(before + i + 1) }).ToList();
}
