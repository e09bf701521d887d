using tevro.engine;
using tevro.platform;
using tevro.remotedata;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.onlinereward.OnlineRewardFixtures;

namespace tevro.tests.features.onlinereward;

/// <summary>The online rewards in the player's cloud document: what each change writes, the created document, and the merge at sync.</summary>
public sealed class OnlineRewardCloudTests : IDisposable
{
    private const string User = "U1";
    private readonly MemoryDocumentDatabase _db = new();
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private TestGame Run(string? folder = null, bool bind = true)
    {
        var t = Start(folder: folder ?? _folder, cloud: true);
        if (bind) RecordFixtures.BindDocument(t, _db, User, () => Online.CreateRemoteUpdater());
        else UserData.UserId = User;
        // The boot loads the records as the game starts: play counts from there.
        _ = Online;
        return t;
    }

    private static FirestoreUserData Document => RemoteDataManager.Get<FirestoreUserData>()!;

    private static void Flush(TestGame t)
    {
        RemoteDataManager.Update();
        t.Step(2);
    }

    private RemoteOnlineReward Stored => DocumentMapper.FromDocument<FirestoreUserData>(_db.Stored(FirestoreUserData.Collection, User))!.OnlineReward!;

    private static string Slots(RemoteOnlineReward field) =>
        string.Join(" ", field.Datas!.Values.OrderBy(d => d.Id).Select(d => $"{d.Id}:{d.RewardId}{(d.Claimed ? ":claimed" : "")}"));

    [Fact]
    public void AResetWritesTheLadderAClaimItsFlagAndAQuitTheCountAtOnce()
    {
        using (var t = Run())
        {
            Flush(t);
            Reset(t);
            Assert.Equal(["OnlineReward"], Document.requests.Keys);
            Flush(t);
            Assert.Equal((-1, Local("2026-03-11 00:00"), 0), (Stored.LayerId, Stored.NextRefreshTime.ToLocalTime(), Stored.DurationTime));
            Assert.Equal("5:50 10:100 30:300", Slots(Stored));

            Play(t, 7);
            Online.ClaimReward();
            Flush(t);
            Assert.Equal("5:50:claimed 10:100 30:300", Slots(Stored));
            Assert.Equal((Local("2026-03-11 00:00"), 0), (Stored.NextRefreshTime.ToLocalTime(), Stored.DurationTime));

            Play(t, 2.5);
        }
        // The game ended without another tick: the quit sent the count, its whole seconds.
        Assert.Equal(150, Stored.DurationTime);
        Assert.Equal("5:50:claimed 10:100 30:300", Slots(Stored));
    }

    [Fact]
    public void ANewDocumentCarriesTheDeadlineAndClaimsSoADeviceRestoringFromItKeepsTheLadder()
    {
        using (var t = Start(folder: _folder))
        {
            Reset(t);
            Play(t, 5);
            Online.ClaimReward();
        }
        using (var t = Run())
            Flush(t);
        Assert.Equal(Local("2026-03-11 00:00"), Stored.NextRefreshTime.ToLocalTime());
        Assert.Equal("5:50:claimed 10:100 30:300", Slots(Stored));

        // Another device: nothing of its own, and its first login is a new day.
        using var other = new TempFolder();
        using (var t = Run(other))
        {
            Reset(t);
            Assert.Equal(["5:claimed", "10", "30"], Ladder(Online));
            Assert.Equal(Local("2026-03-11 00:00"), Online.RefreshTime);
        }
    }

    [Fact]
    public void AtSyncTheDocumentWinsAndSkipsSlotsTheAssetDoesNotKnowOrCannotPay()
    {
        using (var t = Run())
        {
            Reset(t);
            Play(t, 5);
            Online.ClaimReward();
            Play(t, 2);
        }
        var text = _db.StoredText(FirestoreUserData.Collection, User)!;
        _db.Put(FirestoreUserData.Collection, User, text
            .Replace("\"Datas\":{", "\"Datas\":{\"99\":{\"Id\":99,\"RewardId\":1,\"Claimed\":false},", StringComparison.Ordinal)
            .Replace("\"RewardId\":300", "\"RewardId\":777", StringComparison.Ordinal));

        using var other = new TempFolder();
        using (var t = Run(other))
        {
            Assert.Equal(["5:claimed", "10"], Ladder(Online));
            Assert.Equal(120, Online.OnlineDuration);
            Assert.Equal(Local("2026-03-11 00:00"), Online.RefreshTime);
            Assert.Single(t.Log.Errors, e => e.Contains("slot 30 names reward 777", StringComparison.Ordinal));
            Play(t, 8);
            Assert.True(Online.ClaimReward());
        }
    }

    [Fact]
    public void AClaimTheDocumentNeverHeardOfIsPushedAtTheNextSyncInsteadOfUndone()
    {
        using (var t = Run())
        {
            Reset(t);
            Flush(t);
        }
        // Signed in, but the document out of reach for the whole run.
        using (var t = Run(bind: false))
        {
            Play(t, 5);
            Online.ClaimReward();
        }
        using (var t = Run())
        {
            Assert.Equal(["5:claimed", "10", "30"], Ladder(Online));
            Flush(t);
        }
        Assert.Equal("5:50:claimed 10:100 30:300", Slots(Stored));
    }
}
