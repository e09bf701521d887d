using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.integration.PlayerDataRoundTripTests;
using static tevro.tests.data.inventory.InventoryFixtures;
using static tevro.tests.data.records.RecordFixtures;

// Tasks are read only after the stepped frames that completed them: nothing blocks.
#pragma warning disable xUnit1031

namespace tevro.tests.data.integration;

/// <summary>
/// What the player did survives the merge with the cloud document at the next start: starts of a
/// test game on one data folder with the desktop document database; a killed process is the data
/// folder copied as it was at that moment.
/// </summary>
public sealed class CloudRestartTests : RestartFolders
{

    private static string Key(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static TestGame Start(string dataFolder, string local, IDocumentDatabase? db = null)
    {
        var t = Run(dataFolder, cloud: true, db, local);
        UserData.UserId = User;
        return t;
    }

    // Sends what is queued and reads the stored document back behind it, in the database's order.
    private static FirestoreUserData FlushAndRead(TestGame t)
    {
        RemoteDataManager.Update();
        var read = DocumentDatabase.DefaultInstance.Read(FirestoreUserData.Collection, User);
        t.StepUntil(() => read.IsCompleted, maxFrames: 1_000_000);
        // The update's answer reaches the main thread with the next frame.
        t.Step();
        return DocumentMapper.FromDocument<FirestoreUserData>(read.Result)!;
    }

    [Fact]
    public void AWholeNumberStatAboveSinglePrecisionComesBackExactFromTheDocument()
    {
        const int big = 16_777_217;
        using (var t = Start(folder, "2026-03-10 09:00"))
        {
            Boot(t);
            UserData.SetStat(LevelId, big);
        }
        using (var t = Start(folder, "2026-03-10 09:05"))
        {
            Boot(t);
            Assert.Equal(big, UserData.Stat(LevelId).AsInt);
            Assert.Equal(big, FlushAndRead(t).Stats![LevelId]);
        }
    }

    [Fact]
    public void ADocumentCreatedByARunKilledBeforeItsFirstFlushHoldsTheProfileAndTheTutorials()
    {
        string profileId;
        using (var t = Start(folder, "2026-03-10 09:00"))
        {
            UserTutorial.Ins!.OnTutorialEnd(4);
            UserCurrency.Get(CoinId)!.AddValue(-50, forceSave: false);
            Boot(t);
            profileId = UserData.ProfileId;
            Assert.Equal(6, profileId.Length);
            // Killed before any flush or save round.
            CopyFolder(folder, copy);
        }
        using (var t = Start(copy, "2026-03-10 09:05"))
        {
            Boot(t);
            Assert.Equal(profileId, UserData.ProfileId);
            Assert.True(UserTutorial.Ins!.IsTutorialPlayed(4));
            Assert.Equal(40, UserCurrency.Get(CoinId)!.Value);
            var stored = FlushAndRead(t);
            Assert.Equal((profileId, 40.0), (stored.ProfileId, stored.Currencies![CoinId]));
            Assert.Equal([4], stored.TutorialPlayeds!);
            Assert.Equal([LevelId], stored.Progresses!.Values.Select(p => p.Id));
            Assert.Equal(3, stored.Items!.Count);
        }
    }

    [Fact]
    public void ARunWhoseDocumentReadFailedIsPushedAtTheNextStartNotOverwritten()
    {
        using (var t = Start(folder, "2026-03-10 09:00"))
            Boot(t);
        // The document cannot be read this run: the records play on locally.
        using (var t = Start(folder, "2026-03-10 09:05", new MemoryDocumentDatabase { FailReads = int.MaxValue }))
        {
            Boot(t);
            Assert.Contains(t.Log.Errors, e => e.StartsWith("SyncRemoteData: the player's document could not be bound", StringComparison.Ordinal));
            UserCurrency.Get(CoinId)!.AddValue(-50, forceSave: false);
            UserInventory.Ins!.items[ShieldId].AddAmount(4);
            UserData.SetStat(LevelId, 5);
            UserData.SetAttr(NameId, "Ann");
            UserTutorial.Ins!.OnTutorialEnd(4);
            UserProgress.Ins!.UnlockProgress(LevelId, TrackStep(1));
        }
        using (var t = Start(folder, "2026-03-10 09:10"))
        {
            Boot(t);
            Assert.Equal(40, UserCurrency.Get(CoinId)!.Value);
            Assert.Equal(4L, UserInventory.Ins!.items[ShieldId].Amount);
            Assert.Equal((5, "Ann"), (UserData.Stat(LevelId).AsInt, UserData.UserName));
            Assert.True(UserTutorial.Ins!.IsTutorialPlayed(4));
            Assert.Equal([1], UserProgress.Ins!.FindGroup(LevelId)!.CanClaims);
            var stored = FlushAndRead(t);
            Assert.Equal((40.0, 5.0, "Ann"), (stored.Currencies![CoinId], stored.Stats![LevelId], stored.Attributes![NameId]));
            Assert.Equal(4L, stored.Items![Key(ShieldId)].Amount);
            Assert.Equal([4], stored.TutorialPlayeds!);
            Assert.Equal([1], stored.Progresses![Key(LevelId)].CanClaims!);
        }
        // Once the document has it, the document wins again for what it holds, as changed elsewhere.
        ChangeStored(folder, "Currencies." + Key(CoinId), 70.0);
        using (var t = Start(folder, "2026-03-10 09:15"))
        {
            Boot(t);
            Assert.Equal(70, UserCurrency.Get(CoinId)!.Value);
            Assert.Equal(4L, UserInventory.Ins!.items[ShieldId].Amount);
        }
    }

    [Theory]
    [InlineData("flushed")]
    [InlineData("killed before the flush")]
    [InlineData("without its document")]
    public void AResetTrackStaysResetAtTheNextStart(string run)
    {
        using (var t = Start(folder, "2026-03-10 09:00"))
        {
            Boot(t);
            var progress = UserProgress.Ins!;
            progress.UnlockPremium(LevelId);
            progress.UnlockProgress(LevelId, TrackStep(1));
            progress.ClaimReward(LevelId, TrackStep(1), premium: true);
            progress.UnlockProgress(LevelId, TrackStep(2));
        }
        var next = folder.Path;
        using (var t = Start(folder, "2026-03-10 09:05", run == "without its document" ? new MemoryDocumentDatabase { FailReads = 1 } : null))
        {
            Boot(t);
            Assert.True(UserProgress.Ins!.FindGroup(LevelId)!.PaidPremium);
            UserProgress.Ins.ResetGroup(LevelId);
            if (run == "killed before the flush")
            {
                UserProgress.Ins.Save();
                CopyFolder(folder, copy);
                next = copy;
            }
        }
        using (var t = Start(next, "2026-03-10 09:10"))
        {
            Boot(t);
            var group = UserProgress.Ins!.FindGroup(LevelId)!;
            Assert.False(group.PaidPremium);
            Assert.Empty(group.CanClaims.Concat(group.Claimeds).Concat(group.PremiumCanClaims).Concat(group.PremiumClaimeds));
            var entry = FlushAndRead(t).Progresses![Key(LevelId)];
            Assert.False(entry.PremiumUnlocked);
            Assert.Empty(entry.CanClaims!.Concat(entry.Claimeds!).Concat(entry.PremiumCanClaims!).Concat(entry.PremiumClaimeds!));
        }
    }

    // Another device's update of the stored document, between two starts.
    private static void ChangeStored(string dataFolder, string path, object value)
    {
        using var db = new SqliteDocumentDatabase(Path.Combine(dataFolder, SqliteDocumentDatabase.FileName));
        db.Update(FirestoreUserData.Collection, User, [new(path, value)]).GetAwaiter().GetResult();
    }
}
