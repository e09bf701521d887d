using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.save;

/// <summary>Saves in the record's quit hook, which runs after the store's own quit save.</summary>
public sealed class SavesOnQuit : Component
{
    protected override void OnApplicationQuit()
    {
        UserData.Ins!.profileId = "saved at quit";
        UserData.Ins.Save();
    }
}

public sealed class SaveWriterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-writer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void AWriteAskedForByALaterQuitHookLandsBeforeTheGameCloses()
    {
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            _ = UserData.Ins;
            t.Object("Quitter").AddComponent<SavesOnQuit>();
            t.Step();
        }
        using var next = TestGame.Create(dataFolder: _folder);
        Assert.Equal("saved at quit", UserData.Ins!.profileId);
    }

    [Fact]
    public void SnapshotsOfOneRecordWaitAsOneWriteAndTheLastLands()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        var data = UserData.Ins!;
        // The store writes the new record on its own writer: let that land first, so two writers do not race on one file.
        Assert.True(LocalData.WaitForWrites());
        var path = LocalData.PathOf(typeof(UserData));
        using var writer = new SaveWriter();
        var most = 0;
        for (var i = 0; i < 200; i++)
        {
            writer.Enqueue(new SaveWriter.Job(data, "UserData", path, $"{{\"profileId\":\"{i}\"}}", "pw-for-test", false));
            most = Math.Max(most, writer.PendingCount);
        }
        // One running and one waiting at most, however far behind the worker is.
        Assert.InRange(most, 1, 2);
        Assert.Empty(writer.WaitIdle(TimeSpan.FromSeconds(30)));
        Assert.Equal("{\"profileId\":\"199\"}", SaveFile.Decode(File.ReadAllBytes(path), "pw-for-test"));
    }

    [Fact]
    public void WritesOfDifferentRecordsAllLandEachInItsOwnFile()
    {
        Directory.CreateDirectory(_folder);
        using var writer = new SaveWriter();
        var paths = Enumerable.Range(0, 12).Select(i => Path.Combine(_folder, "record" + i)).ToArray();
        // Two snapshots of each: the later one is the one left on disk.
        foreach (var round in new[] { "first", "second" })
            for (var i = 0; i < paths.Length; i++)
                writer.Enqueue(new SaveWriter.Job(Records[i], "record" + i, paths[i], $"{{\"round\":\"{round}{i}\"}}", "pw-for-test", false));

        Assert.Empty(writer.WaitIdle(TimeSpan.FromSeconds(30)));
        for (var i = 0; i < paths.Length; i++)
            Assert.Equal($"{{\"round\":\"second{i}\"}}", SaveFile.Decode(File.ReadAllBytes(paths[i]), "pw-for-test"));
        var landed = 0;
        while (writer.TryTakeLanded(out var l)) { Assert.Null(l.Error); landed++; }
        Assert.InRange(landed, paths.Length, 2 * paths.Length);
    }

    private static readonly BaseUserData[] Records = Enumerable.Range(0, 12).Select(_ => (BaseUserData)new UserData()).ToArray();
}
