using Microsoft.Data.Sqlite;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The desktop document database: one embedded database file, one row of JSON text per document.
/// Calls run in order on a worker thread that lives while work is pending (so a run that ends
/// still finishes what it handed over); a locked file fails a call after a few seconds.
/// </summary>
public sealed class SqliteDocumentDatabase : IDocumentDatabase, IDisposable
{
    public const string FileName = "documents.db";

    private const int SqliteCorrupt = 11, SqliteFull = 13, SqliteNotADatabase = 26;

    private readonly object _gate = new();
    private readonly Queue<Action> _work = new();
    private Thread? _worker;
    private bool _disposed;
    private SqliteConnection? _connection;

    /// <param name="readOnly">Only read the file (a data folder that cannot be written): writes fail, nothing is made or moved.</param>
    public SqliteDocumentDatabase(string path, bool readOnly = false)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        ReadOnly = readOnly;
    }

    public string FilePath { get; }
    public bool ReadOnly { get; }

    public Task Write(string collection, string id, IReadOnlyDictionary<string, object?> fields)
    {
        var json = DocumentJson.Encode(fields);
        return Run(c =>
        {
            using var cmd = Command(c, "INSERT INTO documents (collection, id, data) VALUES ($collection, $id, $data) " +
                                      "ON CONFLICT (collection, id) DO UPDATE SET data = excluded.data", collection, id);
            cmd.Parameters.AddWithValue("$data", json);
            cmd.ExecuteNonQuery();
            return true;
        });
    }

    public Task Update(string collection, string id, IReadOnlyList<KeyValuePair<string, object?>> changes)
    {
        // Encoded now: the caller's objects are never read from the worker thread.
        var encoded = changes.Select(c => (c.Key, DocumentJson.Encode(new Dictionary<string, object?> { ["v"] = c.Value }))).ToArray();
        return Run(c =>
        {
            using var tx = c.BeginTransaction();
            var fields = Load(c, tx, collection, id) ?? throw new DocumentDatabaseException($"no document {collection}/{id} to update");
            DocumentPaths.Apply(fields, encoded.Select(e => new KeyValuePair<string, object?>(e.Key, DocumentJson.Decode(e.Item2)["v"])).ToArray());
            using var cmd = Command(c, "UPDATE documents SET data = $data WHERE collection = $collection AND id = $id", collection, id);
            cmd.Transaction = tx;
            cmd.Parameters.AddWithValue("$data", DocumentJson.Encode(fields));
            cmd.ExecuteNonQuery();
            tx.Commit();
            return true;
        });
    }

    public Task<Dictionary<string, object?>?> Read(string collection, string id) => Run(c => Load(c, null, collection, id));

    public Task Delete(string collection, string id) => Run(c =>
    {
        using var cmd = Command(c, "DELETE FROM documents WHERE collection = $collection AND id = $id", collection, id);
        cmd.ExecuteNonQuery();
        return true;
    });

    /// <summary>Finishes what was handed over, then closes the file.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (_gate)
        {
            _disposed = true;
            running = _worker;
        }
        running?.Join();
        _connection?.Dispose();
        _connection = null;
    }

    private static Dictionary<string, object?>? Load(SqliteConnection c, SqliteTransaction? tx, string collection, string id)
    {
        using var cmd = Command(c, "SELECT data FROM documents WHERE collection = $collection AND id = $id", collection, id);
        cmd.Transaction = tx;
        return cmd.ExecuteScalar() is string json ? DocumentJson.Decode(json) : null;
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, string collection, string id)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$collection", collection);
        cmd.Parameters.AddWithValue("$id", id);
        return cmd;
    }

    private Task<T> Run<T>(Func<SqliteConnection, T> op)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_disposed) return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteDocumentDatabase)));
            _work.Enqueue(() =>
            {
                try { done.SetResult(op(Open())); }
                catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteFull)
                {
                    done.SetException(new DocumentDatabaseException($"the disk is full: {FilePath} cannot be written ({ex.Message})", ex));
                }
                catch (SqliteException ex) { done.SetException(new DocumentDatabaseException("the document database failed: " + ex.Message, ex)); }
                catch (Exception ex) { done.SetException(ex); }
            });
            if (_worker is null)
            {
                _worker = new Thread(Pump) { IsBackground = false, Name = "Document database" };
                _worker.Start();
            }
        }
        return done.Task;
    }

    private void Pump()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (_work.Count == 0)
                {
                    _worker = null;
                    return;
                }
                next = _work.Dequeue();
            }
            next();
        }
    }

    private SqliteConnection Open()
    {
        if (_connection is not null) return _connection;
        string damage;
        try { return _connection = Connect(); }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase) { damage = ex.Message; }
        catch (DamagedDatabase ex) { damage = ex.Message; }
        if (ReadOnly) throw new DocumentDatabaseException($"{FilePath} is not a readable database ({damage}); it is left as it is");
        // An unreadable file is kept aside, never written over.
        SqliteConnection.ClearAllPools();
        var kept = AtomicFile.KeepAside(FilePath);
        foreach (var side in new[] { "-journal", "-wal", "-shm" }) AtomicFile.KeepAside(FilePath + side);
        Log.Error($"DocumentDatabase: {FilePath} is not a readable database ({damage}); it was kept as {kept} and a new one started");
        return _connection = Connect();
    }

    private SqliteConnection Connect()
    {
        if (!ReadOnly) Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = ReadOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 5,
            Pooling = false,
        }.ToString());
        try
        {
            c.Open();
            // A rollback journal: readers need no journal or shared-memory file, so reads go on when the disk is full.
            if (!ReadOnly) Execute(c, "PRAGMA journal_mode = DELETE");
            // Damage inside a page is found only by reading every page.
            var problems = new List<string>();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check(5)";
                using var rows = check.ExecuteReader();
                while (rows.Read()) problems.Add(rows.GetString(0));
            }
            if (problems is not ["ok"]) throw new DamagedDatabase("integrity check: " + string.Join("; ", problems));
            if (!ReadOnly) Execute(c, "CREATE TABLE IF NOT EXISTS documents (collection TEXT NOT NULL, id TEXT NOT NULL, data TEXT NOT NULL, PRIMARY KEY (collection, id))");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private sealed class DamagedDatabase(string message) : Exception(message);
}
