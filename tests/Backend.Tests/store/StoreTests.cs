using tevro.backend;
using tevro.testkit;

namespace tevro.tests.store;

/// <summary>
/// The one table of store cases, run against each database: the schema's migrations, transactions and the values
/// that pass through the same SQL. Each test has a database of its own that it may open several times.
/// </summary>
public abstract class StoreTests : IAsyncLifetime
{
    protected readonly SetClock Clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly List<IStore> _open = new();

    private static readonly Migration Items = new(1, "items", "CREATE TABLE items (id TEXT PRIMARY KEY, n BIGINT NOT NULL, x DOUBLE PRECISION, note TEXT)");
    private static readonly Migration Counter = new(2, "counter", "CREATE TABLE counter (id BIGINT PRIMARY KEY, n BIGINT NOT NULL); INSERT INTO counter (id, n) VALUES (1, 0)");
    private static readonly Migration Index = new(3, "items by n", "CREATE INDEX items_n ON items (n)");
    private static readonly Migration Broken = new(4, "broken", "CREATE TABLE later (id BIGINT); CREATE TABLE items (again BIGINT)");

    /// <summary>This test's database under the given migrations.</summary>
    protected abstract Task<IStore> OpenStore(IReadOnlyList<Migration> migrations);

    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual async Task DisposeAsync()
    {
        foreach (var store in _open) await store.DisposeAsync();
    }

    private async Task<IStore> Open(params Migration[] migrations)
    {
        var store = await OpenStore(migrations);
        _open.Add(store);
        return store;
    }

    private static Task<List<(long version, string name, long at)>> Applied(IStore store) =>
        store.ReadAsync(s => s.QueryAsync("SELECT version, name, applied_at FROM schema_migrations ORDER BY version",
            r => (r.GetInt64(0), r.GetString(1), r.GetInt64(2))));

    [Fact]
    public async Task ANewDatabaseIsMigratedOnceAndALaterBackendAppliesOnlyItsNewSteps()
    {
        var first = await Open(Items, Counter);
        Assert.Equal(2, first.SchemaVersion);
        var at = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        Assert.Equal([(1L, "items", at), (2L, "counter", at)], await Applied(first));

        Clock.Advance(TimeSpan.FromHours(1));
        var again = await Open(Items, Counter);
        Assert.Equal([(1L, "items", at), (2L, "counter", at)], await Applied(again));

        var later = await Open(Items, Counter, Index);
        Assert.Equal(3, later.SchemaVersion);
        Assert.Equal((3L, "items by n", at + 3_600_000), (await Applied(later))[2]);
    }

    [Fact]
    public async Task ADatabaseNewerThanTheBackendIsRefusedAndLeftAsItIs()
    {
        await Open(Items, Counter);
        var refused = await Assert.ThrowsAsync<StoreException>(() => Open(Items));
        Assert.Equal("store: the database is at schema version 2, newer than this backend knows (1); run a newer backend", refused.Message);
        Assert.Equal(2, (await Open(Items, Counter)).SchemaVersion);
    }

    [Fact]
    public async Task AFailingMigrationLeavesTheDatabaseAsItWas()
    {
        await Open(Items);
        var failed = await Assert.ThrowsAsync<StoreException>(() => Open(Items, Counter, Index, Broken));
        Assert.StartsWith("store: migration 4 (broken) failed: ", failed.Message);

        // Nothing of steps 2 to 4 stayed: they apply afresh, and the table of the broken step was not left behind.
        var store = await Open(Items, Counter, Index);
        Assert.Equal(3, (await Applied(store)).Count);
        await store.WriteAsync(s => s.ExecuteAsync("CREATE TABLE later (id BIGINT)"));
    }

    [Fact]
    public async Task AWriteThatThrowsLeavesNothingAndOneThatReturnsKeepsAll()
    {
        var store = await Open(Items);
        await Assert.ThrowsAsync<InvalidOperationException>(() => store.WriteAsync<int>(async s =>
        {
            await s.ExecuteAsync("INSERT INTO items (id, n) VALUES ('a', 1)");
            await s.ExecuteAsync("INSERT INTO items (id, n) VALUES ('b', 2)");
            throw new InvalidOperationException("the caller changed its mind");
        }));
        Assert.Empty(await store.ReadAsync(s => s.QueryAsync("SELECT id FROM items", r => r.GetString(0))));

        var changed = await store.WriteAsync(async s =>
            await s.ExecuteAsync("INSERT INTO items (id, n) VALUES ('a', 1)") + await s.ExecuteAsync("INSERT INTO items (id, n) VALUES ('b', 2)"));
        Assert.Equal(2, changed);
        // A statement the database refuses (a repeated key) takes the whole write with it.
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => store.WriteAsync(async s =>
            await s.ExecuteAsync("UPDATE items SET n = 10 WHERE id = 'a'") + await s.ExecuteAsync("INSERT INTO items (id, n) VALUES ('b', 3)")));
        Assert.Equal([("a", 1L), ("b", 2L)], await store.ReadAsync(s => s.QueryAsync("SELECT id, n FROM items ORDER BY id", r => (r.GetString(0), r.GetInt64(1)))));
    }

    public static TheoryData<string, long, double?, string?> Values => new()
    {
        { "", 0, 0.0, null },
        { "plain", long.MaxValue, 1.5, "" },
        { "quote ' \" ; -- DROP TABLE items", long.MinValue, -2.25e-300, "o'clock" },
        { "你好🇨🇳 ünïcode", -1, null, "line\nbreak\ttab" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public async Task ValuesComeBackAsTheyWentIn(string id, long n, double? x, string? note)
    {
        var store = await Open(Items);
        await store.WriteAsync(s => s.ExecuteAsync("INSERT INTO items (id, n, x, note) VALUES (@id, @n, @x, @note)", ("id", id), ("n", n), ("x", x), ("note", note)));
        var rows = await store.ReadAsync(s => s.QueryAsync("SELECT id, n, x, note FROM items WHERE id = @id",
            r => (r.GetString(0), r.GetInt64(1), r.IsDBNull(2) ? (double?)null : r.GetDouble(2), r.IsDBNull(3) ? null : r.GetString(3)), ("id", id)));
        Assert.Equal([(id, n, x, note)], rows);
    }

    [Fact]
    public async Task ConcurrentReadModifyWritesAllLand()
    {
        var store = await Open(Items, Counter);
        const int writers = 8, each = 10;
        await Task.WhenAll(Enumerable.Range(0, writers).Select(_ => Task.Run(async () =>
        {
            for (var i = 0; i < each; i++)
                await store.WriteAsync(async s =>
                {
                    var n = (await s.QueryAsync("SELECT n FROM counter WHERE id = 1", r => r.GetInt64(0)))[0];
                    return await s.ExecuteAsync("UPDATE counter SET n = @n WHERE id = 1", ("n", n + 1));
                });
        })));
        Assert.Equal(writers * each, (await store.ReadAsync(s => s.QueryAsync("SELECT n FROM counter", r => r.GetInt64(0))))[0]);
    }

    [Fact]
    public async Task BackendsOpeningOneEmptyDatabaseTogetherMigrateItOnce()
    {
        var stores = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => Open(Items, Counter))));
        Assert.All(stores, s => Assert.Equal(2, s.SchemaVersion));
        Assert.Equal(2, (await Applied(stores[0])).Count);
        Assert.Equal([0L], await stores[0].ReadAsync(s => s.QueryAsync("SELECT n FROM counter", r => r.GetInt64(0))));
    }
}

public sealed class SqliteStoreTests : StoreTests
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-store-" + Guid.NewGuid().ToString("N"));

    protected override async Task<IStore> OpenStore(IReadOnlyList<Migration> migrations) =>
        await StoreLocation.ForSqlite(Path.Combine(_folder, "data", "backend.db")).OpenAsync(Clock, migrations);

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task AStoreThatCannotBeMadeSaysWhere()
    {
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(_folder).FullName, "file"), "");
        var refused = await Assert.ThrowsAsync<StoreException>(() => StoreLocation.ForSqlite(Path.Combine(_folder, "file", "backend.db")).OpenAsync(Clock));
        Assert.StartsWith($"store: the folder of {Path.Combine(_folder, "file", "backend.db")} cannot be made: ", refused.Message);
    }
}

/// <summary>Runs against the server that TEVRO_TEST_POSTGRES names (scripts/test starts one), each test in a schema of its own.</summary>
public sealed class PostgresStoreTests : StoreTests
{
    private PostgresSchema? _schema;

    public override async Task InitializeAsync() => _schema = await PostgresSchema.CreateAsync();

    protected override async Task<IStore> OpenStore(IReadOnlyList<Migration> migrations) =>
        await new StoreLocation(StoreLocation.Postgres, _schema!.ConnectionString).OpenAsync(Clock, migrations);

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (_schema is not null) await _schema.DisposeAsync();
    }

    [Fact]
    public async Task AnUnreachableServerIsNamedWithoutItsPassword()
    {
        var port = LoopbackPort.Closed();
        var refused = await Assert.ThrowsAsync<StoreException>(() =>
            new StoreLocation(StoreLocation.Postgres, $"Host=127.0.0.1;Port={port};Username=u;Password=hunter2;Database=d;Timeout=5").OpenAsync(Clock));
        Assert.StartsWith($"store: PostgreSQL at 127.0.0.1:{port}/d cannot be used: ", refused.Message);
        Assert.DoesNotContain("hunter2", refused.Message);
    }
}
