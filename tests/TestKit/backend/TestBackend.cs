using System.Collections.Concurrent;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using tevro.backend;

namespace tevro.testkit;

/// <summary>
/// A database of one test's own: an SQLite file in a temporary folder, or a schema of its own on the PostgreSQL
/// server that TEVRO_TEST_POSTGRES names (scripts/test starts one). Removed when disposed.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    private readonly string? _folder;
    private readonly PostgresSchema? _schema;

    private TestDatabase(StoreLocation location, string? folder, PostgresSchema? schema) => (Location, _folder, _schema) = (location, folder, schema);

    public StoreLocation Location { get; }
    public string Kind => Location.Kind;

    public static TestDatabase Sqlite()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tevro-backend-" + Guid.NewGuid().ToString("N"));
        return new TestDatabase(StoreLocation.ForSqlite(Path.Combine(folder, "data", "backend.db")), folder, null);
    }

    public static async Task<TestDatabase> PostgresAsync()
    {
        var schema = await PostgresSchema.CreateAsync();
        return new TestDatabase(new StoreLocation(StoreLocation.Postgres, schema.ConnectionString), null, schema);
    }

    public static Task<TestDatabase> OfKind(string kind) => kind == StoreLocation.Postgres ? PostgresAsync() : Task.FromResult(Sqlite());

    public async ValueTask DisposeAsync()
    {
        if (_folder is not null && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        if (_schema is not null) await _schema.DisposeAsync();
    }
}

/// <summary>A backend on 127.0.0.1 at a free port, over a database of its own unless given one, and every line it logs.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    private readonly TestDatabase? _ownDatabase;

    private TestBackend(BackendServer server, TestDatabase? ownDatabase, LogLines logs) => (Server, _ownDatabase, Logs) = (server, ownDatabase, logs);

    public BackendServer Server { get; }
    public LogLines Logs { get; }
    public string BaseUrl => Server.BaseUrl;

    /// <param name="database">The database to serve; several backends may share one. None: <paramref name="store"/>, else an SQLite file of its own.</param>
    /// <param name="passwordIterations">PBKDF2 iterations; the default's strong count unless a test makes many accounts.</param>
    public static async Task<TestBackend> StartAsync(string? secret = null, string? requestKey = "request key", Action<IEndpointRouteBuilder>? routes = null,
        TestDatabase? database = null, bool devOutbox = true, TimeProvider? clock = null, int passwordIterations = Passwords.DefaultIterations,
        StoreLocation? store = null)
    {
        var own = database is null && store is null ? TestDatabase.Sqlite() : null;
        var logs = new LogLines();
        var options = new BackendOptions
        {
            Port = 0, Secret = secret, RequestKey = requestKey, Store = (database ?? own)?.Location ?? store!, DevOutbox = devOutbox,
            Clock = clock ?? TimeProvider.System, PasswordIterations = passwordIterations,
        };
        try
        {
            var server = await BackendServer.StartAsync(options, routes, l => l.AddProvider(logs).SetMinimumLevel(LogLevel.Trace));
            return new TestBackend(server, own, logs);
        }
        catch
        {
            if (own is not null) await own.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (_ownDatabase is not null) await _ownDatabase.DisposeAsync();
    }
}

public sealed class LogLines : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();
    public IReadOnlyCollection<string> Lines => _lines;
    public ILogger CreateLogger(string category) => new Logger(this, category);
    public void Dispose() { }

    private sealed class Logger(LogLines owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => true;
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? error, Func<TState, Exception?, string> format) =>
            owner._lines.Enqueue($"{level} {category}: {format(state, error)} {error}");
    }
}
