/*
 * Checks the stored player record through its life: first creation, copying, saving, loading and
 * repair, reading the profile text inside it, login days and resets. Apart from the copy and time
 * tests, a test creates a game on a temporary folder with a fixed clock, then works on
 * UserSaveData.Ins. Where a reload matters, it saves, disposes that game and creates a second one
 * on the same folder, so the new record comes from the stored data. The legacy preference is set
 * before the read of Ins that should pick it up.
 */
using System.Globalization;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data;

public sealed class UserSaveDataTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 31, 23, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so the random name gives each case
    /// its own folder, while two games inside one test share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-usersave-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that create no game leave no folder; the DirectoryNotFoundException from the
        // delete is an IOException and is swallowed here.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void ACopyHoldsEverySavedMemberSoItsFileIsTheRecordsOwn()
    {
        // Every public field set away from its first value, so a member the copy leaves out shows in the JSON.
        var save = new UserSaveData();
        foreach (var field in typeof(UserSaveData).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (field.IsDefined(typeof(NonSerializedAttribute), false)) continue;
            // Values depend on the length of the field's name, so two fields copied into each
            // other's place show up if their names differ in length: tutorialStep, with 12
            // letters, gets 7 + 12 = 19. A field of a type not listed throws, which forces whoever
            // adds it to extend this switch.
            object value = field.FieldType switch
            {
                var t when t == typeof(string) => "set " + field.Name,
                var t when t == typeof(bool) => !(bool)field.GetValue(save)!,
                var t when t == typeof(int) => 7 + field.Name.Length,
                var t when t == typeof(float) => 1.5f + field.Name.Length,
                var t when t == typeof(DateTime) => Start.AddDays(field.Name.Length),
                var t when t == typeof(Dictionary<int, int>) => new Dictionary<int, int> { [3] = field.Name.Length },
                _ => throw new InvalidOperationException($"give the new member {field.Name} of {field.FieldType} a value here and copy it in CopyTo"),
            };
            field.SetValue(save, value);
        }
        var copy = new UserSaveData { truckLevel = new() { [9] = 9 } };
        save.CopyTo(copy);
        Assert.Equal(RecordJson.Serialize(save), RecordJson.Serialize(copy));
        // Equal JSON would also come from a shared dictionary; with one, a later level change in
        // the record would alter the copy too.
        Assert.NotSame(save.truckLevel, copy.truckLevel);
    }

    [Fact]
    public void AFirstCreationTakesOverTheLegacyProfileAndGivesEveryTruckAndStatAKey()
    {
        using var t = TestGame.Create(Start, _folder);
        Preferences.SetString(UserSaveData.kLegacyProfileKey, "{\"Level\":3}");
        var save = UserSaveData.Ins!;

        Assert.Equal("{\"Level\":3}", save.strProfile);
        Assert.Equal((true, false, 0, 1, 0), (save.isVibration, save.doneRating, save.dayClaimLoginReward, save.nextdayClaimLoginReward, save.tutorialStep));
        Assert.Equal(("0", "0"), (save.playerGoldCollect, save.playerBossGoldCollect));
        Assert.Equal((Start, Start), (save.loginDate, save.beginDate));
        Assert.Equal(Start, save.LastOfflineTime);
        Assert.Equal("2026-03-31T23:30:00.0000000Z", save.lastOfflineTime);
        // The keys come from the configuration: trucks count from 0, stats from 1, and a new entry
        // starts at level 0.
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 0, [2] = 0, [3] = 0 }, save.truckLevel);
        Assert.Equal(new Dictionary<int, int> { [1] = 0, [2] = 0, [3] = 0 }, save.statLevels);
        // The write may still be running after the record is made, so the file is looked for once
        // it has finished.
        Assert.True(LocalData.WaitForWrites());
        Assert.True(File.Exists(Path.Combine(_folder, "VXNlclNhdmVEYXRh")));
    }

    [Fact]
    public void ALoadKeepsStoredLevelsAndAddsKeysForEntriesTheConfigurationGainedSince()
    {
        using (var first = TestGame.Create(Start, _folder))
        {
            var save = UserSaveData.Ins!;
            save.truckLevel = new() { [0] = 2 };
            // Stat 9 is not in the configuration; the load must keep it beside the keys it adds
            // for 2 and 3.
            save.statLevels = new() { [1] = 4, [9] = 1 };
            save.beginDate = default;
            save.tutorialStep = 5;
            save.Save();
            Preferences.SetString(UserSaveData.kLegacyProfileKey, "legacy");
            Preferences.Save();
        }
        using var second = TestGame.Create(Start.AddDays(1), _folder);
        var loaded = UserSaveData.Ins!;
        Assert.Equal(5, loaded.tutorialStep);
        Assert.Equal(new Dictionary<int, int> { [0] = 2, [1] = 0, [2] = 0, [3] = 0 }, loaded.truckLevel);
        Assert.Equal(new Dictionary<int, int> { [1] = 4, [9] = 1, [2] = 0, [3] = 0 }, loaded.statLevels);
        Assert.Equal(Start.AddDays(1), loaded.beginDate);
        // The stored profile was empty: the legacy one is taken.
        Assert.Equal("legacy", loaded.strProfile);
        Assert.True(loaded.dirty);
    }

    // Damaged texts of a profile: none is played as it stood, and each is kept beside the record before any write.
    [Theory]
    [InlineData("{", false)]
    [InlineData("5", false)]
    [InlineData("null", false)]
    [InlineData("{\"PlayerGold\":\"5E+6\",\"Level\":37,\"OwnCars\":[3,12,5,0,0,0,0,0]}", true)]
    public void AProfileThatCannotBeReadWholeIsKeptBesideTheRecordAndWhatCanBeReadIsKept(string text, bool partly)
    {
        using var t = TestGame.Create(Start, _folder);
        var save = UserSaveData.Ins!;
        save.strProfile = text;
        var profile = save.ReadProfile(8);

        // The first text is broken JSON, the next two are valid JSON but not objects, and these
        // give no profile. The fourth is an object from which Level 37 and car 1 at level 12 are
        // still recovered.
        Assert.Equal(partly, profile is not null);
        if (partly) Assert.Equal((37, 12), (profile!.Level, profile.OwnCars[1]));
        var kept = Assert.Single(Directory.GetFiles(_folder, "strProfile.unreadable-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        var warning = Assert.Single(t.Log.Warnings, w => w.StartsWith("UserSaveData - the stored profile could not be read whole (", StringComparison.Ordinal));
        Assert.EndsWith("the text was kept as " + kept, warning);
    }

    [Fact]
    public void AWholeProfileIsKeptNowhereElseAndItsExtraCarsGoBackIntoTheNextOne()
    {
        using var t = TestGame.Create(Start, _folder);
        var save = UserSaveData.Ins!;
        // A profile made for 10 cars is read with room for 8, so the last two levels, both 0, go
        // to ExtraCars.
        save.strProfile = GameProfile.New(10).ToJson(Start);
        Assert.NotNull(save.ReadProfile(8));
        Assert.Empty(Directory.GetFiles(_folder, "strProfile.*"));
        Assert.Equal([0, 0], save.ExtraCars);
        Assert.Contains(t.Log.Warnings, w => w.Contains("OwnCars holds 10 cars, the configuration 8", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoadBringsValuesTheGameCannotReachIntoRangeAndSaysWhich()
    {
        using (var first = TestGame.Create(Start, _folder))
        {
            var save = UserSaveData.Ins!;
            save.playerGoldCollect = "-2E+4";
            save.playerBossGoldCollect = "0x7FFFFFFF";
            save.dayClaimLoginReward = 1000;
            save.nextdayClaimLoginReward = -3;
            save.tutorialStep = int.MaxValue;
            save.truckLevel[1] = int.MaxValue;
            save.statLevels[2] = -1;
            save.Save();
        }
        using var second = TestGame.Create(Start, _folder);
        var loaded = UserSaveData.Ins!;
        Assert.Equal(("0.0E+0", "0.0E+0"), (loaded.playerGoldCollect, loaded.playerBossGoldCollect));
        // 1000 comes down to 7, the last login day, and -3 goes up to 1, the first.
        Assert.Equal((7, 1), (loaded.dayClaimLoginReward, loaded.nextdayClaimLoginReward));
        Assert.Equal(TutorialAsset.TutorialCount, loaded.tutorialStep);
        Assert.Equal((GameProfile.MaxLevel, 0), (loaded.TruckLevelOf(1), loaded.StatLevelOf(2)));
        Assert.True(loaded.dirty);
        var warning = Assert.Single(second.Log.Warnings, w => w.StartsWith("UserSaveData - values the game cannot reach were brought into range: ", StringComparison.Ordinal));
        foreach (var named in new[] { "playerGoldCollect \"-2E+4\"", "playerBossGoldCollect \"0x7FFFFFFF\"", "dayClaimLoginReward 1000", "nextdayClaimLoginReward -3", "tutorialStep 2147483647", "truckLevel[1] 2147483647", "statLevels[2] -1" })
            Assert.Contains(named, warning);
    }

    /// <summary>
    /// The claimable day goes up by one until 7, then wraps to 1 and clears the claimed day; 9,
    /// past the end, wraps the same way. From day 6 claimed, 7 becomes claimable and 6 stays as
    /// claimed.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, 0)]
    [InlineData(6, 6, 7, 6)]
    [InlineData(7, 7, 1, 0)]
    [InlineData(9, 9, 1, 0)]
    public void ANewLoginDayMovesTheClaimableDayOnAndSavesAtOnce(int next, int claimed, int nextAfter, int claimedAfter)
    {
        using var t = TestGame.Create(Start, _folder);
        var save = UserSaveData.Ins!;
        save.nextdayClaimLoginReward = next;
        save.dayClaimLoginReward = claimed;
        t.Clock.Advance(3600);
        save.NewDayLogin();
        Assert.Equal((nextAfter, claimedAfter), (save.nextdayClaimLoginReward, save.dayClaimLoginReward));
        Assert.Equal(Start.AddHours(1), save.loginDate);
        Assert.False(save.dirty);
    }

    [Fact]
    public void TrucksBoughtAreCountedOverTheKeysFromZeroAndAResetPutsStatsAtOne()
    {
        using var t = TestGame.Create(Start, _folder);
        var save = UserSaveData.Ins!;
        save.truckLevel = new() { [0] = 1, [1] = 0, [2] = 3, [7] = 5 };
        // Trucks 0 and 2 have a level above 0. Truck 1 is at 0, and key 7 lies beyond the gap
        // after 2, so neither counts.
        Assert.Equal(2, save.CountTruckBought());
        Assert.Equal((3, 0), (save.TruckLevelOf(2), save.TruckLevelOf(42)));

        save.playerGoldCollect = "5E+3";
        save.statLevels[9] = 2;
        save.ResetSaveData();
        // A reset drops stat 9 and sets the configured stats to 1, unlike a first creation, which
        // sets them to 0.
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 1, [3] = 1 }, save.statLevels);
        Assert.Equal(("0", "0"), (save.playerGoldCollect, save.playerBossGoldCollect));
    }

    [Fact]
    public void TimesAreWrittenAndReadAsInvariantTextWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The Thai culture uses the Buddhist calendar, in which 2026 is the year 2569, so text
            // formatted or parsed by the current culture would differ.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            var text = UserSaveData.FormatTime(Start);
            Assert.Equal("2026-03-31T23:30:00.0000000Z", text);
            Assert.Equal(Start, UserSaveData.ParseTime(text));
            Assert.Equal(DateTimeKind.Utc, UserSaveData.ParseTime(text)!.Value.Kind);
            // A local time is converted to UTC before it is written, so the same instant comes
            // back.
            Assert.Equal(Start, UserSaveData.ParseTime(UserSaveData.FormatTime(Start.ToLocalTime())));
            Assert.Null(UserSaveData.ParseTime(Start.ToString(CultureInfo.CurrentCulture)));
            Assert.Null(UserSaveData.ParseTime(""));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
