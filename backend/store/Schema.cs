namespace tevro.backend;

/// <summary>
/// The backend's schema, as the steps that build it; a database is taken from its version to the last one when the
/// store opens. A released step never changes: a change to the schema is a new step at the end.
/// </summary>
public static class Schema
{
    public static IReadOnlyList<Migration> Migrations { get; } =
    [
        AccountsSchema.Accounts,
        DocumentsSchema.Documents,
        LeaderboardSchema.Tables,
        RemoteConfigSchema.Values,
        SyncDateSchema.Targets,
        TrackingSchema.Posts,
        TrackingSchema.Numbered,
        AccountsSchema.OutboxNumbered,
        LinkSchema.ShortLinks,
        IgpSchema.Games,
    ];
}
