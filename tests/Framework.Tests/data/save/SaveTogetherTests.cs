using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.save;

/// <summary>Records saved together: held to the group's end, then written as one, and whole again after a run that ended between their files.</summary>
public sealed class SaveTogetherTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-together-" + Guid.NewGuid().ToString("N"));
    private readonly string _killed = Path.Combine(Path.GetTempPath(), "tevro-together-killed-" + Guid.NewGuid().ToString("N"));

    public SaveTogetherTests() => HookLog.Calls.Clear();

    public void Dispose()
    {
        foreach (var folder in new[] { _folder, _killed })
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static string FileOf(string folder, string shortName) => Path.Combine(folder, SaveFile.FileName(shortName, OperatingSystem.IsWindows()));

    private static string Json(string file) => SaveFile.Decode(File.ReadAllBytes(file), LocalDataConfig.FindPassword()!);

    /// <summary>A first run that leaves 1 coin and no tutorial played in the files.</summary>
    private void FirstRun()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        Wallet.Ins!.balances[1] = 1;
        Wallet.Ins.Save();
        Tutorial.Ins!.Save();
        Assert.True(LocalData.WaitForWrites());
    }

    private static void Copy(string from, string to, params string[] names)
    {
        Directory.CreateDirectory(to);
        foreach (var name in names) File.Copy(Path.Combine(from, name), Path.Combine(to, name), true);
    }

    private static string[] Records => [Path.GetFileName(FileOf("", nameof(Wallet))), Path.GetFileName(FileOf("", nameof(Tutorial)))];

    /// <summary>2 coins and tutorial 7 played, saved together.</summary>
    private static void ChangeBothTogether()
    {
        using (LocalData.SaveTogether(Wallet.Ins, Tutorial.Ins))
        {
            Wallet.Ins!.balances[1] = 2;
            Tutorial.Ins!.played.Add(7);
        }
    }

    [Fact]
    public void SavesInsideTheGroupWaitForItsEndAndTheJournalGoesOnceTheFilesLanded()
    {
        FirstRun();
        using var t = TestGame.Create(dataFolder: _folder);
        var before = File.ReadAllBytes(FileOf(_folder, nameof(Wallet)));
        using (var group = LocalData.SaveTogether(Tutorial.Ins))
        {
            Wallet.Ins!.balances[1] = 2;
            using (LocalData.SaveTogether()) Wallet.Ins.Save();   // a group inside joins the outer one
            Tutorial.Ins!.played.Add(7);
            Assert.True(LocalData.WaitForWrites());
            Assert.Equal(before, File.ReadAllBytes(FileOf(_folder, nameof(Wallet))));
            Assert.False(File.Exists(LocalData.JournalPath));
        }
        Assert.True(File.Exists(LocalData.JournalPath));
        Assert.True(LocalData.WaitForWrites());
        Assert.Contains("\"balances\":[{\"Key\":1,\"Value\":2.0}]", Json(FileOf(_folder, nameof(Wallet))));
        Assert.Contains("\"played\":[7]", Json(FileOf(_folder, nameof(Tutorial))));
        Assert.False(File.Exists(LocalData.JournalPath));
        Assert.Empty(t.Log.Errors);
    }

    // What the folder holds when the run ends: the journal or not, and which new files had landed.
    public static TheoryData<string, bool, bool, int, int[]> Kills => new()
    {
        { "before the journal", false, false, 1, [] },
        { "after the journal", true, false, 2, [7] },
        { "after the journal and the first file", true, true, 2, [7] },
    };

    [Theory, MemberData(nameof(Kills))]
    public void ARunEndedAnywhereInTheWriteLeavesAllOrNone(string when, bool journal, bool firstFile, int coins, int[] played)
    {
        FirstRun();
        Copy(_folder, _killed, Records);
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            ChangeBothTogether();
            if (journal) Copy(_folder, _killed, LocalData.JournalName);
            Assert.True(LocalData.WaitForWrites());
            if (firstFile) Copy(_folder, _killed, Records[0]);
        }

        using (var t = TestGame.Create(dataFolder: _killed))
        {
            Assert.Equal(coins, Wallet.Ins!.balances[1]);
            Assert.Equal(played, Tutorial.Ins!.played);
            Assert.False(File.Exists(LocalData.JournalPath), when);
            Assert.Empty(t.Log.Errors);
        }
    }

    [Fact]
    public void ALaterSaveOfAJournalsRecordGoesIntoTheJournalSoItNeverBringsBackAnOlderOne()
    {
        FirstRun();
        Copy(_folder, _killed, Records);
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            ChangeBothTogether();
            Wallet.Ins!.balances[1] = 3;
            Wallet.Ins.Save();
            // The newer coin file landed; the tutorial's had not when the run ended.
            Copy(_folder, _killed, LocalData.JournalName);
            Assert.True(LocalData.WaitForWrites());
            Copy(_folder, _killed, Records[0]);
        }

        using (var t = TestGame.Create(dataFolder: _killed))
        {
            Assert.Equal(3, Wallet.Ins!.balances[1]);
            Assert.Equal([7], Tutorial.Ins!.played);
        }
    }

    [Fact]
    public void AnUnreadableJournalIsKeptAsideAndTheFilesAreReadAsTheyAre()
    {
        FirstRun();
        File.WriteAllText(Path.Combine(_folder, LocalData.JournalName), "not a journal");
        using var t = TestGame.Create(dataFolder: _folder);
        Assert.Equal(1, Wallet.Ins!.balances[1]);
        Assert.Contains(t.Log.Errors, e => e.Contains("the journal of records saved together could not be read", StringComparison.Ordinal));
        Assert.False(File.Exists(LocalData.JournalPath));
        Assert.Single(Directory.GetFiles(_folder, LocalData.JournalName + ".unreadable-*"));
    }

    [Fact]
    public void DeletingTheRecordsDeletesALiveJournal()
    {
        FirstRun();
        using (var t = TestGame.Create(dataFolder: _folder))
        {
            using (LocalData.SaveTogether(Wallet.Ins, Tutorial.Ins)) Wallet.Ins!.balances[1] = 2;
            LocalData.DeleteAll();
            Assert.False(File.Exists(LocalData.JournalPath));
        }
        using (var t = TestGame.Create(dataFolder: _folder)) Assert.Empty(Wallet.Ins!.balances);
    }
}
