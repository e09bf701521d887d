namespace tevro.backend;

/// <summary>The tracking server's tables: every post as it came, and the tracking ids the open report hands out.</summary>
public static class TrackingSchema
{
    public static readonly Migration Posts = new(6, "tracking", """
        CREATE TABLE tracking_posts (
            seq BIGINT PRIMARY KEY,
            received_at BIGINT NOT NULL,
            path TEXT NOT NULL,
            game_id TEXT NOT NULL,
            user_id TEXT NOT NULL,
            fields TEXT NOT NULL
        );
        CREATE INDEX tracking_posts_user ON tracking_posts (user_id, seq);
        CREATE TABLE tracking_users (
            user_id TEXT PRIMARY KEY,
            game_id TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        """);
}
