namespace tevro.backend;

/// <summary>Which database the backend keeps its data in: "sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
public sealed record StoreLocation(string Kind, string Target)
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static StoreLocation ForSqlite(string path) => new(Sqlite, path);

    /// <summary>The location a text names, or none with the reason.</summary>
    public static StoreLocation? Parse(string text, out string? error)
    {
        error = null;
        var colon = text.IndexOf(':');
        var kind = colon < 0 ? text : text[..colon];
        var target = colon < 0 ? "" : text[(colon + 1)..];
        if (kind is not (Sqlite or Postgres))
        {
            error = $"--store needs sqlite:PATH or postgres:CONNECTION STRING, not '{kind}'";
            return null;
        }
        if (string.IsNullOrWhiteSpace(target))
        {
            error = kind == Sqlite ? "--store sqlite: needs a file path" : "--store postgres: needs a connection string";
            return null;
        }
        return new StoreLocation(kind, target);
    }

    /// <summary>Opens the store there and brings its schema up to date.</summary>
    public async Task<IStore> OpenAsync(TimeProvider clock, IReadOnlyList<Migration>? migrations = null, CancellationToken token = default) =>
        Kind == Sqlite
            ? await SqliteStore.OpenAsync(Target, migrations ?? Schema.Migrations, clock, token)
            : await PostgresStore.OpenAsync(Target, migrations ?? Schema.Migrations, clock, token);

    /// <summary>For the log: the file, or the server and database without the password.</summary>
    public override string ToString() => Kind == Sqlite ? $"sqlite {Path.GetFullPath(Target)}" : $"postgres {PostgresStore.Describe(Target)}";
}
