namespace tevro.backend;

/// <summary>The short links of the link service: each code names one long link, made by one player.</summary>
public static class LinkSchema
{
    public static readonly Migration ShortLinks = new(9, "short links", """
        CREATE TABLE short_links (
            code TEXT PRIMARY KEY,
            long_link TEXT NOT NULL,
            owner_uid TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE UNIQUE INDEX short_links_owner ON short_links (owner_uid, long_link);
        """);
}
