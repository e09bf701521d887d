using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.save;

public sealed class LocalDataTests : IDisposable
{
    private const string Warning = "LocalData failed to UserData data with Exeception: ";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-save-" + Guid.NewGuid().ToString("N"));

    public LocalDataTests() => HookLog.Calls.Clear();

    public void Dispose()
    {
        Fragile.FailOnLoad = false;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private TestGame Game() => TestGame.Create(dataFolder: _folder);

    // Files are written by the store's worker: look once what was asked for has landed.
    private string FileOf(string shortName)
    {
        LocalData.WaitForWrites();
        return Path.Combine(_folder, SaveFile.FileName(shortName, OperatingSystem.IsWindows()));
    }

    private static string Json(string file) => SaveFile.Decode(File.ReadAllBytes(file), LocalDataConfig.FindPassword()!);

    [Fact]
    public void FirstGetCreatesAndWritesTheRecordAndALaterRunLoadsIt()
    {
        using (var t = Game())
        {
            var data = UserData.Ins!;
            Assert.Equal(new[] { "UserData.init", "UserData.load" }, HookLog.Calls);
            Assert.True(data.dirty); // until its first write has landed
            LocalData.WaitForWrites();
            Assert.False(data.dirty);
            Assert.True(File.Exists(Path.Combine(_folder, OperatingSystem.IsWindows() ? "VXNlckRhdGE=_win" : "VXNlckRhdGE=")));
            var written = File.ReadAllBytes(FileOf("UserData"));

            Assert.Same(data, UserData.Ins);
            Assert.Equal(written, File.ReadAllBytes(FileOf("UserData")));
            data.profileId = "p-7";
            data.stats[3] = new StatData(new StatValue(1.5f));
            data.Save();
            Assert.Contains("\"stats\":[{\"Key\":3,\"Value\":{\"value\":{\"m_Type\":\"Float\",\"m_IntValue\":1069547520}}}]", Json(FileOf("UserData")));
            Assert.EndsWith(",\"$type\":\"tevro.tests.data.save.UserData\"}", Json(FileOf("UserData")));
        }
        HookLog.Calls.Clear();
        using (var t = Game())
        {
            var data = UserData.Ins!;
            Assert.Equal(new[] { "UserData.load" }, HookLog.Calls);
            Assert.Equal("p-7", data.profileId);
            Assert.Equal(1.5f, (float)data.stats[3].value);
            Assert.Equal(1, data.nextDay.id);
        }
    }

    [Fact]
    public void AFileChangedAfterTheStoreWokeIsReadAsItIsNow()
    {
        using (var t = Game())
        {
            UserData.Ins!.profileId = "p-1";
            UserData.Ins.Save();
            LocalData.WaitForWrites();
        }
        var file = FileOf("UserData");
        var changed = Json(file).Replace("\"p-1\"", "\"p-2\"");
        using (var t = Game())
        {
            LocalData.WaitForReadAhead();   // from the file as it was when the store woke
            File.WriteAllBytes(file, SaveFile.Encode(changed, LocalDataConfig.FindPassword()!));
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
            Assert.Equal("p-2", UserData.Ins!.profileId);
        }
    }

    [Fact]
    public void HooksAndWritesFollowTheOrderOfFirstRequests()
    {
        using var t = Game();
        Tutorial.Ins!.played.Add(1);
        UserData.Ins!.dirty = true;
        Wallet.Ins!.dirty = true;
        HookLog.Calls.Clear();

        t.Game.SetPaused(true);
        t.Game.SetPaused(false);
        // Writes that cannot finish show their order in the log.
        foreach (var name in new[] { "UserData", "Wallet", "Tutorial" }) Directory.CreateDirectory(FileOf(name) + ".tmp");
        t.Game.Quit();
        Assert.Equal(new[] { "Tutorial.pause", "UserData.pause", "Wallet.pause", "Tutorial.quit", "UserData.quit", "Wallet.quit" }, HookLog.Calls);
        Assert.Equal(new[] { "Tutorial", "UserData", "Wallet" },
            t.Log.Errors.Select(e => e.Split(' ')[4].TrimEnd(':')));
        Assert.Null(UserData.Ins); // the store is gone once the game has quit
    }

    [Fact]
    public void PeriodicRoundWritesDirtyRecordsEveryTwentySecondsOfRealTime()
    {
        using var t = Game();
        var data = UserData.Ins!;
        Time.TimeScale = 0;
        t.Step();
        var store = t.Game.FindFirst<LocalData>()!;
        Assert.Equal(Time.RealTime + 20, store.LastSaveTime, 3);

        data.profileId = "changed";
        data.dirty = true;
        t.StepSeconds(19.9);
        Assert.True(data.dirty);
        Assert.DoesNotContain("changed", Json(FileOf("UserData")));
        t.StepSeconds(0.2);
        Assert.Contains("\"profileId\":\"changed\"", Json(FileOf("UserData")));
        Assert.False(data.dirty);
    }

    [Fact]
    public void PauseWritesOnlyDirtyRecordsAndPostponesThePeriodicRound()
    {
        using var t = Game();
        var user = UserData.Ins!;
        var wallet = Wallet.Ins!;
        t.StepSeconds(5);
        var userFile = File.ReadAllBytes(FileOf("UserData"));
        wallet.balances[1] = 2.5;
        wallet.dirty = true;

        t.Game.SetPaused(true);
        Assert.Equal(new[] { "UserData.pause", "Wallet.pause" }, HookLog.Calls.Where(c => c.EndsWith(".pause")));
        Assert.Equal(userFile, File.ReadAllBytes(FileOf("UserData")));
        Assert.Contains("\"balances\":[{\"Key\":1,\"Value\":2.5}]", Json(FileOf("Wallet")));
        Assert.Equal(Time.RealTime + 20, t.Game.FindFirst<LocalData>()!.LastSaveTime, 3);
        Assert.False(user.dirty);
    }

    [Fact]
    public void QuitWritesEveryRecordThatIsSavedLocally()
    {
        using var t = Game();
        UserData.Ins!.profileId = "unsaved change";
        var scratch = LocalData.Get<Scratch>()!;
        var before = File.ReadAllBytes(FileOf("UserData"));
        t.Game.Quit();
        Assert.NotEqual(before, File.ReadAllBytes(FileOf("UserData")));
        Assert.Contains("unsaved change", Json(FileOf("UserData")));
        Assert.False(File.Exists(FileOf("Scratch")));
        Assert.True(scratch.dirty);
    }

    [Fact]
    public void WithSavesSwitchedOffOnlyAnExplicitSaveWrites()
    {
        using var t = Game();
        var data = UserData.Ins!;
        var before = File.ReadAllBytes(FileOf("UserData"));
        LocalData.s_allowSave = false;
        data.dirty = true;
        t.StepSeconds(25);
        t.Game.SetPaused(true);
        t.Game.FindFirst<LocalData>()!.SaveAll(forced: true);
        Assert.Equal(before, File.ReadAllBytes(FileOf("UserData")));

        data.Save();
        Assert.NotEqual(before, File.ReadAllBytes(FileOf("UserData")));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "another password", _ => SaveFile.Encode("{\"profileId\":\"x\"}", "0therPass!") },
        { "not Base64", _ => "\uFEFFnot a save file"u8.ToArray() },
        { "another class", _ => SaveFile.Encode("{\"$type\":\"tevro.tests.data.save.Wallet\"}", LocalDataConfig.FindPassword()!) },
        { "not an object", _ => SaveFile.Encode("[]", LocalDataConfig.FindPassword()!) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnUnreadableFileIsKeptAsideAndAFreshRecordWritten(string damage, Func<byte[], byte[]> spoil)
    {
        using (var t = Game()) UserData.Ins!.profileId = "old";
        var damaged = spoil(File.ReadAllBytes(FileOf("UserData")));
        File.WriteAllBytes(FileOf("UserData"), damaged);
        HookLog.Calls.Clear();

        using (var t = Game())
        {
            var data = UserData.Ins!;
            Assert.Equal("first", data.profileId);
            Assert.Equal(new[] { "UserData.init", "UserData.load" }, HookLog.Calls);
            var warning = Assert.Single(t.Log.Warnings, w => w.StartsWith(Warning, StringComparison.Ordinal));
            var kept = Directory.GetFiles(_folder, SaveFile.FileName("UserData", OperatingSystem.IsWindows()) + ".unreadable-*");
            Assert.True(kept.Length == 1, damage);
            Assert.Contains("kept as " + kept[0], warning);
            Assert.Equal(damaged, File.ReadAllBytes(kept[0]));
            Assert.Contains("\"profileId\":\"first\"", Json(FileOf("UserData")));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void InAReadOnlyDataFolderRecordsAreReadButNothingIsWrittenOrMoved(bool damaged)
    {
        using (var t = Game()) UserData.Ins!.profileId = "old";
        if (damaged) File.WriteAllBytes(FileOf("UserData"), "\uFEFFnot a save file"u8.ToArray());
        var before = File.ReadAllBytes(FileOf("UserData"));
        // Without write bits the folder counts as read-only even for root, who could write anyway.
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using (var t = Game())
            {
                Assert.Equal(damaged ? "first" : "old", UserData.Ins!.profileId);
                UserData.Ins!.profileId = "new";
                UserData.Ins!.Save();
                t.StepSeconds(21);
                // The player is told once, not at every round that saves nothing.
                Assert.Equal($"the data folder {_folder} cannot be written (it is read-only)", LocalData.TakeSavingStoppedNotice());
                Assert.Null(LocalData.TakeSavingStoppedNotice());
                t.Game.Quit();
                Assert.DoesNotContain(t.Log.Errors, e => e.StartsWith("LocalData", StringComparison.Ordinal));
            }
            Assert.Equal(before, File.ReadAllBytes(FileOf("UserData")));
            Assert.Single(Directory.GetFiles(_folder));
        }
        finally { File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void EmptyTemporaryFilesLeftByAFullDiskAreRemovedAtStartAndOthersKept()
    {
        Directory.CreateDirectory(_folder);
        var leftovers = new[] { FileOf("UserData") + ".tmp", FileOf("Wallet") + ".tmp", Path.Combine(_folder, "preferences.json.tmp") };
        foreach (var f in leftovers) File.WriteAllBytes(f, []);
        var foreign = Path.Combine(_folder, "notes.txt.tmp");
        File.WriteAllText(foreign, "mine");
        using (var t = Game()) Assert.NotNull(UserData.Ins);
        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.Equal("mine", File.ReadAllText(foreign));
    }

    [Theory]
    [InlineData("damaged bytes")]
    [InlineData("another masking key")]
    public void AMaskedNumberThatNoLongerDeciphersMakesTheFileUnreadable(string damage)
    {
        try
        {
            using (var t = Game())
            {
                var vault = LocalData.Get<Vault>()!;
                vault.coins.Value = 500;
                vault.gems[1] = new SafeDouble(2.5);
                vault.Save();
            }
            var file = FileOf("Vault");
            if (damage == "damaged bytes")
            {
                var json = Json(file);
                var good = "[" + string.Join(",", new SafeLong(500).bytes) + "]";
                Assert.Contains(good, json);
                File.WriteAllBytes(file, SaveFile.Encode(json.Replace(good, "[" + string.Join(",", Enumerable.Repeat(9, 16)) + "]"), LocalDataConfig.FindPassword()!));
            }
            else
            {
                Environment.SetEnvironmentVariable("TEVRO_SAFE_KEY", Convert.ToBase64String(new byte[32]));
                Environment.SetEnvironmentVariable("TEVRO_SAFE_IV", Convert.ToBase64String(new byte[16]));
                SafeValue.ResetKeys();
            }
            var before = File.ReadAllBytes(file);

            using (var t = Game())
            {
                var vault = LocalData.Get<Vault>()!;
                Assert.Equal(0, vault.coins.Value);
                Assert.Empty(vault.gems);
                var warning = Assert.Single(t.Log.Warnings, w => w.StartsWith("LocalData failed to Vault data with Exeception: ", StringComparison.Ordinal));
                Assert.Contains("the masked value cannot be read", warning);
                var kept = Assert.Single(Directory.GetFiles(_folder, SaveFile.FileName("Vault", OperatingSystem.IsWindows()) + ".unreadable-*"));
                Assert.Equal(before, File.ReadAllBytes(kept));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("TEVRO_SAFE_KEY", null);
            Environment.SetEnvironmentVariable("TEVRO_SAFE_IV", null);
            SafeValue.ResetKeys();
        }
    }

    [Fact]
    public void AFailedWriteLeavesThePreviousSaveAndTriesAgainNextRound()
    {
        using (var first = Game()) UserData.Ins!.profileId = "saved";
        // A half-written temporary file, as a crash during the write would leave it.
        var temp = FileOf("UserData") + ".tmp";
        File.WriteAllText(temp, "half a fi");
        using var t = Game();
        var data = UserData.Ins!;
        Assert.Equal("saved", data.profileId);
        // Now a write that cannot finish.
        File.Delete(temp);
        Directory.CreateDirectory(temp);

        data.profileId = "lost?";
        data.Save();
        LocalData.WaitForWrites();
        Assert.True(data.dirty);
        Assert.Contains(t.Log.Errors, e => e.StartsWith("LocalData: could not write UserData: ", StringComparison.Ordinal));
        Assert.Contains("\"profileId\":\"saved\"", Json(FileOf("UserData")));
        Assert.StartsWith("a save file could not be written (", LocalData.TakeSavingStoppedNotice());
        Assert.Null(LocalData.TakeSavingStoppedNotice());

        Directory.Delete(temp);
        t.StepSeconds(21);
        Assert.Contains("\"profileId\":\"lost?\"", Json(FileOf("UserData")));
        Assert.False(data.dirty);
    }

    [Fact]
    public void ARoundOfManyRecordsWritesEachAsItWasThatFrameAndOnlyTheOneThatCannotBeSavedStaysDirty()
    {
        using var t = Game();
        var user = UserData.Ins!;
        var wallet = Wallet.Ins!;
        var tutorial = Tutorial.Ins!;
        var unsavable = LocalData.Get<Unsavable>()!;
        t.StepSeconds(21);
        LocalData.WaitForWrites();

        user.profileId = "round";
        wallet.balances[1] = 2.5;
        tutorial.played.Add(7);
        unsavable.items = new HashSet<int> { 1 };
        foreach (var r in new BaseUserData[] { user, wallet, tutorial, unsavable }) r.dirty = true;
        // Up to the round's frame exactly: a later frame could take in its landed writes before the change below.
        var store = t.Game.FindFirst<LocalData>()!;
        var lastRound = store.LastSaveTime;
        for (var frames = 0; store.LastSaveTime == lastRound && frames < 2000; frames++) t.Step();
        Assert.NotEqual(lastRound, store.LastSaveTime);
        // Changed after the round's frame: not in this round's write.
        user.profileId = "later";
        LocalData.WaitForWrites();
        t.Step();

        Assert.Contains("\"profileId\":\"round\"", Json(FileOf("UserData")));
        Assert.Contains("2.5", Json(FileOf("Wallet")));
        Assert.Contains("7", Json(FileOf("Tutorial")));
        Assert.True(user.dirty);
        Assert.False(wallet.dirty);
        Assert.False(tutorial.dirty);
        Assert.True(unsavable.dirty);
        var error = Assert.Single(t.Log.Errors);
        Assert.StartsWith("LocalData: could not write Unsavable: a HashSet`1 cannot be saved", error);
    }

    [Fact]
    public void AChangeMadeWhileItsWriteIsOnTheWayKeepsTheRecordDirtyUntilItIsWritten()
    {
        using var t = Game();
        var data = UserData.Ins!;
        t.Step();
        data.profileId = "first";
        data.dirty = true;
        t.Game.SetPaused(true);
        // The round took its snapshot; what changes now is not in that write.
        data.profileId = "second";
        Assert.True(data.dirty);
        Assert.Contains("\"profileId\":\"first\"", Json(FileOf("UserData")));
        Assert.True(data.dirty);

        t.Game.SetPaused(false);
        t.StepSeconds(21);
        Assert.Contains("\"profileId\":\"second\"", Json(FileOf("UserData")));
        Assert.False(data.dirty);
    }

    [Fact]
    public void QuitWaitsForWritesAtMostItsBoundAndNamesTheOnesItCouldNotFinish()
    {
        if (OperatingSystem.IsWindows()) return;
        using var t = Game();
        var wallet = Wallet.Ins!;
        LocalData.WaitForWrites();
        // A pipe in place of the temporary file holds the write until someone reads it.
        var pipe = FileOf("Wallet") + ".tmp";
        using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe)) mk.WaitForExit();
        var reader = new Thread(() => { using var f = File.OpenRead(pipe); f.CopyTo(Stream.Null); });
        try
        {
            t.Game.FindFirst<LocalData>()!.QuitWriteSeconds = 0.05f;
            wallet.balances[1] = 4;
            t.Game.Quit();
            Assert.Contains(t.Log.Errors, e => e.StartsWith("LocalData: quit before ", StringComparison.Ordinal) && e.EndsWith(" had finished, which may be lost: Wallet", StringComparison.Ordinal));
            Assert.Single(t.Log.Errors);
        }
        finally { reader.Start(); reader.Join(); }
    }

    [Fact]
    public void AFailingOnLoadKeepsTheLoadedRecordAndACopyOfItsFile()
    {
        using (var t = Game()) LocalData.Get<Fragile>()!.n = 5;
        Fragile.FailOnLoad = true;
        using (var t = Game())
        {
            Assert.Equal(5, LocalData.Get<Fragile>()!.n);
            Assert.Contains(t.Log.Errors, e => e.StartsWith("LocalData: Fragile.OnLoad failed after loading: definitions moved", StringComparison.Ordinal));
            var copy = Assert.Single(Directory.GetFiles(_folder, "*.onload-failed-*"));
            Assert.Equal(File.ReadAllBytes(FileOf("Fragile")), File.ReadAllBytes(copy));
        }
    }

    [Fact]
    public void WithoutAPasswordNoFileIsReadMovedOrWritten()
    {
        using (var t = Game()) UserData.Ins!.profileId = "kept";
        var before = File.ReadAllBytes(FileOf("UserData"));
        using (var t = Game())
        {
            Assets.Override(LocalDataConfig.AssetPath, new LocalDataConfig());
            Assert.Equal("first", UserData.Ins!.profileId);
            t.StepSeconds(21);
            Assert.Equal("no save password is configured", LocalData.TakeSavingStoppedNotice());
            t.Game.Quit();
            Assert.Contains(t.Log.Errors, e => e.StartsWith("LocalData: no save password is configured", StringComparison.Ordinal));
            Assert.DoesNotContain(t.Log.Texts, l => l.Contains("Rm7xQ2vLp9"));
        }
        Assert.Equal(before, File.ReadAllBytes(FileOf("UserData")));
        Assert.Single(Directory.GetFiles(_folder, "VXNl*"));
    }

    [Fact]
    public void DeleteAllSparesProtectedRecordsAndAnnouncesTheRest()
    {
        using var t = Game();
        var user = UserData.Ins!;
        var wallet = Wallet.Ins!;
        wallet.preventDelete = true;
        var fileWhenAnnounced = false;
        user.OnDelete += () => fileWhenAnnounced = File.Exists(FileOf("UserData"));

        LocalData.DeleteAll();
        Assert.True(fileWhenAnnounced);
        Assert.False(File.Exists(FileOf("UserData")));
        Assert.True(File.Exists(FileOf("Wallet")));
        Assert.Same(wallet, Wallet.Ins);
        Assert.NotSame(user, UserData.Ins);
    }
}
