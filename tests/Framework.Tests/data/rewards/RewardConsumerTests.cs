/*
 * Checks how RewardConsumer turns reward bundles, chests and store packs into changes of the
 * player's currencies, inventory and stats. A test starts a headless game on a temporary folder,
 * grants something, then compares balances, raised events, log lines and saved files with what was
 * expected. Grants of bundles, chests and packs fill one shared result object, so a later grant
 * changes what an earlier reference shows. Amounts are mostly compared with a balance taken
 * beforehand. The item, chest and currency ids come from the imported fixtures, as do the starting
 * amounts.
 */
using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.inventory.InventoryFixtures;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.data.rewards;

public sealed class RewardConsumerTests : IDisposable
{
    /// <summary>
    /// Belongs to the test instance and not to the game, so a second game can be started on the
    /// same folder to read back what the first one saved.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _raised = new();

    public void Dispose()
    {
        RestoreGameModule();
        _folder.Dispose();
    }

    /// <summary>
    /// Starts a game and notes each bundle grant with its number of result lines. The caller owns
    /// the game and must dispose it.
    /// </summary>
    private TestGame Game()
    {
        var t = Run(_folder);
        RewardConsumer.onRewardConsumed += r => _raised.Add("consumed " + r.list.Count);
        return t;
    }

    /// <summary>
    /// A negative max stands for "same as min": Currency(GemId, 4) gives the fixed range 4 to 4.
    /// </summary>
    private static CurrencyReward Currency(int id, float min, float max = -1) => new() { contentId = id, amount = new(min, max < 0 ? min : max) };
    private static ItemReward Item(int id, float amount, ItemRewardType type = ItemRewardType.Specific, float probability = 1) =>
        new() { contentId = id, amount = new(amount, amount), type = type, probability = probability };
    private static ChestReward Chest(int id, bool useKey, float min = 1, float max = 1) => new() { contentId = id, useKey = useKey, amount = new(min, max) };
    private static StatReward Stat(int id, int value, ApplyType how = ApplyType.Override) => new() { contentId = id, value = value, applyType = how };

    private static double Balance(int id) => UserCurrency.Get(id)!.Value;
    /// <summary>
    /// Throws if the inventory holds no such item, so it can't be used to check for zero.
    /// </summary>
    private static long Owned(int detailId) => UserInventory.Find<Item>(detailId)!.Amount;

    [Fact]
    public void ABundleIsGrantedOnceSavedAtOnceAndListedForDisplay()
    {
        using var t = Game();
        var bundle = new RewardDetail
        {
            chests = { Chest(WoodenChest, useKey: true, 2, 2) },
            currencies = { Currency(GemId, 4) },
            items = { Item(SpeedBoostId, 3) },
            stats = { Stat(LevelId, 5) },
        };
        var gems = Balance(GemId);

        var result = RewardConsumer.ConsumeReward(bundle)!;

        Assert.Same(RewardConsumer.rewardResult, result);
        Assert.Equal(gems + 4, Balance(GemId));
        // One speed boost is there from the start, so granting 3 makes 4.
        Assert.Equal(4, Owned(SpeedBoostId));
        Assert.Equal(2, UserInventory.FindChestKey(WoodenChest)!.Amount);
        Assert.Equal(5, UserData.Stat(LevelId).AsInt);
        Assert.Equal(new[] { "consumed 4" }, _raised);
        // Result lines come in the order chest, currency, item, stat, whatever order the bundle
        // was filled in.
        Assert.Equal(new[] { RewardType.Chest, RewardType.Currency, RewardType.Item, RewardType.Stat }, result.list.Select(r => r.Type));
        // The stat line has an empty name, no icon and amount 0; its number is held in
        // StatConsumedReward.Value instead, which is why the text below can still print 5.
        Assert.Equal(new (string?, string?, int)[] { ("Wooden", "key_wood", 2), ("Gem", null, 4), ("Speed", "icon_speed", 3), ("", null, 0) },
            result.list.Select(r => (r.Name, r.Icon, r.Amount)));
        Assert.Equal("Chest Key: Wooden\t2\nCurrency: Gem\t4\nItem: Speed - 3\nUser Stat: Level - 5\n", result.ToString());
        Assert.True(result.Contains(RewardType.Item));
        Assert.Single(result.FindAll(RewardType.Stat));

        // Every touched record is already in its file.
        Assert.False(UserCurrency.Ins!.dirty || UserInventory.Ins!.dirty || UserData.Ins!.dirty);
        Assert.Contains("{\"chestId\":901,\"amount\":2}", SavedJson<UserInventory>());

        // The next grant clears and refills the same object.
        var second = RewardConsumer.ConsumeReward(new RewardDetail { currencies = { Currency(CoinId, 1) } });
        // The first result now shows only the coin. Code that needs a result beyond the next grant
        // has to copy its list.
        Assert.Same(result, second);
        Assert.Equal("Currency: Coin\t1\n", result.ToString());
    }

    /// <summary>
    /// The multiplier applies to the line's value, not to the stat: 5 × 2 = 10 when set, 1 + 5 × 2
    /// = 11 when added, and 4 + (-1 × 3) = 1 for a negative addition.
    /// </summary>
    [Theory]
    [InlineData(ApplyType.Override, 1, 5, 2, 10)]
    [InlineData(ApplyType.Addition, 1, 5, 2, 11)]
    [InlineData(ApplyType.Addition, 4, -1, 3, 1)]
    public void AStatLineSetsOrAddsItsValueTimesTheMultiplierAndRecordsTheNewValue(ApplyType how, int start, int value, int multiply, int expected)
    {
        using var t = Game();
        UserData.SetStat(LevelId, start);
        var result = RewardConsumer.ConsumeReward(new RewardDetail { stats = { Stat(LevelId, value, how) } }, multiply)!;
        Assert.Equal(expected, UserData.Stat(LevelId).AsInt);
        // The result line holds the stat after the grant and not the change: 11 in the second
        // case, not 10.
        Assert.Equal(expected, ((StatConsumedReward)result.list.Single()).Value);
    }

    [Fact]
    public void KeysAreOneDrawTimesTheMultiplierAndSaveTheInventoryAlone()
    {
        using var t = Game();
        UserInventory.Ins!.dirty = true;
        GameRandom.Seed(2);
        var counts = new HashSet<int>();
        for (var i = 0; i < 30; i++)
        {
            var before = UserInventory.FindChestKey(WoodenChest)?.Amount ?? 0;
            // The range is 2 to 4 and the multiplier 3. One draw multiplied gives 6, 9 or 12;
            // drawing three times and adding up could also give 7, 8, 10 or 11.
            var result = RewardConsumer.ConsumeReward(new RewardDetail { chests = { Chest(WoodenChest, useKey: true, 2, 4) } }, 3)!;
            var n = result.list.Single().Amount;
            Assert.Equal(before + n, UserInventory.FindChestKey(WoodenChest)!.Amount);
            counts.Add(n);
        }
        Assert.Subset(new HashSet<int> { 6, 9, 12 }, counts);
        // Guards against a draw that is stuck on one value, which the subset check alone would let
        // through.
        Assert.True(counts.Count > 1);
        Assert.False(UserInventory.Ins.dirty);
        // Thirty grants for the same chest add up in one key entry instead of making thirty.
        Assert.Single(UserInventory.ChestKeys);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void AMultiplierBelowOneGrantsNothingOnEveryPath(int multiply)
    {
        using var t = Game();
        // Fills the shared result first, so that the refused grants can be shown to leave it
        // alone.
        var first = RewardConsumer.ConsumeReward(new RewardDetail { currencies = { Currency(GemId, 1) } })!;
        var gems = Balance(GemId);
        var actions = new List<ActionData>();
        CoreHandler.OnGameActionEvent += actions.Add;

        Assert.Null(RewardConsumer.ConsumeReward(new RewardDetail { currencies = { Currency(GemId, 5) }, stats = { Stat(LevelId, 9) } }, multiply));
        // The callback adds to actions too, so the empty list below proves both that no game
        // action was sent and that the callback was not called.
        Assert.Null(RewardConsumer.OpenChest(ChestAsset.Ins!.Find(WoodenChest)!, multiply, _ => actions.Add(default)));
        Assert.Null(RewardConsumer.ConsumeReward(new RewardDetail { chests = { Chest(WoodenChest, useKey: false) } }, multiply));

        Assert.Equal(gems, Balance(GemId));
        // Level starts at 1; the override to 9 was refused along with the currency line.
        Assert.Equal(1, UserData.Stat(LevelId).AsInt);
        Assert.Empty(actions);
        Assert.Equal("Currency: Gem\t1\n", first.ToString());
        Assert.Equal(new[] { "consumed 1" }, _raised);
    }

    [Fact]
    public void ABundleOfOneKeylessChestOpensTheChest()
    {
        using var t = Game();
        var actions = new List<ActionData>();
        CoreHandler.OnGameActionEvent += actions.Add;
        var opened = new List<string>();
        var completed = 0;
        RewardConsumer.onChestOpened += (chest, rewards, done) =>
        {
            // Notes whether a callback came along. ConsumeReward passes none, hence the "True"
            // expected below, and the subscriber has to allow for null.
            opened.Add($"{chest.name} {rewards.list.Count} {done is null}");
            done?.Invoke(rewards);
        };
        var gems = Balance(GemId);

        // The line's amount of 3 plays no part when the chest is opened directly: the content of 5
        // gems and 2 shields is multiplied by 2 only, giving 10 and 4, where counting the 3 would
        // give 30 gems.
        var result = RewardConsumer.ConsumeReward(new RewardDetail { chests = { Chest(WoodenChest, useKey: false, 3, 3) } }, 2)!;

        Assert.Equal(new[] { ActionDefinition.OpenChestAction(WoodenChest) }, actions);
        Assert.Equal(new[] { "Wooden 2 True" }, opened);
        // Opening a chest raises onChestOpened in place of onRewardConsumed.
        Assert.Empty(_raised);
        Assert.Equal(gems + 10, Balance(GemId)); // the content once, times the multiplier
        Assert.Equal(4, Owned(ShieldId));
        Assert.Equal("Currency: Gem\t10\nItem: Shield - 4\n", result.ToString());

        // Through the callback when a subscriber hands it on.
        RewardConsumer.OpenChest(ChestAsset.Ins!.Find(WoodenChest)!, _ => completed++);
        // With a subscriber present, calling the callback is left to that subscriber; if OpenChest
        // called it as well, this would be 2.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void WithoutAnOpeningSubscriberTheCallbackIsCalledOnceBeforeTheReturn()
    {
        using var t = Game();
        var calls = new List<ConsumedRewards>();
        // Nobody subscribes to onChestOpened here, so OpenChest has to call the callback itself or
        // it would be lost.
        var result = RewardConsumer.OpenChest(ChestAsset.Ins!.Find(WoodenChest)!, 1, calls.Add);
        Assert.Same(result, Assert.Single(calls));
        Assert.Equal(2, result!.list.Count);
        Assert.False(UserCurrency.Ins!.dirty || UserInventory.Ins!.dirty);
    }

    [Fact]
    public void AChestLineBesideOtherLinesAppliesItsContentFirstWithoutAGameAction()
    {
        using var t = Game();
        var actions = new List<ActionData>();
        CoreHandler.OnGameActionEvent += actions.Add;
        var opened = 0;
        RewardConsumer.onChestOpened += (_, _, _) => opened++;

        // The currency is written first on purpose: the chest's content must still come before it
        // in the result.
        var result = RewardConsumer.ConsumeReward(new RewardDetail
        {
            currencies = { Currency(CoinId, 1) },
            chests = { Chest(WoodenChest, useKey: false, 3, 3) },
        })!;

        Assert.Empty(actions);
        Assert.Equal(0, opened);
        // Three lines, as the chest counts by its content: gem, shield and then the coin.
        Assert.Equal(new[] { "consumed 3" }, _raised);
        Assert.Equal(new[] { "Gem", "Shield", "Coin" }, result.list.Select(r => r.Name));
    }

    [Fact]
    public void RandomLinesFollowTheSeededStream()
    {
        using var t = Game();
        List<string> Grants()
        {
            // Reseeding inside the function makes both runs draw from the same stream, so their
            // 200 grants can be compared name by name.
            GameRandom.Seed(42);
            var names = new List<string>();
            for (var i = 0; i < 200; i++)
            {
                var result = RewardConsumer.ConsumeReward(new RewardDetail
                {
                    items = { Item(OuterTable, 1, ItemRewardType.Random), Item(SpeedBoostId, 1, probability: 0.5f), Item(ShieldId, 1, probability: 0) },
                })!;
                // The names are joined at once because the next grant clears this same result
                // object.
                names.Add(string.Join(",", result.list.Select(r => r.Name)));
            }
            return names;
        }

        var first = Grants();
        Assert.Equal(first, Grants());
        // The table line comes first in the bundle and grants each time, so the first name is its
        // draw; a second name can only be the speed boost with probability 0.5.
        var drawn = first.Select(n => n.Split(',')[0]).ToList();
        // A weight of 3 out of 4 makes about 150 shields in 200 draws; the range leaves 20 either
        // way.
        Assert.InRange(drawn.Count(n => n == "Shield"), 130, 170); // weights 1 and 3
        Assert.Equal(200, drawn.Count(n => n is "Shield" or "Speed"));
        var halves = first.Count(n => n.Split(',').Length == 2);
        Assert.InRange(halves, 75, 125);
        Assert.DoesNotContain(first, n => n.Split(',').Length > 2); // probability 0 never grants
    }

    [Fact]
    public void LinesWhoseTargetIsMissingAreSkippedWithAnErrorAndTheRestIsGranted()
    {
        var items = Items();
        items.items.Find(d => d.id == GhostId)!.active = false;
        items.itemRandoms.Add(new RandomDetail("Ghosts") { id = GhostTable, randoms = { Entry(GhostId, 1) } });
        using var t = Run(_folder, items);
        // Cleared by hand so that the check at the end shows whether this grant marked the
        // inventory as changed.
        UserInventory.Ins!.dirty = false;
        var gems = Balance(GemId);

        var result = RewardConsumer.ConsumeReward(new RewardDetail
        {
            chests = { Chest(4242, useKey: true) },
            currencies = { Currency(77, 1), Currency(GemId, 2) },
            items = { Item(4343, 1), Item(9999, 1, ItemRewardType.Random), Item(LockedTable, 1, ItemRewardType.Random), Item(GhostId, 1) },
            stats = { Stat(4444, 1), Stat(RecordFixtures.SpeedId, 1, ApplyType.Addition) },
        })!;

        Assert.Equal(gems + 2, Balance(GemId));
        Assert.Equal("Currency: Gem\t2\n", result.ToString());
        // The addition of 1 was refused, so the float stat keeps its 1.5.
        Assert.Equal(1.5f, (float)UserData.Stat(RecordFixtures.SpeedId));
        var errors = t.Log.Errors.ToList();
        Assert.Equal(new[]
        {
            "Can not apply Chest Reward with id 4242",
            "Can not apply Currency Reward with id 77",
            "Can not apply Random Item Reward with Item Id 4343",
            "Can not apply Random Item Reward with Random Id 9999: no such random table",
            "Can not apply Random Item Reward with Random Id 802: the table has nothing to draw",
        }, errors.Take(5));
        // The kind without a class: the inventory says why, the granter skips the line.
        Assert.StartsWith("UserInventory: item 721 (Ghost) can not be made", errors[5], StringComparison.Ordinal);
        Assert.Equal("Can not apply Item Reward with Item Id 721: no inventory item can be made of it", errors[6]);
        Assert.Equal("Can not apply Stat Reward with id 4444", errors[7]);
        Assert.StartsWith("Can not apply Stat Reward with id 103: ", errors[8], StringComparison.Ordinal); // an int line on a float stat
        // Eight lines are skipped but nine errors logged, because the ghost item is reported by
        // the inventory and again by the granter.
        Assert.Equal(9, errors.Count);
        Assert.False(UserInventory.Ins.dirty); // no item or key was granted, so nothing to save there

        // A lone chest line naming no chest: the empty result, nothing raised.
        _raised.Clear();
        Assert.Empty(RewardConsumer.ConsumeReward(new RewardDetail { chests = { Chest(4242, useKey: false) } })!.list);
        Assert.Empty(_raised);
    }

    [Fact]
    public void AGrantWhoseSaveFailsKeepsWhatItGaveAndIsWrittenInTheNextRound()
    {
        using var t = Game();
        var gems = Balance(GemId);
        // Loads the inventory record and lets pending writes finish, so that the blocked paths
        // below affect only the saves of this grant.
        _ = UserInventory.Ins;
        LocalData.WaitForWrites();
        // A record is written through a .tmp file next to its own. A directory of that name makes
        // the write fail without touching the saved file.
        var blockers = new[] { typeof(UserCurrency), typeof(UserInventory) }.Select(r => LocalData.PathOf(r) + ".tmp").ToList();
        foreach (var b in blockers) Directory.CreateDirectory(b);

        var result = RewardConsumer.ConsumeReward(new RewardDetail { currencies = { Currency(GemId, 6) }, items = { Item(SpeedBoostId, 2) } });

        Assert.Equal(2, result!.list.Count);
        Assert.Equal(gems + 6, Balance(GemId));
        Assert.Equal(3, Owned(SpeedBoostId));
        // The outcome of a save is known only when the writes are done; a failed one leaves the
        // record marked dirty, and that mark is what gets it written later.
        LocalData.WaitForWrites();
        Assert.True(UserCurrency.Ins!.dirty && UserInventory.Ins!.dirty);
        Assert.Equal(2, t.Log.Errors.Count(e => e.StartsWith("LocalData: could not write", StringComparison.Ordinal)));
        Assert.Equal(new[] { "consumed 2" }, _raised);

        foreach (var b in blockers) Directory.Delete(b);
        // Runs long enough for the next save round, which now succeeds because the blocking
        // directories are gone.
        t.StepSeconds(21);
        LocalData.WaitForWrites();
        Assert.False(UserCurrency.Ins.dirty || UserInventory.Ins.dirty);
        Assert.Equal(gems + 6, Balance(GemId));
        Assert.Contains("\"amount\":1,", SavedJson<UserInventory>()); // the plain amount made with; the masked one holds 3
        // A new game on the same folder sees only what reached the files, so this proves the retry
        // wrote the granted amounts and not just cleared the marks.
        using var again = Run(_folder);
        Assert.Equal((gems + 6, 3L), (Balance(GemId), Owned(SpeedBoostId)));
    }

    [Fact]
    public void AResultCanBeGrantedAgainWithoutTouchingTheSharedResult()
    {
        using var t = Game();
        var result = RewardConsumer.ConsumeReward(new RewardDetail { currencies = { Currency(GemId, 2) }, items = { Item(SpeedBoostId, 3) }, stats = { Stat(LevelId, 4) } })!;
        // The list is copied because result is the shared object: adding the odd line to it
        // directly would change what is checked below.
        var copy = new ConsumedRewards { list = new List<ConsumedReward>(result.list) };
        // A line of the plain base type has no kind to grant; it must be passed over without
        // disturbing the others.
        copy.list.Add(new ConsumedReward("odd", 5));
        var gems = Balance(GemId);
        UserCurrency.Ins!.dirty = true;

        RewardConsumer.ConsumeReward(copy);

        // Gems rise by 2 again and boosts go 1 + 3 + 3 = 7, but the level stays 4, since a stat
        // line holds the resulting value and is set, not added.
        Assert.Equal((gems + 2, 7L, 4), (Balance(GemId), Owned(SpeedBoostId), UserData.Stat(LevelId).AsInt));
        Assert.Equal(3, result.list.Count);
        Assert.False(UserCurrency.Ins.dirty); // currencies are saved at once
        // The one event is from the first grant; granting a result again raises none.
        Assert.Equal(new[] { "consumed 3" }, _raised);
    }

    [Fact]
    public void AStorePackGrantsEveryLineOfItsBundleAndNamesThePack()
    {
        using var t = Game();
        var pack = new IAPPackage("Starter", 1)
        {
            id = 3001,
            rewards = { new RewardDetail { chests = { Chest(WoodenChest, useKey: false) } }, new RewardDetail { currencies = { Currency(CoinId, 50) } } },
        };
        // Moves the chest bundle to the front, and the expected result is made of that bundle
        // alone.
        pack.rewards.RemoveAt(0); // the constructor's empty bundle
        var packs = new IAPPackageAsset();
        packs.AddGroup(new IAPPackageGroup("Offers") { id = 1 });
        packs.Add(pack);
        // Replaces the loaded asset under its lookup key, so the pack can be found in the store
        // data during the grant.
        Assets.Override("GameAssets/" + nameof(IAPPackageAsset), packs);
        var actions = new List<ActionData>();
        CoreHandler.OnGameActionEvent += actions.Add;
        var consumed = new List<string>();
        RewardConsumer.onIAPPackageConsumed += (p, r) => consumed.Add($"{p?.name} {r.list.Count}");
        var gems = Balance(GemId);

        var result = RewardConsumer.ConsumeIAPPackage(new InStorePackage(pack), 2)!;

        Assert.Empty(actions); // a lone chest line of a pack is applied as a line, not opened
        // The 50 coins of the second bundle are not in the result: only the first bundle was
        // granted.
        Assert.Equal(new[] { "Gem", "Shield" }, result.list.Select(r => r.Name));
        Assert.Equal((gems + 10, 4L), (Balance(GemId), Owned(ShieldId)));
        Assert.Equal(new[] { "Starter 2" }, consumed);
        Assert.Empty(_raised);
        Assert.False(UserCurrency.Ins!.dirty || UserInventory.Ins!.dirty);
        Assert.Null(RewardConsumer.ConsumeIAPPackage(new InStorePackage(pack), 0));
        // The refused call returned null before clearing the shared result, which still has its
        // two lines.
        Assert.Equal(2, result.list.Count);
    }

    [Theory]
    [InlineData(LaunchEnvironment.Local, true)]
    [InlineData(LaunchEnvironment.Live, false)]
    public void AVerboseDevelopmentProfileLogsEveryGrantLineByLine(LaunchEnvironment environment, bool logged)
    {
        using var t = Game();
        // Verbose logging is on in both cases, so the environment alone decides whether anything
        // is logged.
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { environment = environment, verboseLog = true };
        RewardConsumer.ConsumeReward(new RewardDetail { currencies = { Currency(GemId, 2) }, items = { Item(SpeedBoostId, 1) } });
        RewardConsumer.OpenChest(ChestAsset.Ins!.Find(EmptyChest)!);

        // Each line of the result text gets a leading tab. The text ends in a line break, so an
        // empty last line remains as a lone tab; for the empty chest that is all there is.
        var expected = new[] { "Consume Reward", "\tCurrency: Gem\t2", "\tItem: Speed - 1", "\t", "Open Chest", "\t" };
        Assert.Equal(logged ? expected : [], t.Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text));
    }
}
