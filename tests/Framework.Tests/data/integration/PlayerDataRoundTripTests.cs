using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.inventory.InventoryFixtures;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.data.integration;

/// <summary>
/// A fresh profile played through the wallet, the inventory, the reward granter and a reward track,
/// then read back by a new game on the same data folder, with and without the cloud document.
/// </summary>
public sealed class PlayerDataRoundTripTests : RestartFolders
{
    internal const string User = "U1";
    private const string Start = "2026-03-10 09:00";
    private readonly MemoryDocumentDatabase _memory = new();

    internal static TestGame Run(string dataFolder, bool cloud, IDocumentDatabase? db, string local = Start)
    {
        var t = TestGame.Create(Local(local).ToUniversalTime(), dataFolder);
        GameAssemblyHelper.GameModuleName = "Framework.Tests, ";
        GameAssemblyHelper.Forget();
        Install();
        Assets.Override("GameAssets/" + nameof(ItemAsset), Items());
        Assets.Override("GameAssets/" + nameof(ChestAsset), Chests());
        Assets.Override("GameAssets/" + nameof(StatProgressAsset), new StatProgressAsset
        {
            groups = { new StatProgressGroupDetail { id = LevelId, statId = LevelId, progresses = { Step(1), Step(2) } } },
        });
        // Before any record loads: records attach their cloud handlers when they load.
        if (cloud) GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { storeRemoteData = true, authenticateUser = true };
        if (db is not null) DocumentDatabase.DefaultInstance = db;
        return t;
    }

    private static ProgressDetail Step(int id) => new()
    {
        id = id, groupId = LevelId, statValue = id, requireValue = id,
        reward = new RewardDetail { currencies = { new CurrencyReward { contentId = CoinId, amount = new(1, 1) } } },
        premiumReward = new RewardDetail { currencies = { new CurrencyReward { contentId = CoinId, amount = new(2, 2) } } },
    };

    internal static ProgressDetail TrackStep(int id) => StatProgressAsset.Ins!.FindGroup(LevelId)!.progresses[id - 1];

    // The desktop database answers from its own thread, so frames are stepped until it has.
    internal static void Boot(TestGame t)
    {
        var done = false;
        t.Object("Boot").AddComponent<SyncRemoteData>().StepIn(() => done = true, () => { });
        t.StepUntil(() => done, maxFrames: 1_000_000);
    }

    private DateTime _regain;

    private void Play(TestGame t)
    {
        _regain = Time.LocalNow.AddMinutes(10);
        UserData.SetStat(VipId, 7);
        UserData.SetStat(SpeedId, 2.5f);
        UserData.SetAttr(NameId, "Ann");
        var login = UserData.Ins!.UpdateLogin();
        t.StepUntil(() => login.IsCompleted);
        UserCurrency.Get(CoinId)!.AddValue(-30, forceSave: false);
        UserCurrency.Get(EnergyId)!.AddValue(-2, forceSave: false);
        UserInventory.Ins!.items[ShieldId].AddAmount(4);
        UserInventory.FindOrCreate<Car>(RedCarId, [new DistinctStat(ColorId, 3)])!.AddAmount(1);
        RewardConsumer.ConsumeReward(new RewardDetail
        {
            currencies = { new CurrencyReward { contentId = GemId, amount = new(5, 5) } },
            items = { new ItemReward { contentId = SpeedBoostId, amount = new(2, 2) } },
            chests = { new ChestReward { contentId = WoodenChest, useKey = true, amount = new(2, 2) } },
            stats = { new StatReward { contentId = LevelId, value = 1, applyType = ApplyType.Addition } },
        });
        var progress = UserProgress.Ins!;
        progress.UnlockPremium(LevelId);
        progress.UnlockProgress(LevelId, TrackStep(1));
        progress.ClaimReward(LevelId, TrackStep(1), premium: false);
        UserTutorial.Ins!.OnTutorialEnd(4);
        UserTutorial.Ins!.SetCurrentStep(5, 2);
        t.Step();
    }

    // Everything the play left behind, as the records of the running game hold it.
    private void AssertPlayed()
    {
        Assert.Equal(User, UserData.UserId);
        Assert.Equal((7, 2.5f, 2, "Ann"), (UserData.Stat(VipId).AsInt, UserData.Stat(SpeedId).AsFloat, UserData.Stat(LevelId).AsInt, UserData.UserName));
        Assert.Equal(Local("2026-03-11 00:00"), UserData.NextDay);
        Assert.Equal((61.0, 3.0, 8.0), (UserCurrency.Get(CoinId)!.Value, UserCurrency.Get(EnergyId)!.Value, UserCurrency.Get(GemId)!.Value));
        // Ten minutes after the spend.
        Assert.Equal(_regain, UserCurrency.Get(EnergyId)!.growTime!.LocalTime);
        var inventory = UserInventory.Ins!;
        Assert.Equal((4L, 3L), (inventory.items[ShieldId].Amount, inventory.items[SpeedBoostId].Amount));
        Assert.Equal(1L, UserInventory.FindByDetail<Car>(RedCarId, [new DistinctStat(ColorId, 3)])!.Amount);
        Assert.Equal(4, inventory.items.Count);
        Assert.Equal(2, UserInventory.FindChestKey(WoodenChest)!.Amount);
        var group = UserProgress.Ins!.FindGroup(LevelId)!;
        Assert.True(group.PaidPremium);
        Assert.Equal([1], group.Claimeds);
        Assert.Empty(group.CanClaims);
        Assert.Equal([1], group.PremiumCanClaims);
        Assert.Empty(group.PremiumClaimeds);
        Assert.True(UserTutorial.Ins!.IsTutorialPlayed(4));
        Assert.Equal(2, UserTutorial.Ins.GetCurrentStep(5));
    }

    // The folder as a kill at this moment leaves it: the saves asked for so far have landed.
    internal static void CopyFolder(string from, string to)
    {
        LocalData.WaitForWrites();
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }

    [Theory]
    [InlineData("periodic")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void EveryValueOfAPlayedProfileSurvivesARestart(string save)
    {
        string reload;
        using (var t = Run(folder, cloud: false, db: null))
        {
            UserData.UserId = User;
            Play(t);
            AssertPlayed();
            if (save == "periodic") t.StepSeconds(21);
            if (save == "pause") t.Game.SetPaused(true);
            // What a process killed once the round's writes have landed leaves behind.
            LocalData.WaitForWrites();
            if (save != "quit") CopyFolder(folder, copy);
            reload = save == "quit" ? folder : copy;
        }
        using (var t = Run(reload, cloud: false, db: null, "2026-03-10 09:05"))
        {
            AssertPlayed();
            Assert.DoesNotContain(t.Log.Warnings, w => w.StartsWith("LocalData", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task ADeadlineFixedByTheDesktopServerOutlivesAProcessKilledAfterAPause()
    {
        using (var t = Run(folder, cloud: false, db: null))
        {
            GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { syncDate = true };
            UserData.UserId = User;
            UserCurrency.Get(EnergyId)!.AddValue(-2, forceSave: false);
            t.Step();
            t.Game.SetPaused(true);
            LocalData.WaitForWrites();
            CopyFolder(folder, copy);
        }
        using (var t = Run(copy, cloud: false, db: null, "2026-03-10 09:05"))
        {
            GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { syncDate = true };
            await SynchronizableTime.CacheTimes(User);

            Assert.Equal(Local("2026-03-10 09:10"), await UserCurrency.Get(EnergyId)!.growTime!.GetTime(User));
        }
    }

    [Fact]
    public void WithTheCloudDocumentARestartKeepsEveryValueOnceInTheRecordsAndTheDocument()
    {
        using (var t = Run(folder, cloud: true, _memory))
        {
            UserData.UserId = User;
            Boot(t);
            Play(t);
        }
        using (var t = Run(folder, cloud: true, _memory, "2026-03-10 09:05"))
        {
            Boot(t);
            AssertPlayed();
            RemoteDataManager.Update();
            t.Step(2);
            AssertStored(DocumentMapper.FromDocument<FirestoreUserData>(_memory.Stored(FirestoreUserData.Collection, User))!);
            Assert.Empty(t.Log.Errors);
        }
        // A third run from a document that the second one only confirmed.
        using (var t = Run(folder, cloud: true, _memory, "2026-03-10 09:06"))
        {
            Boot(t);
            AssertPlayed();
        }
        // Made once, by the first run; the later runs only read and update it.
        Assert.Single(_memory.CallsOf(DocumentCallKind.Write));
    }

    [Fact]
    public void TheDesktopDatabaseKeepsTheDocumentAcrossARestart()
    {
        using (var t = Run(folder, cloud: true, db: null))
        {
            UserData.UserId = User;
            Boot(t);
            Play(t);
        }
        using (var t = Run(folder, cloud: true, db: null, "2026-03-10 09:05"))
        {
            Boot(t);
            AssertPlayed();
            Assert.Empty(t.Log.Errors);
        }
        // The document alone, with the local files gone, gives the values back too.
        foreach (var file in Directory.GetFiles(folder).Where(f => !f.Contains(SqliteDocumentDatabase.FileName, StringComparison.Ordinal)))
            File.Delete(file);
        using (var t = Run(folder, cloud: true, db: null, "2026-03-10 09:06"))
        {
            UserData.UserId = User;
            Boot(t);
            Assert.Equal((61.0, 8.0), (UserCurrency.Get(CoinId)!.Value, UserCurrency.Get(GemId)!.Value));
            Assert.Equal((7, 2, "Ann"), (UserData.Stat(VipId).AsInt, UserData.Stat(LevelId).AsInt, UserData.UserName));
            Assert.Equal([4], UserTutorial.Ins!.tutorialPlayeds);
            var group = UserProgress.Ins!.FindGroup(LevelId)!;
            Assert.True(group.PaidPremium);
            Assert.Equal([1], group.Claimeds);
            Assert.Equal(4L, UserInventory.Ins!.items[ShieldId].Amount);
        }
    }

    private static void AssertStored(FirestoreUserData stored)
    {
        Assert.Equal(UserData.ProfileId, stored.ProfileId);
        Assert.Equal(new Dictionary<int, double> { [CoinId] = 61, [EnergyId] = 3, [BigId] = 0, [GemId] = 8 }, stored.Currencies);
        Assert.Equal((7.0, 2.0), (stored.Stats![VipId], stored.Stats[LevelId]));
        Assert.Equal("Ann", stored.Attributes![NameId]);
        Assert.Equal([4], stored.TutorialPlayeds!);
        var entry = stored.Progresses![LevelId.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        Assert.True(entry.PremiumUnlocked);
        Assert.Equal([1], entry.Claimeds!);
        Assert.Equal([1], entry.PremiumCanClaims!);
        Assert.Empty(entry.CanClaims!);
        Assert.Equal(4, stored.Items!.Count);
        Assert.Equal(4L, stored.Items[ShieldId.ToString(System.Globalization.CultureInfo.InvariantCulture)].Amount);
        Assert.Equal(2, stored.ChestKeys![WoodenChest.ToString(System.Globalization.CultureInfo.InvariantCulture)].Amount);
    }
}
