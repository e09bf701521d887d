using tevro.backend;
using tevro.testkit;

namespace tevro.tests.tracking;

/// <summary>
/// Tracking posts and mails numbered by the database: a store kept by a backend that numbered them itself moves to the
/// new steps with every row, and numbers on after the highest one it holds.
/// </summary>
public abstract class NumberingTests(string kind) : IAsyncLifetime
{
    private static readonly SetClock Clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private TestDatabase _database = null!;

    public async Task InitializeAsync() => _database = await TestDatabase.OfKind(kind);

    public async Task DisposeAsync() => await _database.DisposeAsync();

    [Fact]
    public async Task RowsNumberedBeforeTheStepKeepTheirNumbersAndNewOnesFollowThem()
    {
        await using (var old = await _database.Location.OpenAsync(Clock, Schema.Migrations.Where(m => m.Version <= TrackingSchema.Posts.Version).ToList()))
        {
            Assert.Equal(TrackingSchema.Posts.Version, old.SchemaVersion);
            await old.WriteAsync(async s =>
            {
                foreach (var seq in new[] { 1L, 2L, 5L })
                    await s.ExecuteAsync("INSERT INTO tracking_posts (seq, received_at, path, game_id, user_id, fields) VALUES (@seq, 0, 'e', 'g', 'u', '[[\"n\",\"' || @seq || '\"]]')",
                        ("seq", seq));
                return await s.ExecuteAsync("INSERT INTO outbox (seq, recipient, kind, subject, body, link, created_at) VALUES (4, 'a@example.com', 'k', 's', 'b', 'l', 0)");
            });
        }

        await using var store = await _database.Location.OpenAsync(Clock);
        Assert.Equal(Schema.Migrations[^1].Version, store.SchemaVersion);
        var tracking = new TrackingStore(store, Clock);
        Assert.Equal(6, await tracking.RecordAsync("e", [new("n", "6"), new("userID", "u")]));
        var posts = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => tracking.RecordAsync("e", [new("userID", "v")])));
        Assert.Equal(Enumerable.Range(7, 8).Select(n => (long)n), posts.Order());
        Assert.Equal([1L, 2L, 5L, 6L], (await tracking.ListAsync("u")).Select(p => p.Seq));
        Assert.Equal(["1", "2", "5", "6"], (await tracking.ListAsync("u")).Select(p => p["n"]));

        await store.WriteAsync(s => Outbox.AddAsync(s, "a@example.com", "k", "later", "b", "l", 1));
        Assert.Equal([(4L, "s"), (5L, "later")], (await Outbox.ListAsync(store, "a@example.com")).Select(m => (m.Seq, m.Subject)));
    }
}

public sealed class SqliteNumberingTests() : NumberingTests(StoreLocation.Sqlite);

public sealed class PostgresNumberingTests() : NumberingTests(StoreLocation.Postgres);
