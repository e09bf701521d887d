using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace tevro.backend;

/// <summary>
/// The embedded store: one SQLite file. Readers run beside the writer (write-ahead log); writes of this process
/// take turns before they begin, and begin at once as writers, so two never wait on each other's locks.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    private SqliteStore(string path, IReadOnlyList<Migration> migrations, TimeProvider clock) : base(migrations, clock)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Kind => "sqlite";
    public string Path { get; }

    public static async Task<SqliteStore> OpenAsync(string path, IReadOnlyList<Migration> migrations, TimeProvider clock, CancellationToken token = default)
    {
        var full = System.IO.Path.GetFullPath(path);
        try { Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"store: the folder of {full} cannot be made: {ex.Message}", ex);
        }
        var store = new SqliteStore(full, migrations, clock);
        try
        {
            await using (var connection = await store.OpenConnectionAsync(token))
            await using (var wal = connection.CreateCommand())
            {
                wal.CommandText = "PRAGMA journal_mode=WAL";
                await wal.ExecuteNonQueryAsync(token);
            }
            await store.MigrateAsync(token);
            return store;
        }
        catch (SqliteException ex)
        {
            await store.DisposeAsync();
            throw new StoreException($"store: the SQLite file {full} cannot be used: {ex.Message}", ex);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken token)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(token);
            await using var setup = connection.CreateCommand();
            setup.CommandText = "PRAGMA busy_timeout=5000; PRAGMA foreign_keys=ON";
            await setup.ExecuteNonQueryAsync(token);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken token) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    // A writer from the start, so that it never has to upgrade a read lock that another holds.
    protected override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken token) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken token)
    {
        await _writer.WaitAsync(token);
        return new Release(_writer);
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections would keep the file open after the store is gone.
        using (var connection = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
