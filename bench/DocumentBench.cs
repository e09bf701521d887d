using BenchmarkDotNet.Attributes;
using tevro.engine;
using tevro.platform;
using tevro.remotedata;

namespace tevro.bench;

/// <summary>The player's document: its whole mapping to stored text and back, one flush of queued paths, and one desktop update.</summary>
[MemoryDiagnoser]
public class DocumentBench
{
    private FirestoreUserData _document = null!;
    private string _json = null!;
    private MemoryDocumentDatabase _memory = null!;
    private SqliteDocumentDatabase _sqlite = null!;
    private string _folder = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _document = Sample();
        _json = DocumentJson.Encode(DocumentMapper.ToDocumentFields(_document));
        _memory = new MemoryDocumentDatabase();
        _memory.Put("Users", "U", _json);
        _document.Document = new DocumentReference(_memory, "Users", "U");
        _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-docs-" + Guid.NewGuid().ToString("N"));
        _sqlite = new SqliteDocumentDatabase(Path.Combine(_folder, SqliteDocumentDatabase.FileName));
        _sqlite.Write("Users", "U", DocumentJson.Decode(_json)).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sqlite.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    // About what a player of a few weeks holds: 10 currencies and stats, 60 items, 20 quests, 6 shops.
    private static FirestoreUserData Sample()
    {
        var d = new FirestoreUserData { ProfileId = "AB12CD", LoginDay = 30, TutorialPlayeds = [.. Enumerable.Range(1, 12)] };
        for (var i = 0; i < 10; i++) { d.Currencies![i] = i * 1000.5; d.Stats![100 + i] = i; d.Attributes![200 + i] = "text" + i; }
        d.Items = Enumerable.Range(1, 60).ToDictionary(i => i.ToString(), i => new RemoteItem { Id = i, DetailId = i, Amount = i * 3, Stats = new() { [1] = i, [2] = 2 * i } });
        d.QuestGroups = Enumerable.Range(1, 4).ToDictionary(g => g.ToString(), g => new RemoteQuestGroup
        {
            Id = g, NextRefreshTime = DateTime.Now, Quests = Enumerable.Range(1, 5).ToDictionary(q => q.ToString(), q => new RemoteQuest { Id = q, Progress = q * 7 }),
        });
        d.Shops = Enumerable.Range(1, 6).ToDictionary(s => s.ToString(), s => new RemoteShop
        {
            Id = s, NextRefreshTime = DateTime.Now, ShopItems = Enumerable.Range(1, 6).ToDictionary(i => i.ToString(), i => new RemoteShopItem { Id = i, Quantity = i }),
        });
        return d;
    }

    [Benchmark]
    public string WholeDocumentToText() => DocumentJson.Encode(DocumentMapper.ToDocumentFields(_document));

    [Benchmark]
    public FirestoreUserData WholeDocumentFromText() => DocumentMapper.FromDocument<FirestoreUserData>(DocumentJson.Decode(_json))!;

    /// <summary>A busy tick's flush: ten paths, one update, applied to the stored text in memory.</summary>
    [Benchmark]
    public void FlushTenPaths()
    {
        _tick++;
        for (var i = 0; i < 8; i++) _document.AddRequest("Currencies", i, (double)_tick);
        _document.AddRequest("Items", 5, _document.Items!["5"]);
        _document.AddRequest("QuestGroups.2.Quests", 3, _document.QuestGroups!["2"].Quests!["3"]);
        _document.UploadData();
    }

    /// <summary>The same update on the desktop file, waited for.</summary>
    [Benchmark]
    public void DesktopUpdateTenPaths()
    {
        _tick++;
        var changes = Enumerable.Range(0, 10).Select(i => new KeyValuePair<string, object?>("Currencies." + i, (double)_tick)).ToList();
        _sqlite.Update("Users", "U", changes).GetAwaiter().GetResult();
    }
}
