using System.Data;
using System.Data.Common;
using Npgsql;

namespace tevro.backend;

/// <summary>
/// The store for when players outgrow one machine: a PostgreSQL database that several backends may share, so it
/// holds all state. Reads see one snapshot, writes are serializable; a migration holds a lock of the database's own, so that backends
/// starting together migrate it once.
/// </summary>
public sealed class PostgresStore : SqlStore
{
    // "tevro" in ASCII, the key of the migration's advisory lock.
    private const long MigrationLockKey = 0x74_65_76_72_6F;
    private readonly NpgsqlDataSource _source;

    private PostgresStore(NpgsqlDataSource source, IReadOnlyList<Migration> migrations, TimeProvider clock) : base(migrations, clock) =>
        _source = source;

    public override string Kind => "postgres";

    protected override string? MigrationLockSql => $"SELECT pg_advisory_xact_lock({MigrationLockKey})";

    public static async Task<PostgresStore> OpenAsync(string connectionString, IReadOnlyList<Migration> migrations, TimeProvider clock, CancellationToken token = default)
    {
        NpgsqlDataSource source;
        try { source = NpgsqlDataSource.Create(connectionString); }
        catch (ArgumentException ex) { throw new StoreException($"store: the PostgreSQL connection string is not valid: {ex.Message}", ex); }
        var store = new PostgresStore(source, migrations, clock);
        try
        {
            await store.MigrateAsync(token);
            return store;
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException)
        {
            await store.DisposeAsync();
            throw new StoreException($"store: PostgreSQL at {Describe(connectionString)} cannot be used: {ex.Message}", ex);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Where a connection string points, without its password.</summary>
    public static string Describe(string connectionString)
    {
        try
        {
            var b = new NpgsqlConnectionStringBuilder(connectionString);
            return $"{b.Host}:{b.Port}/{b.Database ?? b.Username}";
        }
        catch (ArgumentException) { return "(a connection string that cannot be read)"; }
    }

    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken token) =>
        await _source.OpenConnectionAsync(token);

    protected override async ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken token) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(IsolationLevel.RepeatableRead, token);

    // Serializable: a write that read what another changed meanwhile fails and is tried again, so no update is lost.
    protected override async ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken token) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(IsolationLevel.Serializable, token);

    // Behind the lock, each statement must see the migrations that the backend before it committed.
    protected override async ValueTask<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken token) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(IsolationLevel.ReadCommitted, token);

    protected override string SqlOf(Migration migration) => migration.PostgresSql ?? migration.Sql;

    protected override bool IsConflict(Exception error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
