/*
 * Runs the boot step SyncRemoteData against an in-memory database and checks both directions:
 * local state written to the player's document, and a stored document merged into the local
 * records. The constructor installs the definitions, selects a cloud profile, sets the database
 * and names the user. A test then changes local records or puts a document in place, calls Boot to
 * bind, and uses Flush to send what was queued. The order matters, since changes made before the
 * document is bound are not queued as paths but travel with the state that the binding writes.
 */
using System.Text.RegularExpressions;
using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;
using tevro.tests.data.inventory;
using tevro.tests.data.records;
using static tevro.tests.data.inventory.InventoryFixtures;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.data.remote;

/// <summary>The records that mirror themselves into the player's document, bound by the cloud boot step.</summary>
public sealed class RecordBindingTests : IDisposable
{
    private const string User = "U1";
    private readonly TestGame t;
    private readonly MemoryDocumentDatabase _db = new();

    /// <summary>
    /// Prepares static state that the boot step reads later, so all of it has to be in place before
    /// a test calls Boot or StepIn.
    /// </summary>
    public RecordBindingTests()
    {
        t = InventoryFixtures.Run();
        var game = Game();
        // Gems, and the Speed stat below, are defined as not synced. Later tests use them to show
        // that a stored value is ignored and that a local change queues no path.
        game.currencies.Find(c => c.id == GemId)!.sync = false;
        var schema = Schema();
        schema.stats.Find(s => s.id == SpeedId)!.sync = false;
        Install(schema, game);
        // One progress track on the Level stat with steps 1 and 2, small enough for the tests to
        // name each step they unlock or claim.
        Assets.Override("GameAssets/" + nameof(StatProgressAsset), new StatProgressAsset
        {
            groups = { new StatProgressGroupDetail { id = LevelId, statId = LevelId, progresses = { Step(1), Step(2) } } },
        });
        // Both flags are needed. With storeRemoteData alone the step completes without binding
        // anything, as a test below shows.
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { storeRemoteData = true, authenticateUser = true };
        DocumentDatabase.DefaultInstance = _db;
        // Names the document: the records bind to Users/U1, which is where the tests put and read
        // their text.
        UserData.UserId = User;
    }

    public void Dispose()
    {
        t.Dispose();
        RestoreGameModule();
    }

    /// <summary>
    /// The id doubles as the stat value and the required value, so step 2 stands for Level 2. The
    /// free and the premium reward differ in amount.
    /// </summary>
    private static ProgressDetail Step(int id) => new()
    {
        id = id, groupId = LevelId, statValue = id, requireValue = id,
        reward = new RewardDetail { currencies = { new CurrencyReward { contentId = CoinId, amount = new(1, 1) } } },
        premiumReward = new RewardDetail { currencies = { new CurrencyReward { contentId = CoinId, amount = new(2, 2) } } },
    };

    // The ten records of the player's document in their binding order, those of them that mirror themselves already.
    private static readonly string[] BoundInOrder = new[]
        {
            "UserCurrency", "UserData", "UserProgress", "UserInventory", "UserQuest", "UserShop", "UserOnlineReward", "UserArena", "UserStore", "UserTutorial",
        }
        .Where(name => typeof(UserData).Assembly.GetType("tevro." + name)!.GetMethod("CreateRemoteUpdater") is not null).ToArray();

    /// <summary>
    /// Step ids start at 1 and the list at 0, so id 1 is the first entry. It returns the asset's
    /// own object, not a new one from Step.
    /// </summary>
    private static ProgressDetail TrackStep(int id) => StatProgressAsset.Ins!.FindGroup(LevelId)!.progresses[id - 1];

    /// <summary>
    /// Starts the step, runs the game until it reports completion, and returns the bound document.
    /// When no document could be bound, it ends in an ArgumentException instead of a result.
    /// </summary>
    private FirestoreUserData Boot()
    {
        var done = false;
        t.Object("Boot").AddComponent<SyncRemoteData>().StepIn(() => done = true, () => { });
        t.StepUntil(() => done);
        return RemoteDataManager.Get<FirestoreUserData>()!;
    }

    /// <summary>
    /// Maps the stored document again at each use, so tests that check several fields keep the
    /// result in a local variable.
    /// </summary>
    private FirestoreUserData Stored => DocumentMapper.FromDocument<FirestoreUserData>(_db.Stored("Users", User))!;

    /// <summary>
    /// Update sends the queued paths, and the two steps let the database answer. Without them a
    /// failure or a success would not have been handled yet.
    /// </summary>
    private void Flush()
    {
        RemoteDataManager.Update();
        t.Step(2);
    }

    [Fact]
    public void TheRecordsBindInOrderAndANewDocumentReceivesTheirState()
    {
        // Finished before the binding, so it can reach the document only as part of the first
        // write.
        UserTutorial.Ins!.OnTutorialEnd(4);

        Boot();
        Flush();

        // The updaters are kept in binding order. The expected list is filtered by reflection, so
        // a record joins it as soon as it has a CreateRemoteUpdater method.
        Assert.Equal(BoundInOrder, RemoteDataManager.GetUpdaters<FirestoreUserData>().Select(u => u.ToString()));
        var stored = Stored;
        // The profile id starts out empty, and binding a new document gives it one of six
        // characters.
        Assert.Equal(6, UserData.ProfileId.Length);
        Assert.Equal(UserData.ProfileId, stored.ProfileId);
        // Gems are written with their 3 although they are not synced, whereas the unsynced Speed
        // stat is left out of the stats below.
        Assert.Equal(new Dictionary<int, double> { [CoinId] = 90, [EnergyId] = 5, [BigId] = 0, [GemId] = 3 }, stored.Currencies);
        Assert.Equal(new Dictionary<int, double> { [LevelId] = 1, [VipId] = 0 }, stored.Stats);
        // Only the text attributes are there: the avatar holds a sprite and the document's
        // attribute map holds strings.
        Assert.Equal(new Dictionary<int, string> { [UserIdId] = User, [NameId] = "Player" }, stored.Attributes);
        Assert.Equal([LevelId], stored.Progresses!.Values.Select(p => p.Id));
        Assert.Equal(new[] { Key(SpeedBoostId), Key(ShieldId), Key(RedCarId) }, stored.Items!.Keys);
        Assert.Equal((1L, 3), (stored.Items[Key(SpeedBoostId)].Amount, stored.Items[Key(SpeedBoostId)].Stats![PowerId]));
        Assert.Empty(stored.ChestKeys!);
        Assert.Equal([4], stored.TutorialPlayeds!);
        // All of it in the first write; the flush has nothing left to send.
        Assert.Single(_db.CallsOf(DocumentCallKind.Write));
        Assert.Empty(_db.CallsOf(DocumentCallKind.Update));
    }

    /// <summary>
    /// The stored text mixes values to take, to limit and to ignore, and leaves others out. What it
    /// holds replaces the local value, and synced values it lacks are queued so that the document
    /// catches up.
    /// </summary>
    [Fact]
    public void AStoredDocumentWinsForWhatItHoldsAndSyncedValuesItLacksArePushed()
    {
        _db.Put("Users", User, Ids("""
            {"ProfileId":"STORED","LoginDay":4,"TutorialPlayeds":[1,2],
             "Currencies":{"@CoinId":7,"@GemId":500,"@BigId":1e301},
             "Stats":{"@LevelId":2.7,"@SpeedId":9.5},
             "Attributes":{"@NameId":"Ann"},
             "Items":{"@SpeedBoostId":{"Id":@SpeedBoostId,"DetailId":@SpeedBoostId,"Amount":50,"Locked":true,"Stats":{"@PowerId":9,"77":1}},
                      "99999":{"Id":99999,"DetailId":1,"Amount":5}},
             "Progresses":{"@LevelId":{"Id":@LevelId,"CanClaims":[2]},"555":{"Id":555}}}
            """));
        // Tutorial 1 is finished on both sides and 3 only here. Merging with the stored 1 and 2
        // has to give 1, 2, 3 without a duplicate.
        UserTutorial.Ins!.OnTutorialEnd(1);
        UserTutorial.Ins!.OnTutorialEnd(3);

        var data = Boot();

        Assert.Equal(("STORED", 4), (UserData.ProfileId, UserData.LoginDay));
        // Coins take the stored 7. Gems are not synced, so they keep their local 3 instead of 500,
        // and the stored 1e301 is limited to 1e300.
        Assert.Equal((7.0, 3.0, 1e300), (UserCurrency.Get(CoinId)!.Value, UserCurrency.Get(GemId)!.Value, UserCurrency.Get(BigId)!.Value));
        // Level holds an int, so the stored 2.7 becomes 2. Speed is not synced and keeps 1.5
        // instead of 9.5.
        Assert.Equal((2, 1.5f), (UserData.Stat(LevelId).AsInt, UserData.Stat(SpeedId).AsFloat));
        Assert.Equal(("Ann", User), (UserData.UserName, UserData.UserId));
        // Tutorial 3 was finished here and the document has not seen it: it stays finished.
        Assert.Equal([1, 2, 3], UserTutorial.Ins.tutorialPlayeds);
        var speed = UserInventory.Ins!.items[SpeedBoostId];
        // The stored amount of 50 is brought down to 10, while the lock and the power stat are
        // taken as stored. Stat 77 is not one of this item's, so it is dropped.
        Assert.Equal((10L, true, 9), (speed.Amount, speed.Locked, speed.GetStat(PowerId).AsInt));
        Assert.False(speed.Stats.ContainsKey(77));
        Assert.Equal([2], UserProgress.Ins!.FindGroup(LevelId)!.CanClaims);

        // The document has no arena: a season starts at once and is written.
        Assert.Equal(new[] { "Arena", "Attributes." + Key(UserIdId), "OnlineReward", "Progresses", "QuestGroups", "Shops", "Stats." + Key(VipId), "Stores", "TutorialPlayeds" }, data.requests.Keys.Order());
        Flush();
        var stored = Stored;
        Assert.Equal(0, stored.Stats![VipId]);
        Assert.Equal(User, stored.Attributes![UserIdId]);
        // Track 555 has no definition, and it disappears from the document when Progresses is
        // written back whole.
        Assert.Equal([LevelId], stored.Progresses!.Keys.Select(int.Parse));
        Assert.Equal("STORED", stored.ProfileId);
    }

    /// <summary>
    /// Merging combines both copies instead of choosing one. Otherwise an old document could offer
    /// a claimed reward again or lock a track that was paid for.
    /// </summary>
    [Fact]
    public void AMergeNeverTakesAClaimOrThePremiumTrackAway()
    {
        var progress = UserProgress.Ins!;
        progress.UnlockPremium(LevelId);
        progress.UnlockProgress(LevelId, TrackStep(1));
        // Claims only the premium side of step 1. Its free side stays claimable, which is why 1
        // still appears in CanClaims below.
        progress.ClaimReward(LevelId, TrackStep(1), premium: true);
        // An older copy of the track, from before the premium claim, and without the premium track.
        _db.Put("Users", User, Ids("""{"Stats":{},"Attributes":{},"Progresses":{"@LevelId":{"Id":@LevelId,"CanClaims":[2],"PremiumCanClaims":[1]}}}"""));

        Boot();
        var group = progress.FindGroup(LevelId)!;

        Assert.True(group.PaidPremium);
        Assert.Equal([1], group.PremiumClaimeds);
        // The stored copy offers premium step 1 for claiming, but the local claim wins and removes
        // it from the list.
        Assert.Empty(group.PremiumCanClaims);
        // The stored entries come first and the missing local ones are added behind them: 2 from
        // the document, then 1 from here.
        Assert.Equal([2, 1], group.CanClaims);
        // The merged track has to go back to the document, or the stored copy would keep offering
        // the claimed step.
        Flush();
        var entry = Stored.Progresses![Key(LevelId)];
        Assert.True(entry.PremiumUnlocked);
        Assert.Equal([1], entry.PremiumClaimeds!);
        Assert.Empty(entry.PremiumCanClaims!);
    }

    /// <summary>
    /// Changes fall into three phases: before the document has arrived, when they only warn, during
    /// the first write, which carries them as part of the full state, and afterwards, when each
    /// queues its own path.
    /// </summary>
    [Fact]
    public void ChangesAfterTheBindingQueueTheirPathsAndChangesBeforeItStayLocal()
    {
        var done = false;
        t.Object("Boot").AddComponent<SyncRemoteData>().StepIn(() => done = true, () => { });
        // Bound, but the document is not there yet.
        UserCurrency.Get(CoinId)!.AddValue(1);
        UserCurrency.Get(CoinId)!.AddValue(1);
        // Two changes were made but one warning is expected, so the message is not repeated for
        // the same record.
        Assert.Single(t.Log.Warnings, w => w.StartsWith("RemoteDataManager: RemoteData with type tevro.remotedata.FirestoreUserData does not exist! UserCurrency"));
        t.StepUntil(() => done);
        Flush();

        UserCurrency.Get(CoinId)!.AddValue(-5);
        UserData.SetStat(LevelId, 3);
        // Speed is not synced, so this change must leave no path in the update checked below.
        UserData.SetStat(SpeedId, 2.5f);
        UserData.SetAttr(NameId, "Bo");
        UserInventory.Ins!.items[ShieldId].AddAmount(2);
        UserTutorial.Ins!.OnTutorialEnd(6);
        // Unlocking a step queues two paths, CanClaims and Claimeds, because a claim moves a step
        // from one list to the other.
        UserProgress.Ins!.UnlockProgress(LevelId, TrackStep(2));
        Flush();

        // TutorialPlayeds was queued late but comes first, because whole fields are sent ahead of
        // nested paths. The rest keep the order of the calls above.
        Assert.Equal(
            new[] { "TutorialPlayeds", "Currencies." + Key(CoinId), "Stats." + Key(LevelId), "Attributes." + Key(NameId), "Items." + Key(ShieldId),
                    "Progresses." + Key(LevelId) + ".CanClaims", "Progresses." + Key(LevelId) + ".Claimeds" },
            _db.CallsOf(DocumentCallKind.Update).Last().Paths);
        var stored = Stored;
        // Coins start at 90: two single additions before the document arrived and -5 afterwards
        // give 87, so the early changes were not lost.
        Assert.Equal((87.0, 3.0, "Bo"), (stored.Currencies![CoinId], stored.Stats![LevelId], stored.Attributes![NameId]));
        Assert.Equal(2L, stored.Items![Key(ShieldId)].Amount);
        Assert.Equal([6], stored.TutorialPlayeds!);
        Assert.Equal([2], stored.Progresses![Key(LevelId)].CanClaims!);
    }

    [Fact]
    public void WithoutCloudStorageTheStepCompletesAndNothingIsBound()
    {
        // Leaves authenticateUser out, which is enough to turn cloud storage off.
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { storeRemoteData = true };
        var done = false;
        t.Object("Boot").AddComponent<SyncRemoteData>().StepIn(() => done = true, () => { });
        // A single step suffices, since there is no read to wait for.
        t.Step();

        Assert.True(done);
        Assert.Empty(RemoteDataManager.GetUpdaters<FirestoreUserData>());
        Assert.Empty(_db.Calls);
    }

    /// <summary>
    /// A read that fails must not be mistaken for a document that does not exist. That would write
    /// a fresh document over the player's stored one.
    /// </summary>
    [Fact]
    public void AFailedReadLeavesTheBootGoingAndTheStoredDocumentAlone()
    {
        const string kept = """{"ProfileId":"KEPT"}""";
        _db.Put("Users", User, kept);
        _db.FailReads = int.MaxValue;

        Assert.Throws<ArgumentException>(Boot);

        Assert.Equal(kept, _db.StoredText("Users", User));
        // The step gives up after three reads. It still completes, so the game can start without
        // the cloud.
        Assert.Equal(3, _db.CallsOf(DocumentCallKind.Read).Count());
        Assert.Empty(_db.CallsOf(DocumentCallKind.Write));
        Assert.Contains(t.Log.Errors, e => e.StartsWith("SyncRemoteData: the player's document could not be bound"));
        UserCurrency.Get(CoinId)!.AddValue(1);
        Assert.Empty(_db.CallsOf(DocumentCallKind.Update));
    }

    /// <summary>
    /// One failure is followed by a second read that succeeds. The document exists, so binding it
    /// takes over the stored profile id and writes nothing.
    /// </summary>
    [Fact]
    public void AReadThatFailsOnceIsTriedAgainAndBindsTheStoredDocumentWithoutWritingIt()
    {
        _db.Put("Users", User, """{"ProfileId":"KEPT"}""");
        _db.FailReads = 1;

        Assert.Equal("KEPT", Boot().ProfileId);

        Assert.Equal(2, _db.CallsOf(DocumentCallKind.Read).Count());
        Assert.Empty(_db.CallsOf(DocumentCallKind.Write));
        Assert.Equal("KEPT", UserData.ProfileId);
        Assert.Contains(t.Log.Warnings, w => w.StartsWith("SyncRemoteData: the player's document could not be bound (Read of Users/U1 failed (simulated)); trying again in 2 s"));
    }

    // Writes the fixture ids into a stored document's text: @CoinId becomes 11.
    private static string Ids(string json) => Regex.Replace(json, @"@(\w+)", m =>
    {
        // The name after the @ is looked up among the public fields of RecordFixtures first and
        // InventoryFixtures second. A misspelled name finds no field and throws, instead of
        // leaving the text unreplaced.
        var field = typeof(RecordFixtures).GetField(m.Groups[1].Value) ?? typeof(InventoryFixtures).GetField(m.Groups[1].Value);
        return Key((int)field!.GetValue(null)!);
    });

    /// <summary>
    /// Document keys are text, so ids are formatted the same way whatever the machine's culture is.
    /// </summary>
    private static string Key(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
