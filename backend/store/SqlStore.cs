using System.Data.Common;

namespace tevro.backend;

/// <summary>
/// One step of the schema: the SQL that takes the database from the version before it to <see cref="Version"/>.
/// <see cref="Sql"/> serves both databases unless the step gives PostgreSQL a form of its own: where the two
/// differ in what they can do (numbering rows, changing a column), not in the schema they end with.
/// </summary>
public sealed record Migration(int Version, string Name, string Sql)
{
    public string? PostgresSql { get; init; }
}

/// <summary>
/// The part of a store that does not depend on the database: sessions, transactions and the schema's migrations.
/// A database says how it opens connections and begins transactions; the SQL is the same for all.
/// </summary>
public abstract class SqlStore : IStore
{
    private readonly IReadOnlyList<Migration> _migrations;
    private readonly TimeProvider _clock;

    protected SqlStore(IReadOnlyList<Migration> migrations, TimeProvider clock)
    {
        for (var i = 0; i < migrations.Count; i++)
            if (migrations[i].Version <= (i == 0 ? 0 : migrations[i - 1].Version))
                throw new ArgumentException($"migration versions must rise from 1; '{migrations[i].Name}' has {migrations[i].Version}", nameof(migrations));
        _migrations = migrations;
        _clock = clock;
    }

    public abstract string Kind { get; }
    public int SchemaVersion { get; private set; }

    protected abstract ValueTask<DbConnection> OpenConnectionAsync(CancellationToken token);
    protected abstract ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken token);
    protected abstract ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken token);

    /// <summary>What keeps two processes from migrating one database at once, run first in the migration's transaction; none when the write transaction already does.</summary>
    protected virtual string? MigrationLockSql => null;

    /// <summary>Held around every write of this process; a database that takes one writer at a time queues them here rather than in its lock.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken token) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>The SQL of a step on this database.</summary>
    protected virtual string SqlOf(Migration migration) => migration.Sql;

    /// <summary>How often a write is tried when the database turns it down for meeting another one.</summary>
    public const int WriteAttempts = 24;

    public Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> read, CancellationToken token = default) =>
        RunAsync(read, BeginReadAsync, token);

    public Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> write, CancellationToken token = default) =>
        WriteAsync(write, BeginWriteAsync, token);

    private async Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> write, Func<DbConnection, CancellationToken, ValueTask<DbTransaction>> begin,
        CancellationToken token)
    {
        using var gate = await EnterWriteAsync(token);
        for (var attempt = 1; ; attempt++)
        {
            try { return await RunAsync(write, begin, token); }
            catch (Exception ex) when (attempt < WriteAttempts && IsConflict(ex))
            {
                // Nothing of the failed try was kept; a short, uneven pause keeps the two from meeting again. The pause
                // stops growing at a quarter second, so many writers on one row take turns instead of giving up.
                await Task.Delay(Random.Shared.Next(1, 4 << Math.Min(attempt, 6)), token);
            }
        }
    }

    /// <summary>Whether a write failed only because a concurrent one touched the same data, so that trying it again will do.</summary>
    protected virtual bool IsConflict(Exception error) => false;

    /// <summary>The migration's transaction; each of its statements must see what other backends committed before it.</summary>
    protected virtual ValueTask<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken token) =>
        BeginWriteAsync(connection, token);

    private async Task<T> RunAsync<T>(Func<IStoreSession, Task<T>> work, Func<DbConnection, CancellationToken, ValueTask<DbTransaction>> begin,
        CancellationToken token)
    {
        await using var connection = await OpenConnectionAsync(token);
        await using var transaction = await begin(connection, token);
        var result = await work(new Session(connection, transaction, token));
        await transaction.CommitAsync(token);
        return result;
    }

    /// <summary>Brings the schema up to date in one transaction; a database newer than this code is refused untouched.</summary>
    protected async Task MigrateAsync(CancellationToken token)
    {
        var known = _migrations.Count == 0 ? 0 : _migrations[^1].Version;
        SchemaVersion = await WriteAsync(async s =>
        {
            if (MigrationLockSql is { } lockSql) await s.ExecuteAsync(lockSql);
            await s.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)");
            var current = (await s.QueryAsync("SELECT MAX(version) FROM schema_migrations", r => r.IsDBNull(0) ? 0 : r.GetInt64(0)))[0];
            if (current > known)
                throw new StoreException($"store: the database is at schema version {current}, newer than this backend knows ({known}); run a newer backend");
            foreach (var m in _migrations)
            {
                if (m.Version <= current) continue;
                try { await s.ExecuteAsync(SqlOf(m)); }
                catch (DbException ex) { throw new StoreException($"store: migration {m.Version} ({m.Name}) failed: {ex.Message}", ex); }
                await s.ExecuteAsync("INSERT INTO schema_migrations (version, name, applied_at) VALUES (@version, @name, @at)",
                    ("version", (long)m.Version), ("name", m.Name), ("at", _clock.GetUtcNow().ToUnixTimeMilliseconds()));
            }
            return (int)Math.Max(current, known);
        }, BeginMigrationAsync, token);
    }

    public abstract ValueTask DisposeAsync();

    private sealed class Session(DbConnection connection, DbTransaction transaction, CancellationToken token) : IStoreSession
    {
        public async Task<int> ExecuteAsync(string sql, params StoreArg[] args)
        {
            await using var command = Command(sql, args);
            return await command.ExecuteNonQueryAsync(token);
        }

        public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> row, params StoreArg[] args)
        {
            await using var command = Command(sql, args);
            await using var reader = await command.ExecuteReaderAsync(token);
            var rows = new List<T>();
            while (await reader.ReadAsync(token)) rows.Add(row(reader));
            return rows;
        }

        private DbCommand Command(string sql, StoreArg[] args)
        {
            var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            foreach (var (name, value) in args)
            {
                var p = command.CreateParameter();
                p.ParameterName = "@" + name;
                p.Value = value ?? DBNull.Value;
                command.Parameters.Add(p);
            }
            return command;
        }
    }
}
