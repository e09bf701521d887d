using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.store.StoreFixtures;

namespace tevro.tests.features.store;

/// <summary>Offer triggers: counting game actions, becoming due, the conditions and segments tested at a location, and the listeners told.</summary>
public sealed class OfferTriggerTests : IDisposable
{
    private const int LevelUp = 824633624, Other = 555, Shop = 678702281, Main = 1366325544;
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        tevro.tests.data.inventory.InventoryFixtures.RestoreGameModule();
    }

    private static IAPTrigger Trigger(int frequences = 1, int sessionEvent = 1, TriggerType type = TriggerType.AllConditionsMatched,
        IAPTriggerCondition[]? conditions = null, int location = Shop, params int[] packs) =>
        new("T")
        {
            id = 1, locationId = location, frequences = frequences, sessionEvent = sessionEvent, triggerType = type, actions = { LevelUp },
            conditions = (conditions ?? []).ToList(), nonTargetedPackageIds = (packs.Length > 0 ? packs : [1]).Select(p => new IAPPackageId(Fixed, p)).ToList(),
        };

    private static IAPTriggerCondition Level(CompareFunc compare, int value) => new() { contentId = LevelId, compareType = compare, value = value, scope = Scope.UserStat };

    private static IAPTriggerCondition Balance(int currency, CompareFunc compare, int value) => new() { contentId = currency, compareType = compare, value = value, scope = Scope.UserCurrency };

    /// <summary>A game whose pack asset has the triggers, with the trigger controller started and a listener noting every offer.</summary>
    private static (TestGame Game, List<int> Offers) Run(params IAPTrigger[] triggers)
    {
        var t = Start(Asset([Group(Fixed)], [Pack(1, Fixed), Pack(2, Fixed), Pack(3, Fixed)], triggers));
        IAPTriggerController.Init();
        var offers = new List<int>();
        t.Object("Listener").AddComponent<NotingListener>().Offers = offers;
        return (t, offers);
    }

    private static void Act(int action = LevelUp, int times = 1)
    {
        for (var i = 0; i < times; i++) CoreHandler.DoAction(new ActionData(action, -1, -1, -1), 1);
    }

    private static void Enter(int location = Shop) => CoreHandler.EnterLocation(new LocationId(location));

    private static IAPTriggerData Counter => IAPTriggerController.Ins!.triggerDatas.Single();

    [Fact]
    public void ATriggerIsDueAfterItsActionsAndOffersAtItsLocationOnlyAsOftenAsARunAllows()
    {
        var (t, offers) = Run(Trigger(frequences: 3));
        using var _ = t;

        Act(times: 2);
        Act(Other);
        Enter();
        Assert.Empty(offers);
        Act();
        Enter(Main);
        Assert.Empty(offers);
        Enter();
        Assert.Equal([1], offers);
        Assert.Equal((0, 1), (Counter.progress, Counter.eventCount));

        Act(times: 10);
        Enter();
        Assert.Equal([1], offers);
        Assert.Empty(IAPTriggerController.Ins!.GetActives(Shop));
    }

    public static TheoryData<string, TriggerType, IAPTriggerCondition[], bool> Conditions => new()
    {
        // what, type, conditions (level 1, Gem 3, Coin 90), offered
        { "all of none", TriggerType.AllConditionsMatched, [], true },
        { "any of none", TriggerType.AnyConditionMatched, [], true },
        { "all, one failing", TriggerType.AllConditionsMatched, [Level(CompareFunc.Equal, 1), Balance(GemId, CompareFunc.Greater, 3)], false },
        { "all holding", TriggerType.AllConditionsMatched, [Level(CompareFunc.LessThan, 2), Balance(GemId, CompareFunc.GreaterOrEqual, 3)], true },
        { "any, two failing", TriggerType.AnyConditionMatched, [Level(CompareFunc.Greater, 1), Balance(CoinId, CompareFunc.NotEqual, 90)], false },
        { "any, one holding", TriggerType.AnyConditionMatched, [Level(CompareFunc.Greater, 1), Balance(CoinId, CompareFunc.Equal, 90)], true },
        { "a stat compared with None", TriggerType.AllConditionsMatched, [Level(CompareFunc.None, 50)], true },
    };

    [Theory, MemberData(nameof(Conditions))]
    public void TheConditionsOfADueTriggerDecideAtEachEntryWhetherItOffers(string what, TriggerType type, IAPTriggerCondition[] conditions, bool offered)
    {
        var (t, offers) = Run(Trigger(type: type, conditions: conditions));
        using var _ = t;
        Act();

        Enter();

        Assert.True(offered == (offers.Count == 1), what);
        Assert.Equal(offered ? 0 : 1, IAPTriggerController.Ins!.GetActives(Shop).Count);
    }

    [Fact]
    public void AConditionOnACurrencyTheWalletLacksIsLoggedAndDoesNotHold()
    {
        var (t, offers) = Run(Trigger(type: TriggerType.AnyConditionMatched, conditions: [Balance(999, CompareFunc.GreaterOrEqual, 0)]));
        using var _ = t;
        Act();

        Enter();
        Assert.Empty(offers);
        Assert.Single(t.Log.Errors, e => e.StartsWith("IAPTriggerController - trigger T names currency 999, which the wallet does not hold", StringComparison.Ordinal));

        UserData.SetStat(LevelId, 3);
        Counter.Trigger.conditions.Add(Level(CompareFunc.GreaterOrEqual, 3));
        Enter();
        Assert.Equal([1], offers);
    }

    [Fact]
    public void AUserTargetedTriggerOffersThePacksOfTheFirstSegmentItsStatsMatchAndStaysDueWhenNoneDoes()
    {
        var trigger = Trigger(sessionEvent: 2);
        trigger.userTargeted = true;
        trigger.targetedContents =
        [
            new() { name = "veterans", userStats = [new ComparableValueInt { contentId = LevelId, compareType = CompareFunc.GreaterOrEqual, value = 10 }], contents = [new(Fixed, 2)] },
            new() { name = "midway", userStats = [new ComparableValueInt { contentId = LevelId, compareType = CompareFunc.GreaterOrEqual, value = 5 }], contents = [new(Fixed, 3)] },
            new() { name = "everyone", contents = [new(Fixed, 1)] },
        ];
        var (t, offers) = Run(trigger);
        using var _ = t;
        var everyone = trigger.targetedContents[2];
        trigger.targetedContents.Remove(everyone);
        Act();

        Enter();
        Assert.Empty(offers);

        UserData.SetStat(LevelId, 7);
        Enter();
        Assert.Equal([3], offers);

        trigger.targetedContents.Add(everyone);
        UserData.SetStat(LevelId, 1);
        Act();
        Enter();
        Assert.Equal([3, 1], offers);
    }

    [Fact]
    public void WithoutListenersAnEntryStillCountsTheOfferAndAListenerHearsOnlyWhileEnabled()
    {
        var (t, offers) = Run(Trigger(sessionEvent: 3));
        using var _ = t;
        var listener = t.Game.FindFirst<NotingListener>()!;
        listener.Enabled = false;
        Act();

        Enter();
        Assert.Empty(offers);
        Assert.Equal((0, 1), (Counter.progress, Counter.eventCount));

        listener.Enabled = true;
        listener.Enabled = true;
        t.Object("Second").AddComponent<NotingListener>().Offers = offers;
        Act();
        Enter();
        Assert.Equal([1, 1], offers);
    }

    [Fact]
    public void ATriggerListingAnActionTwiceCountsItTwiceAndOffersOneOfItsPacks()
    {
        var trigger = Trigger(frequences: 2, packs: [1, 2, 3]);
        trigger.actions.Add(LevelUp);
        var (t, offers) = Run(trigger);
        using var _ = t;

        Act();
        Enter();

        Assert.Contains(Assert.Single(offers), new[] { 1, 2, 3 });
    }

    private sealed class NotingListener : IAPTriggerListener
    {
        public List<int> Offers = new();
        public override void OnIAPTrigger(IAPPackageId packageId) => Offers.Add(packageId.id);
    }
}
