using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.onlinereward.OnlineRewardFixtures;

namespace tevro.tests.features.onlinereward;

/// <summary>The player's online rewards: what counts as time played, the ladder and its claims, the daily reset, layers, and what a bad asset costs.</summary>
public sealed class UserOnlineRewardTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EachSlotNeedsItsMinutesAfterThePreviousClaimInOrderOfMinutesAndIsClaimedOnce()
    {
        using var t = Start();
        Reset(t);
        Assert.Equal(["5", "10", "30"], Ladder(Online));
        var claimed = new List<int>();
        Online.onRewardClaimed += s => claimed.Add(s.id);

        foreach (var (minutes, gems) in new[] { (5, 5), (10, 10), (30, 30) })
        {
            var before = Gems();
            // Fourteen minutes in all by the second slot's refusal: the count starts again at each claim.
            Play(t, minutes - 0.1);
            Assert.False(Online.ClaimReward());
            Play(t, 0.1);
            Assert.True(Online.ClaimReward());
            Assert.Equal(before + gems, Gems());
            Assert.Equal(0, Online.OnlineDuration);
        }

        Play(t, 60);
        Assert.False(Online.ClaimReward());
        Assert.Equal(3 + 45, Gems());
        Assert.Equal([5, 10, 30], claimed);
        Assert.Equal(["5:claimed", "10:claimed", "30:claimed"], Ladder(Online));
        Assert.Null(Online.CurrentReward);
    }

    public static TheoryData<string> Breaks => new() { "paused two hours", "focus lost, window shown", "closed two hours", "clock set back an hour", "clock set on a day" };

    [Theory, MemberData(nameof(Breaks))]
    public void TimeCountsOnlyWhileTheGameIsPlayed(string between)
    {
        var t = Start(folder: _folder);
        try
        {
            Reset(t);
            Play(t, 1);
            switch (between)
            {
                case "paused two hours":
                    t.Game.SetPaused(true);
                    t.Clock.Advance(2 * 3600);
                    t.Game.SetPaused(false);
                    break;
                case "focus lost, window shown":
                    t.Game.SetFocus(false);
                    break;
                case "closed two hours":
                    var closedAt = t.Clock.UtcNow;
                    t.Dispose();
                    t = TestGame.Create(closedAt.AddHours(2), _folder);
                    Install();
                    Assets.Override("GameAssets/" + nameof(OnlineRewardAsset), Ladder());
                    // The boot loads the records as the game starts.
                    _ = Online;
                    break;
                case "clock set back an hour":
                    t.Clock.SetUtc(t.Clock.UtcNow.AddHours(-1));
                    break;
                case "clock set on a day":
                    t.Clock.SetUtc(t.Clock.UtcNow.AddDays(1));
                    break;
            }
            Play(t, between == "focus lost, window shown" ? 3 : 2);
            Online.UpdateOnlineDuration();
            // Focus away from a window still shown is play: the game goes on under it.
            Assert.Equal(between == "focus lost, window shown" ? 240 : 180, Online.OnlineDuration, 3);
        }
        finally { t.Dispose(); }
    }

    [Fact]
    public void TheNextDaysLoginDrawsANewLadderWhileASameDayOneLeavesItAlone()
    {
        using var t = Start(local: "2026-03-10 23:50");
        CoreHandler.Ins!.Init();
        var login = CoreHandler.Ins.DoLogin();
        t.StepUntil(() => login.IsCompleted);
        Assert.Equal(["5", "10", "30"], Ladder(Online));
        Assert.Equal(Local("2026-03-11 00:00"), Online.RefreshTime);
        // The handler's timer runs on frame time, which takes at most a third of a second a frame.
        t.StepSeconds(300, 0.25);
        Assert.True(Online.ClaimReward());
        Online.DisableFirstTime();
        var again = Online.UpdateNewDayLogin();
        t.StepUntil(() => again.IsCompleted);
        Assert.Equal(["5:claimed", "10", "30"], Ladder(Online));
        var refreshed = 0;
        Online.onRefreshed += () => refreshed++;

        // Past midnight the handler's next-day login resets the ladder; the count starts from the reset.
        t.StepSeconds(600, 0.25);

        Assert.Equal(1, refreshed);
        Assert.Equal(["5", "10", "30"], Ladder(Online));
        Assert.True(Online.FirstTimeReceive);
        Assert.Equal(Local("2026-03-12 00:00"), Online.RefreshTime);
        Online.UpdateOnlineDuration();
        Assert.InRange(Online.OnlineDuration, 299, 300);
    }

    [Fact]
    public void AResetWithLayeringOnDrawsFromTheActiveLayerAndALaterLoadResolvesThroughIt()
    {
        using (var t = Start(LayeredLadder(), folder: _folder))
        {
            SetLevel(5);
            Reset(t);
            Assert.Equal(LayerId, Online.LayerId);
            Assert.Equal([51, 101, 301], Online.Rewards.Select(s => s.Reward!.id));
        }
        using (var t = Start(LayeredLadder(), folder: _folder))
        {
            // The player is back below the layer's level: the stored layer still pays.
            SetLevel(1);
            Assert.Equal([51, 101, 301], Online.Rewards.Select(s => s.Reward!.id));
            Play(t, 5);
            Online.ClaimReward();
            Assert.Equal(3 + 500, Gems());
        }
    }

    [Fact]
    public void AResetWhoseDeadlineCannotBeReadLeavesTheLadderAsItWas()
    {
        using var t = Start(syncDate: true);
        var server = new tevro.tests.features.shop.FakeServer();
        SynchronizableTime.Server = server;
        Reset(t);
        Play(t, 5);
        Online.ClaimReward();
        server.Down = true;
        // Past the five seconds a read is taken from the cache.
        t.Step(6, 1);

        Reset(t);

        Assert.Equal(["5:claimed", "10", "30"], Ladder(Online));
        Assert.Single(t.Log.Errors, e => e.Contains("the daily reset did not run", StringComparison.Ordinal));
    }

    public static TheoryData<string, string[], string> BadAssets => new()
    {
        { "a slot without rewards", ["5", "30"], "slot 10 has no reward to draw" },
        { "a layer without the slot's entry", ["5", "10"], "layer 801 has no entry for slot 30" },
        { "a drawn reward gone from its list", ["10", "30"], "slot 5 names reward 50, which its list does not hold" },
    };

    [Theory, MemberData(nameof(BadAssets))]
    public void ASlotTheAssetCannotPayIsLoggedAndLeftOutAndTheOthersStillPay(string what, string[] ladder, string logged)
    {
        OnlineRewardAsset Asset()
        {
            var asset = what == "a layer without the slot's entry" ? LayeredLadder(withEntryFor30: false) : Ladder();
            if (what == "a slot without rewards") asset.Find(10)!.rewards.Clear();
            return asset;
        }
        var errors = new List<string>();
        using (var t = Start(Asset(), folder: _folder))
        {
            if (what == "a layer without the slot's entry") SetLevel(5);
            Reset(t);
            errors.AddRange(t.Log.Errors);
        }
        var later = Asset();
        if (what == "a drawn reward gone from its list") later.Find(5)!.rewards[0].id = 59;
        using (var t = Start(later, folder: _folder))
        {
            Assert.Equal(ladder, Ladder(Online));
            errors.AddRange(t.Log.Errors);
            Assert.Single(errors, e => e.Contains(logged, StringComparison.Ordinal));
            Play(t, int.Parse(ladder[0], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(Online.ClaimReward());
        }
    }

    // The files as a crash would leave them now: no save round or quit comes after.
    private void Crash(string into)
    {
        LocalData.WaitForWrites();
        Directory.CreateDirectory(into);
        foreach (var file in Directory.GetFiles(_folder)) File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
    }

    [Fact]
    public void AClaimLandsInTheSaveFilesWithItsGrantSoACrashCannotPayItTwice()
    {
        using var crashed = new TempFolder();
        using (var t = Start(folder: _folder))
        {
            Reset(t);
            LocalData.WaitForWrites();
            Play(t, 5);
            Online.ClaimReward();
            Crash(crashed);
        }
        using (var t = Start(folder: crashed))
        {
            Assert.Equal(3 + 5, Gems());
            Assert.Equal(["5:claimed", "10", "30"], Ladder(Online));
        }
    }

    [Fact]
    public void APauseSavesThePlaySoFarSoAGameKilledInTheBackgroundKeepsIt()
    {
        using var killed = new TempFolder();
        using (var t = Start(folder: _folder))
        {
            Reset(t);
            LocalData.WaitForWrites();
            Play(t, 3);
            t.Game.SetPaused(true);
            Crash(killed);
        }
        using (var t = Start(folder: killed))
            Assert.Equal(180, Online.OnlineDuration, 3);
    }

    [Fact]
    public void TheCoreTickAddsThePlaySoACrashLosesAtMostTheLastSaveRound()
    {
        using var crashed = new TempFolder();
        using (var t = Start(folder: _folder))
        {
            CoreHandler.Ins!.Init();
            var login = CoreHandler.Ins.DoLogin();
            t.StepUntil(() => login.IsCompleted);
            Play(t, 3);
            Crash(crashed);
        }
        // The save round comes every 20 s.
        using (var t = Start(folder: crashed))
            Assert.InRange(Online.OnlineDuration, 160, 180);
    }
}
