namespace tevro.backend;

/// <summary>
/// The leaderboards' tables. A score row is one player's best (or last, for an override) on one board in one period;
/// name and metadata are the player's on that board, whatever the period. Scores are kept as value - 2^63, so that
/// the signed order of BIGINT is the order of the unsigned score on both databases. Steps 1 and 2 are the accounts'
/// and the documents'.
/// </summary>
public static class LeaderboardSchema
{
    public static readonly Migration Tables = new(3, "leaderboards", """
            CREATE TABLE leaderboard_scores (
                board TEXT NOT NULL,
                span INTEGER NOT NULL,
                period BIGINT NOT NULL,
                user_id TEXT NOT NULL,
                sort_value BIGINT NOT NULL,
                submitted_at BIGINT NOT NULL,
                PRIMARY KEY (board, span, period, user_id)
            );
            CREATE INDEX leaderboard_scores_rank ON leaderboard_scores (board, span, period, sort_value DESC, submitted_at, user_id);
            CREATE TABLE leaderboard_players (
                board TEXT NOT NULL,
                user_id TEXT NOT NULL,
                user_name TEXT NOT NULL,
                metadata TEXT NOT NULL,
                PRIMARY KEY (board, user_id)
            );
            CREATE TABLE leaderboard_games (
                game_id TEXT PRIMARY KEY,
                app_id TEXT NOT NULL
            );
            """);
}
