namespace tevro.backend;

/// <summary>The remote configuration: one row per value, kept as the text the game reads.</summary>
public static class RemoteConfigSchema
{
    public static readonly Migration Values = new(4, "remote configuration", """
        CREATE TABLE remote_config_values (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL,
            updated_at BIGINT NOT NULL
        )
        """);
}
