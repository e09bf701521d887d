using Microsoft.Data.Sqlite;
using tevro.engine;
using tevro.platform;

namespace tevro.tests.documents;

public sealed class SqliteDocumentDatabaseTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-docs-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(_folder, SqliteDocumentDatabase.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static Dictionary<string, object?> Map(params (string key, object? value)[] pairs) =>
        pairs.ToDictionary(p => p.key, p => p.value);

    [Fact]
    public async Task DocumentsAndTheirUpdatesOutliveARestart()
    {
        var when = new DateTime(2026, 2, 3, 4, 5, 6, 700, DateTimeKind.Utc);
        using (var db = new SqliteDocumentDatabase(File))
        {
            await db.Write("Users", "A", Map(("ProfileId", "P1"), ("LoginDay", 1L), ("Currencies", Map(("1", 2.0))), ("Items", null)));
            await db.Write("Users", "B", Map(("ProfileId", "P2")));
            await db.Update("Users", "A", [
                new("LoginDay", 2L),
                new("Items", Map(("5", Map(("Amount", 3L))))),
                new("Items.5.Locked", true),
                new("Shops.4.ShopItems.17", Map(("Quantity", -1L))),
                new("OnlineReward.NextRefreshTime", when),
            ]);
            await db.Delete("Users", "B");
        }

        using (var db = new SqliteDocumentDatabase(File))
        {
            var a = (await db.Read("Users", "A"))!;
            Assert.Equal("""
                {"ProfileId":"P1","LoginDay":2,"Currencies":{"1":2.0},"Items":{"5":{"Amount":3,"Locked":true}},"Shops":{"4":{"ShopItems":{"17":{"Quantity":-1}}}},"OnlineReward":{"NextRefreshTime":{"$timestamp":"2026-02-03T04:05:06.7000000Z"}}}
                """, DocumentJson.Encode(a));
            Assert.Equal(when, ((Dictionary<string, object?>)a["OnlineReward"]!)["NextRefreshTime"]);
            Assert.Null(await db.Read("Users", "B"));
            Assert.Null(await db.Read("Other", "A"));
        }
    }

    [Fact]
    public async Task AnUpdateOfAMissingDocumentFailsAndCreatesNothing()
    {
        using var db = new SqliteDocumentDatabase(File);

        var ex = await Assert.ThrowsAsync<DocumentDatabaseException>(() => db.Update("Users", "none", [new("LoginDay", 1L)]));

        Assert.Equal("no document Users/none to update", ex.Message);
        Assert.Null(await db.Read("Users", "none"));
    }

    [Fact]
    public async Task NamesAndTextAreDataNeverSql()
    {
        const string id = "x'); DROP TABLE documents; --";
        using var db = new SqliteDocumentDatabase(File);

        await db.Write("Users", id, Map(("ProfileId", "\"'; --")));
        await db.Write("Users", "plain", Map(("ProfileId", "P")));

        Assert.Equal("\"'; --", (await db.Read("Users", id))!["ProfileId"]);
        Assert.Equal("P", (await db.Read("Users", "plain"))!["ProfileId"]);
    }

    [Fact]
    public async Task AStoredRowThatIsNotADocumentFailsTheReadAndStaysAsItIs()
    {
        using (var db = new SqliteDocumentDatabase(File)) await db.Write("Users", "A", Map(("ProfileId", "P")));
        Raw("UPDATE documents SET data = '{\"ProfileId\": ' WHERE id = 'A'");

        using (var db = new SqliteDocumentDatabase(File))
        {
            await Assert.ThrowsAsync<DocumentDatabaseException>(() => db.Read("Users", "A"));
            await Assert.ThrowsAsync<DocumentDatabaseException>(() => db.Update("Users", "A", [new("LoginDay", 1L)]));
        }
        Assert.Equal("{\"ProfileId\": ", Raw("SELECT data FROM documents WHERE id = 'A'"));
    }

    [Fact]
    public async Task AnUnreadableFileIsKeptAsideAndANewOneStarted()
    {
        Directory.CreateDirectory(_folder);
        System.IO.File.WriteAllText(File, "not a database, but somebody's bytes");
        using var log = Log.Capture();

        using (var db = new SqliteDocumentDatabase(File))
        {
            Assert.Null(await db.Read("Users", "A"));
            await db.Write("Users", "A", Map(("ProfileId", "P")));
        }

        var aside = Assert.Single(Directory.GetFiles(_folder, SqliteDocumentDatabase.FileName + ".unreadable-*"));
        Assert.Equal("not a database, but somebody's bytes", System.IO.File.ReadAllText(aside));
        Assert.Contains(log.Errors, e => e.StartsWith("DocumentDatabase: ") && e.Contains("kept as " + aside));
    }

    [Fact]
    public async Task CallsAfterDisposeFailAndWorkHandedOverBeforeIsFinished()
    {
        var db = new SqliteDocumentDatabase(File);
        var writes = Enumerable.Range(0, 20).Select(i => db.Write("Users", "U" + i, Map(("LoginDay", (long)i)))).ToArray();
        db.Dispose();

        Assert.All(writes, w => Assert.True(w.IsCompletedSuccessfully));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => db.Read("Users", "U1"));
        using var again = new SqliteDocumentDatabase(File);
        Assert.Equal(19L, (await again.Read("Users", "U19"))!["LoginDay"]);
    }

    [Fact]
    public async Task OnAFullDiskStoredDocumentsStillReadAndWritesFailAsDiskFull()
    {
        using var disk = new TinyDisk(kilobytes: 256);
        var file = Path.Combine(disk.Folder, SqliteDocumentDatabase.FileName);
        using (var db = new SqliteDocumentDatabase(file)) await db.Write("Users", "A", Map(("ProfileId", "P")));
        disk.Fill();

        using (var db = new SqliteDocumentDatabase(file))
        {
            Assert.Equal("P", (await db.Read("Users", "A"))!["ProfileId"]);
            var ex = await Assert.ThrowsAsync<DocumentDatabaseException>(() => db.Write("Users", "B", Map(("ProfileId", new string('x', 64_000)))));
            Assert.StartsWith("the disk is full", ex.Message);
            Assert.Equal("P", (await db.Read("Users", "A"))!["ProfileId"]);
        }
    }

    [Fact]
    public async Task ANewDatabaseOnAFullDiskSaysTheDiskIsFullAndWorksOnceThereIsRoom()
    {
        using var disk = new TinyDisk(kilobytes: 64);
        disk.Fill();
        var file = Path.Combine(disk.Folder, SqliteDocumentDatabase.FileName);
        using var db = new SqliteDocumentDatabase(file);

        foreach (var attempt in new[] { 1, 2 })
        {
            var ex = await Assert.ThrowsAsync<DocumentDatabaseException>(() => db.Write("Users", "A", Map(("ProfileId", "P"))));
            Assert.StartsWith("the disk is full", ex.Message);
        }
        System.IO.File.Delete(Path.Combine(disk.Folder, "filler"));
        await db.Write("Users", "A", Map(("ProfileId", "P")));
        Assert.Equal("P", (await db.Read("Users", "A"))!["ProfileId"]);
    }

    [Fact]
    public async Task DamageInsideAPageIsFoundWhenTheDatabaseOpensAndTheFileKeptAside()
    {
        using (var db = new SqliteDocumentDatabase(File))
            for (var i = 0; i < 200; i++) await db.Write("Users", "U" + i, Map(("ProfileId", new string((char)('a' + i % 26), 300))));
        SqliteConnection.ClearAllPools();
        var bytes = System.IO.File.ReadAllBytes(File);
        // Past the header and the first pages: the middle of a page of rows.
        for (var at = 4096 * 5 + 8; at < 4096 * 5 + 200; at++) bytes[at] = 0xA5;
        System.IO.File.WriteAllBytes(File, bytes);
        using var log = Log.Capture();

        using (var db = new SqliteDocumentDatabase(File))
        {
            Assert.Null(await db.Read("Users", "U0"));
            await db.Write("Users", "U0", Map(("ProfileId", "fresh")));
            Assert.Equal("fresh", (await db.Read("Users", "U0"))!["ProfileId"]);
        }
        var aside = Assert.Single(Directory.GetFiles(_folder, SqliteDocumentDatabase.FileName + ".unreadable-*"));
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(aside));
        Assert.Contains(log.Errors, e => e.StartsWith("DocumentDatabase: ") && e.Contains("kept as " + aside));
    }

    [Fact]
    public async Task ReadOnlyTheFileIsReadAndWritesFailWithoutTouchingIt()
    {
        using (var db = new SqliteDocumentDatabase(File)) await db.Write("Users", "A", Map(("ProfileId", "P")));
        SqliteConnection.ClearAllPools();
        var before = System.IO.File.ReadAllBytes(File);

        using (var db = new SqliteDocumentDatabase(File, readOnly: true))
        {
            Assert.Equal("P", (await db.Read("Users", "A"))!["ProfileId"]);
            await Assert.ThrowsAsync<DocumentDatabaseException>(() => db.Write("Users", "B", Map(("ProfileId", "Q"))));
        }
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
        Assert.Equal([File], Directory.GetFiles(_folder));

        using var none = new SqliteDocumentDatabase(Path.Combine(_folder, "missing", "documents.db"), readOnly: true);
        await Assert.ThrowsAsync<DocumentDatabaseException>(() => none.Read("Users", "A"));
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")));
    }

    private object? Raw(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = File, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
