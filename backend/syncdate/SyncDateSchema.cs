namespace tevro.backend;

/// <summary>The players' deadlines: one target time per player key and deadline id, in Unix milliseconds.</summary>
public static class SyncDateSchema
{
    public static readonly Migration Targets = new(5, "sync dates", """
        CREATE TABLE sync_dates (
            user_key TEXT NOT NULL,
            id BIGINT NOT NULL,
            target_at BIGINT NOT NULL,
            PRIMARY KEY (user_key, id)
        )
        """);
}
