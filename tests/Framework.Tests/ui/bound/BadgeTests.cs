/*
 * Checks when UINotify badges turn Lit and go out again for quests, shops, packs, achievements,
 * online rewards, the gatcha wheel and the battle pass. A test starts a game through its feature's
 * fixtures, hangs a badge under a "Button" object and steps the game once so that the badge can
 * take up its kind and id. It then changes the record and reads Lit, often with no step between,
 * so the badge has to react within the call that made the change. Several tests also read the log,
 * where a missing record may cost one warning but no error.
 */
using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.quests.QuestFixtures;

namespace tevro.tests.ui.bound;

/// <summary>Red-dot badges: each kind lit while its record has something to claim, and quiet about what the record lacks.</summary>
public sealed class BadgeTests : IDisposable
{
    private const int Daily = 70, Timed = 71, Levels = 40;

    public void Dispose() => tevro.tests.data.inventory.InventoryFixtures.RestoreGameModule();

    /// <summary>
    /// AddComponent runs before the kind and id are set, so the badge can only use them later;
    /// callers step the game before they read Lit. The id goes into the field that belongs to the
    /// kind, and a kind without a case here keeps its default ids.
    /// </summary>
    private static UINotify Badge(NotifyType kind, int id)
    {
        var badge = new SceneObject("Badge " + kind, new SceneObject("Button")).AddComponent<UINotify>();
        badge.notify = kind;
        switch (kind)
        {
            case NotifyType.QuestGroup: badge.questGroupId = id; break;
            case NotifyType.Quest: badge.questId = id; break;
            case NotifyType.Shop: badge.shopId = id; break;
            case NotifyType.IAP: badge.iapGroupId = id; break;
            case NotifyType.Achievement: badge.achievementGroupId = id; break;
        }
        return badge;
    }

    /// <summary>
    /// The numbers depend on each other: quest 1 is worth 5 points, exactly the daily milestone, so
    /// claiming that quest opens the point reward. Quest 2 needs a count of 2, so it is still open
    /// after one action. Quest 3 is alone in the timed group, which keeps that group's badge apart
    /// from the daily one.
    /// </summary>
    private static QuestAsset Authored()
    {
        var daily = Group(Daily);
        daily.pointEnabled = true;
        daily.pointRewards.Add(new PointReward { point = 5, reward = Coins(1) });
        return Asset([daily, Group(Timed, QuestRefeshType.OnTime)], [Quest(1, Daily, point: 5), Quest(2, Daily, count: 2), Quest(3, Timed)]);
    }

    [Fact]
    public void AQuestGroupBadgeFollowsQuestAndPointRewardsAndClearsItselfWhileHidden()
    {
        using var t = Start(Authored());
        var badge = Badge(NotifyType.QuestGroup, Daily);
        var quest = Badge(NotifyType.Quest, 1);
        t.Step();
        Assert.False(badge.Lit);
        Assert.False(quest.Lit);

        // One action finishes quest 1 and lights both badges at once. Quest 2 stands at 1 of 2 and
        // adds nothing to claim yet.
        CoreHandler.DoAction(new ActionData(Act, -1, -1, -1), 1);
        Assert.True(badge.Lit);
        Assert.True(quest.Lit);

        UserQuest.DoClaim(Held(1));
        Assert.False(quest.Lit);
        // The claim's points reach the milestone: still something to claim.
        Assert.True(badge.Lit);

        // Hidden by its screen, it still hears the last claim and stays off once shown again.
        var button = badge.SceneObject.Parent!;
        button.SetActive(false);
        Quests.FindGroup(Daily)!.DoClaim(5);
        button.SetActive(true);
        t.Step();
        Assert.False(badge.Lit);

        // Quest 1 and the milestone are claimed by now, so only quest 2 can light the badge: this
        // second action brings it to its count of 2. It also shows that the badge still listens
        // after being hidden and shown.
        CoreHandler.DoAction(new ActionData(Act, -1, -1, -1), 1);
        Assert.True(badge.Lit);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void ABadgeOnATimedGroupBeforeItsFirstLoginShowsNothingSaysSoOnceAndLightsOnceTheGroupIsMade()
    {
        using var t = Start(Authored());
        var badge = Badge(NotifyType.QuestGroup, Timed);
        t.Step();
        Assert.False(badge.Lit);
        // Sends the group's own topic while the group is still missing. This gives the badge a
        // second occasion to complain, without which the single warning below would not prove that
        // it speaks only once.
        Quests.Notify(Timed.ToString());
        Assert.Single(t.Log.Warnings, w => w.StartsWith("UINotify:", StringComparison.Ordinal) && w.Contains(Timed.ToString()));

        // The login update creates the timed group. The badge existed before it, so the action
        // below lights it only if it has found the new group by itself, with no new badge made.
        Quests.UpdateLogin();
        t.Step(2);
        Assert.NotNull(Quests.FindGroup(Timed));
        CoreHandler.DoAction(new ActionData(Act, -1, -1, -1), 1);
        Assert.True(badge.Lit);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void AShopBadgeIsLitWhileAFreeItemIsLeftAndAShopTheRecordLacksShowsNothing()
    {
        using var t = features.shop.ShopFixtures.Start(features.shop.ShopFixtures.Asset(
            [features.shop.ShopFixtures.Shop(features.shop.ShopFixtures.Fixed)],
            [features.shop.ShopFixtures.Entry(1, features.shop.ShopFixtures.Fixed, price: 0, quantity: 1), features.shop.ShopFixtures.Entry(2, features.shop.ShopFixtures.Fixed, price: 2)]));
        var badge = Badge(NotifyType.Shop, features.shop.ShopFixtures.Fixed);
        var gone = Badge(NotifyType.Shop, 999);
        t.Step();
        Assert.True(badge.Lit);
        Assert.False(gone.Lit);

        // Takes the free entry from 1 to 0. Entry 2 still has stock but costs 2, so the badge
        // going out shows that priced items do not count.
        features.shop.ShopFixtures.Held(features.shop.ShopFixtures.Fixed).FindShopItem(1)!.AddQuantity(-1);
        Assert.False(badge.Lit);
        // Shop 999 accounts for this warning. The stock change above must not bring a second one,
        // and the badge on the existing shop must not warn at all.
        Assert.Single(t.Log.Warnings, w => w.StartsWith("UINotify:", StringComparison.Ordinal));
    }

    [Fact]
    public void APackBadgeIsLitWhileAFreePackCanBeObtained()
    {
        using var t = features.store.StoreFixtures.Start(features.store.StoreFixtures.Asset(
            [features.store.StoreFixtures.Group(features.store.StoreFixtures.Fixed)],
            [features.store.StoreFixtures.Pack(1, features.store.StoreFixtures.Fixed, free: true, quantity: 1), features.store.StoreFixtures.Pack(2, features.store.StoreFixtures.Fixed)]));
        var badge = Badge(NotifyType.IAP, features.store.StoreFixtures.Fixed);
        var gone = Badge(NotifyType.IAP, 999);
        t.Step();
        Assert.True(badge.Lit);

        // Uses up the single free pack. Pack 2 stays in the group but is not free, so it must not
        // keep the badge lit.
        Assert.True(IAPPackageProcess.ConsumePackage(features.store.StoreFixtures.Held(1), ProductType.Consumable));
        Assert.False(badge.Lit);
        Assert.False(gone.Lit);
        Assert.Single(t.Log.Warnings, w => w.StartsWith("UINotify:", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAchievementBadgeLightsWhenTheStatReachesTheGoalAndClearsOnTheClaim()
    {
        using var t = At("2026-03-10 10:00");
        Install();
        var asset = new AchievementAsset();
        asset.AddGroup(new AchievementGroupDetail("Levels") { id = Levels });
        asset.Add(new AchievementDetail("Level 3", Levels) { id = 41, reward = Coins(5), require = new StatRequireDetail { statId = LevelId, value = 3 } });
        Assets.Override("GameAssets/" + nameof(AchievementAsset), asset);
        var badge = Badge(NotifyType.Achievement, Levels);
        t.Step();
        Assert.False(badge.Lit);

        // The stat lands exactly on the required 3, so reaching the goal is enough and passing it
        // is not needed. No step follows, so the badge must hear the stat change itself.
        UserData.SetStat(LevelId, 3);
        Assert.True(badge.Lit);
        UserAchievement.Ins!.Claim(UserAchievement.Ins.Find(41));
        Assert.False(badge.Lit);

        // Gone with its object: the stat no longer reaches it.
        SceneObject.Destroy(badge.SceneObject);
        t.Step();
        UserData.SetStat(LevelId, 4);
        Assert.Empty(t.Log.Errors);
    }
}

public sealed class OnlineRewardBadgeTests
{
    [Fact]
    public void AnOnlineRewardBadgeLightsOnceTheSlotsMinutesArePlayedAndClearsOnTheClaim()
    {
        using var t = features.onlinereward.OnlineRewardFixtures.Start();
        features.onlinereward.OnlineRewardFixtures.Reset(t);
        var badge = new SceneObject("Badge", new SceneObject("Button")).AddComponent<UINotify>();
        badge.notify = NotifyType.OnlineReward;
        t.Step();
        Assert.False(badge.Lit);

        // Stops just short of the slot: 4.9 minutes leave the badge dark, and 0.2 more make 5.1,
        // past the five. Testing both sides catches a badge that lights too early as well as one
        // that never does.
        features.onlinereward.OnlineRewardFixtures.Play(t, 4.9);
        Assert.False(badge.Lit);
        features.onlinereward.OnlineRewardFixtures.Play(t, 0.2);
        Assert.True(badge.Lit); // the five minutes' slot

        Assert.True(UserOnlineReward.Ins!.ClaimReward());
        Assert.False(badge.Lit);
        // The claim moved the record on to a later slot, and 10.1 more minutes are enough to fill
        // it. The badge must therefore follow the current slot and not only the first.
        features.onlinereward.OnlineRewardFixtures.Play(t, 10.1);
        Assert.True(badge.Lit);

        // Destroys the button above the badge, so the badge goes as a child. Playing on afterwards
        // would bring out an error from a listener left behind.
        SceneObject.Destroy(badge.SceneObject.Parent);
        t.Step();
        features.onlinereward.OnlineRewardFixtures.Play(t, 1);
        Assert.Empty(t.Log.Errors);
    }
}

public sealed class GatchaBadgeTests
{
    [Fact]
    public void AGatchaBadgeIsLitWhileTheFreeSpinOrAReachedMilestoneWaits()
    {
        using var t = features.gatcha.GatchaFixtures.Start(features.gatcha.GatchaFixtures.Asset([features.gatcha.GatchaFixtures.Wheel(features.gatcha.GatchaFixtures.WheelA, milestones: [1])]));
        features.gatcha.GatchaFixtures.NewDay(t, "2026-03-10 10:00");
        var badge = new SceneObject("Badge", new SceneObject("Button")).AddComponent<UINotify>();
        badge.notify = NotifyType.Gatcha;
        t.Step();
        var wheel = UserGatcha.Ins!.Spin!;
        Assert.False(badge.Lit); // a new wheel's free spin comes the next day
        features.gatcha.GatchaFixtures.NewDay(t, "2026-03-11 10:00");
        Assert.True(badge.Lit);

        // A null price makes this the free spin. Its one point meets the milestone at 1, so one
        // reason to be lit replaces the other and the badge never goes dark between them.
        Assert.NotNull(wheel.Pay([features.gatcha.GatchaFixtures.Item(1)], price: null));
        Assert.True(badge.Lit); // its point reaches the milestone
        Assert.NotNull(wheel.ClaimPointReward(wheel.Detail!.pointRewards[0]));
        Assert.False(badge.Lit);

        features.gatcha.GatchaFixtures.NewDay(t, "2026-03-12 10:00");
        Assert.True(badge.Lit);
        // The second spin earns a point too, but the only milestone was claimed the day before, so
        // this time spending the free spin leaves nothing waiting.
        Assert.NotNull(wheel.Pay([features.gatcha.GatchaFixtures.Item(1)], price: null));
        Assert.False(badge.Lit);
    }

    [Fact]
    public void UsingTheFreeSpinOfAWheelWithoutPointsClearsTheBadge()
    {
        using var t = features.gatcha.GatchaFixtures.Start(features.gatcha.GatchaFixtures.Asset([features.gatcha.GatchaFixtures.Wheel(features.gatcha.GatchaFixtures.WheelA)]));
        features.gatcha.GatchaFixtures.NewDay(t, "2026-03-10 10:00");
        // The second day comes before the badge is made, because a new wheel has no free spin on
        // its first day. The badge must then find the waiting spin when it starts, with no
        // notification to tell it.
        features.gatcha.GatchaFixtures.NewDay(t, "2026-03-11 10:00");
        var badge = new SceneObject("Badge", new SceneObject("Button")).AddComponent<UINotify>();
        badge.notify = NotifyType.Gatcha;
        t.Step();
        Assert.True(badge.Lit);
        Assert.NotNull(UserGatcha.Ins!.Spin!.Pay([features.gatcha.GatchaFixtures.Item(1)], price: null));
        Assert.False(badge.Lit);
    }
}

public sealed class BattlePassBadgeTests
{
    [Fact]
    public void ABattlePassBadgeIsLitWhileALevelsRewardWaitsAndClearsOnTheClaim()
    {
        using var t = features.arena.ArenaFixtures.Start();
        features.arena.ArenaFixtures.UpdateSeason(t);
        var badge = new SceneObject("Badge", new SceneObject("Button")).AddComponent<UINotify>();
        badge.notify = NotifyType.BattlePass;
        t.Step();
        Assert.False(badge.Lit);

        features.arena.ArenaFixtures.AddExp(120);
        Assert.True(badge.Lit);
        var arena = UserArena.Ins!;
        // ToList takes a copy, so ClaimReward may change arena.Claims without breaking the loop.
        // The badge may go out only when the last waiting level is claimed, as 120 experience can
        // open more than one.
        foreach (var level in arena.Claims.ToList()) Assert.True(arena.ClaimReward(level, false));
        Assert.False(badge.Lit);
        Assert.Empty(t.Log.Errors);
    }
}
