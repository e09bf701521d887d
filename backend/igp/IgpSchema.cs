namespace tevro.backend;

/// <summary>The cross-promotion's games, in the order the game service lists them, and their pictures as PNG.</summary>
public static class IgpSchema
{
    public static readonly Migration Games = new(10, "cross-promotion", """
        CREATE TABLE igp_games (
            id TEXT PRIMARY KEY,
            position BIGINT NOT NULL,
            name TEXT NOT NULL,
            excludes TEXT NOT NULL,
            shown BIGINT NOT NULL,
            identifier TEXT NOT NULL,
            ios_app_id TEXT NOT NULL,
            icon_file TEXT NOT NULL,
            image_file TEXT NOT NULL,
            ios_rank DOUBLE PRECISION NOT NULL,
            android_rank DOUBLE PRECISION NOT NULL,
            policy_link TEXT NOT NULL
        );
        CREATE TABLE igp_images (
            file TEXT PRIMARY KEY,
            png BYTEA NOT NULL
        );
        """);
}
