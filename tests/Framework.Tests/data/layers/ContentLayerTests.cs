/*
 * Checks layers, the variants of game content that are chosen by a user stat. InstallLayers sets
 * up the user schema and a LayerAsset; Active then sets a stat, has LayerHelper recompute the
 * group's layer and reads it back. On top of that the tests ask the chest, shop, quest, online
 * reward, pack and arena assets for the copy a layer holds, with their switches on and off. The
 * remaining tests cover cloning content into layers and managing the groups. The active layer is
 * stored state of a run, so a stat change counts after UpdateActiveLayer and not before.
 */
using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.data.layers;

public class ContentLayerTests
{
    private const int Empty = 7; // a layer group without layers
    private const int Gold = 1821685427;

    /// <summary>
    /// Unless told otherwise a layer joins the Level group, so tests of other groups must name the
    /// stat.
    /// </summary>
    private static LayerDetail Layer(int id, int requireValue, int group = LevelId) =>
        new() { id = id, name = "L" + id, groupId = group, requireValue = requireValue };

    /// <summary>The user schema of the record fixtures, and layer groups for Level, Speed and a stat without layers.</summary>
    private static LayerAsset InstallLayers(params LayerDetail[] layers)
    {
        // Lays down the user schema first; the layer groups made next use its stat ids both as
        // their own id and as statId.
        Install();
        var asset = new LayerAsset();
        foreach (var stat in new[] { LevelId, SpeedId, Empty }) asset.AddGroup(new LayerGroup { id = stat, statId = stat });
        foreach (var layer in layers) asset.Add(layer);
        Assets.Override("GameAssets/" + nameof(LayerAsset), asset);
        return asset;
    }

    private static int? Active(int statId, StatValue value)
    {
        // The order matters: the update reads the stat just set, and GetActiveLayer returns what
        // the update stored. Null means that no layer is active.
        UserData.SetStat(statId, value);
        LayerHelper.UpdateActiveLayer(statId);
        return LayerHelper.GetActiveLayer(statId)?.id;
    }

    [Theory]
    // Thresholds 0, 10, 5, 20 in that order: authored order decides, not the highest threshold.
    [InlineData(12, 3)]
    [InlineData(7, 3)]
    [InlineData(4, 1)]
    [InlineData(25, 4)]
    [InlineData(-1, null)]
    public void TheActiveLayerIsTheLastEligibleOneInAuthoredOrder(int level, int? expected)
    {
        using var t = TestGame.Create();
        // Level 12 meets the thresholds 0, 10 and 5, and the last of these in order belongs to
        // layer 3, although layer 2 asks for more. Level 25 meets the last one too and gives layer
        // 4; level -1 meets none.
        InstallLayers(Layer(1, 0), Layer(2, 10), Layer(3, 5), Layer(4, 20));
        Assert.Equal(expected, Active(LevelId, level));
    }

    [Fact]
    public void NoneIsStoredWhenNoLayerIsEligibleAndNothingIsKnownBeforeTheFirstUpdate()
    {
        using var t = TestGame.Create();
        // One layer per stat: layer 1 asks for Level 5 and layer 2 for Speed 10, so each group is
        // computed on its own.
        InstallLayers(Layer(1, 5), Layer(2, 10, SpeedId));
        Assert.Null(LayerHelper.GetActiveLayer(LevelId)); // never computed

        Assert.Equal(1, Active(LevelId, 5));
        Assert.Null(Active(LevelId, 4)); // the stat fell below every threshold: the old layer is gone
        // A group without layers is a valid case and stores no layer, just like a stat below its
        // thresholds.
        Assert.Null(Active(Empty, 0));

        // A float stat counts by its whole part.
        Assert.Null(Active(SpeedId, 9.9f));
        // 9.9 counts as 9 and misses the threshold of 10, while 10.0 reaches it.
        Assert.Equal(2, Active(SpeedId, 10f));
    }

    [Fact]
    public void ActiveLayersBelongToOneRun()
    {
        // Disposing the game ends the first run. The second sets no stat and computes nothing, so
        // a layer found there could only be left over from the first.
        using (var t = TestGame.Create())
        {
            InstallLayers(Layer(1, 0));
            Assert.Equal(1, Active(LevelId, 3));
        }
        using (var t = TestGame.Create())
            Assert.Null(LayerHelper.GetActiveLayer(LevelId));
    }

    /// <summary>
    /// Both ends of the range are the same, so the amount is fixed and marks where a content came
    /// from: 1 for the chest's own, 9 for its layer copy, 5 for another chest's.
    /// </summary>
    private static ChestContent Content(int amount) =>
        new() { currencies = { new CurrencyReward { contentId = Gold, amount = new Range(amount, amount) } } };

    [Theory]
    [InlineData(true, LevelId, true, true, "layer")]
    [InlineData(true, LevelId, false, true, "own")]   // the chest itself is not layered
    [InlineData(true, LevelId, true, false, "own")]   // the active layer has no copy of it
    [InlineData(false, LevelId, true, true, "own")]   // chests are not layered
    [InlineData(true, -1, true, true, "own")]         // no layer group
    public void AChestOpensWithItsActiveLayersCopyOnlyWhenEverySwitchAllowsIt(bool assetLayered, int layerGroupId, bool chestLayered, bool copied, string expected)
    {
        using var t = TestGame.Create();
        var chest = new ChestDetail("Wood") { id = 50, layerEnabled = chestLayered, content = Content(1) };
        var layer = Layer(1, 0);
        if (copied) layer.chests.Add(new ChestLayer { chestId = 50, content = Content(9) });
        // Puts a copy for another chest in front, so the lookup has to match chestId and cannot
        // just take the first entry. Chest 50's copy, when present, is then at index 1.
        layer.chests.Insert(0, new ChestLayer { chestId = 51, content = Content(5) });
        InstallLayers(layer);
        // Makes layer 1 active in each case, so a fallback to the chest's own content is due to a
        // switch or a missing copy, not to a missing layer.
        Active(LevelId, 1);
        var chests = new ChestAsset { layerEnabled = assetLayered, layerGroupId = layerGroupId, chests = { chest } };

        var content = chests.GetActualChestContent(chest);
        // Index 1 is read just in the "layer" case; in the case without a copy the list holds one
        // entry and the index would be out of range.
        Assert.Same(expected == "layer" ? layer.chests[1].content : chest.content, content);
    }

    [Fact]
    public void LayeredAssetsAnswerNoLayerWhenLayeringIsOffOrHasNoGroup()
    {
        using var t = TestGame.Create();
        // Layer 2 exists but belongs to Speed, which lets the lookup by id show that it stays
        // within the asset's own group.
        InstallLayers(Layer(1, 0), Layer(2, 0, SpeedId));
        Active(LevelId, 1);

        var on = new ShopAsset { layerEnabled = true, layerGroupId = LevelId };
        Assert.Equal(1, on.GetActiveLayer()?.id);
        Assert.Equal(1, on.GetLayerById(1)?.id);
        Assert.Null(on.GetLayerById(2)); // a layer of another group

        var off = new ShopAsset { layerEnabled = false, layerGroupId = LevelId };
        Assert.Null(off.GetActiveLayer());
        Assert.Null(off.GetLayerById(1));
        // Layering is on here, but a group id of -1 means no group, and that alone is enough for a
        // null answer.
        Assert.Null(new QuestAsset { layerEnabled = true, layerGroupId = -1 }.GetLayerById(1));
        Assert.Null(new OnlineRewardAsset { layerEnabled = false, layerGroupId = LevelId }.GetActiveLayer());
    }

    [Fact]
    public void ShopQuestAndOnlineRewardCopiesAreReadFromTheGivenLayer()
    {
        using var t = TestGame.Create();
        var layer = Layer(1, 0);
        var shop = new ShopDetail(new ShopDefinition("Gold")) { id = 30, layerEnabled = true };
        // The copy for shop 31 stands first, so finding "mine" proves a match by shopId.
        layer.shops.Add(new ShopLayer { shopId = 31 });
        layer.shops.Add(new ShopLayer { shopId = 30, name = "mine" });
        layer.questGroups.Add(new QuestGroupLayer { groupId = 40, name = "daily" });
        var alternative = new RewardDetail("b") { id = 61 };
        layer.onlineRewards.Add(new OnlineRewardLayer { onlineRewardId = 60, rewards = { new RewardDetail("a") { id = 62 }, alternative } });
        InstallLayers(layer);

        var shops = new ShopAsset { layerEnabled = true, layerGroupId = LevelId };
        Assert.Equal("mine", shops.GetShopLayer(layer, shop)!.name);
        Assert.Null(shops.GetShopLayer(null, shop));
        // The shop's own switch counts as well as the asset's: with it off, the copy in the layer
        // is ignored.
        shop.layerEnabled = false;
        Assert.Null(shops.GetShopLayer(layer, shop));

        var quests = new QuestAsset { layerEnabled = true, layerGroupId = LevelId };
        // Takes the layer's id first and the group's id second. An unknown group in a known layer
        // and an unknown layer both give null.
        Assert.Equal("daily", quests.GetQuestGroupLayer(1, 40)!.name);
        Assert.Null(quests.GetQuestGroupLayer(1, 41));
        Assert.Null(quests.GetQuestGroupLayer(2, 40));

        var online = new OnlineRewardAsset();
        // Searches in two steps, first the online reward (60), then the reward inside it (61).
        // Failing at either step gives null.
        Assert.Same(alternative, online.FindReward(layer, 60, 61));
        Assert.Null(online.FindReward(layer, 60, 63));
        Assert.Null(online.FindReward(layer, 64, 61));
        // Unlike the shop lookup, which answers null for a null layer, this one throws, so callers
        // need a layer in hand.
        Assert.Equal("Layer is null", Assert.Throws<NullReferenceException>(() => online.FindReward(null, 60, 61)).Message);
    }

    [Fact]
    public void LinkedLayersAreFollowedOnceForPackGroupsAndTheBattlePass()
    {
        using var t = TestGame.Create();
        // Sets up a chain 1 -> 2 -> 3 for pack group 70 and for the battle pass. If links were
        // followed to the end, the results would come from layer 3.
        var first = Layer(1, 0);
        var second = Layer(2, 10);
        var third = Layer(3, 20);
        first.iapPackageGroups.Add(new IAPPackageGroupLayer { groupId = 70, iapLinkedLayer = 2, name = "first" });
        first.iapPackageGroups.Add(new IAPPackageGroupLayer { groupId = 71, iapLinkedLayer = 9, name = "dangling" });
        first.iapPackageGroups.Add(new IAPPackageGroupLayer { groupId = 72, name = "own" });
        second.iapPackageGroups.Add(new IAPPackageGroupLayer { groupId = 70, iapLinkedLayer = 3, name = "second" });
        third.iapPackageGroups.Add(new IAPPackageGroupLayer { groupId = 70, name = "third" });
        // Packs carry the link on each group copy, whereas the battle pass has one link for the
        // whole layer.
        first.arenaLinkedLayer = 2;
        first.battlePassLevels.Add(new BattlePassLevelLayer { level = 1 });
        second.arenaLinkedLayer = 3;
        var linked = new BattlePassLevelLayer { level = 1 };
        second.battlePassLevels.Add(linked);
        InstallLayers(first, second, third);

        var packs = new IAPPackageAsset { layerEnabled = true, layerGroupId = LevelId };
        Assert.Equal("second", packs.GetIAPGroupLayer(1, 70)!.name); // not "third": one redirect only
        // A link to the missing layer 9 gives null; it does not fall back to the copy that holds
        // the link.
        Assert.Null(packs.GetIAPGroupLayer(1, 71));
        Assert.Equal("own", packs.GetIAPGroupLayer(1, 72)!.name);
        Assert.Null(packs.GetIAPGroupLayer(1, 73));
        Assert.Null(packs.GetIAPGroupLayer(2, 72));
        Assert.Null(packs.GetIAPGroupLayer(8, 70));

        var arena = new ArenaAsset { layerEnabled = true, layerGroupId = LevelId };
        // Layer 1 has a level 1 of its own, yet the linked layer's entry is returned: the link
        // takes precedence.
        Assert.Same(linked, arena.GetLevelLayer(first, 1));
        Assert.Null(arena.GetLevelLayer(first, 2));
        Assert.Null(arena.GetLevelLayer(null, 1));
        // With layering off even a layer passed in directly yields nothing.
        arena.layerEnabled = false;
        Assert.Null(arena.GetLevelLayer(second, 1));
    }

    [Fact]
    public void LayerCopiesAreIndependentClonesWithNewRewardIds()
    {
        using var t = TestGame.Create();
        // This reward is used in the quest and again in the pack below, so both copies are checked
        // for a fresh id in place of 5.
        var reward = new RewardDetail("r") { id = 5, currencies = { new CurrencyReward { contentId = Gold } } };
        var group = new QuestGroupDetail("Daily") { id = 40 };
        var quest = new QuestDetail("Collect", 40) { id = 41, reward = reward };
        var copy = new QuestGroupLayer(group, new[] { quest });
        Assert.Equal(("Daily", 40, "Collect", 41), (copy.name, copy.groupId, copy.quests[0].name, copy.quests[0].questId));
        Assert.NotEqual(5, copy.quests[0].reward.id);
        Assert.Equal(Gold, copy.quests[0].reward.currencies.Single().contentId);
        // Emptying the source after the copy was made shows that the currency list was cloned and
        // is not shared.
        reward.currencies.Clear();
        Assert.Single(copy.quests[0].reward.currencies);

        var item = new ShopItemDetail("Pile") { id = 80, shopId = 30, price = new PriceConfig(1, 25) };
        var shopCopy = new ShopLayer(new ShopDetail(new ShopDefinition("Gold")) { id = 30 }, new[] { item });
        // The copied item gets a new id of its own while its price is carried over; the quest copy
        // above kept the source id in questId.
        Assert.NotEqual(80, shopCopy.shopItems[0].id);
        Assert.Equal(25, shopCopy.shopItems[0].price.value);

        var pack = new IAPPackage("Starter", 70) { id = 90, rewards = { reward, new RewardDetail("x") { id = 6 } } };
        var packCopy = new IAPPackageLayer(pack);
        Assert.Equal(90, packCopy.iapPackageId);
        // Two rewards are added here and the copy holds three, so one more comes from the pack's
        // own construction or from the copying. None of them may keep id 5 or 6.
        Assert.Equal(3, packCopy.rewards.Count);
        Assert.DoesNotContain(packCopy.rewards, r => r.id == 5 || r.id == 6);

        var level = new BattlePassLevel(4);
        var levelCopy = new BattlePassLevelLayer(level);
        Assert.Equal(4, levelCopy.level);
        Assert.NotEqual(level.reward.id, levelCopy.reward.id);
        Assert.NotEqual(level.premiumReward.id, levelCopy.premiumReward.id);
    }

    [Fact]
    public void APackCopyFindsItsPackAndRewardListsAreFoundByLayer()
    {
        using var t = TestGame.Create();
        // The layer copy stores just the pack's id and resolves it through the installed asset,
        // which must therefore be overridden before IAPPackage is read.
        var pack = new IAPPackage("Starter", 70) { id = 90 };
        var packs = new IAPPackageAsset();
        packs.Add(pack);
        Assets.Override("GameAssets/" + nameof(IAPPackageAsset), packs);
        Assert.Same(pack, new IAPPackageLayer { iapPackageId = 90 }.IAPPackage);
        Assert.Null(new IAPPackageLayer { iapPackageId = 91 }.IAPPackage);

        // Two lists carry layer 2. The first one is returned, as the same list object and not a
        // copy; a layer without a list gives null.
        var lists = new List<LayerRewardList> { new() { layerId = 1 }, new() { layerId = 2, rewards = { new RewardDetail("a") } }, new() { layerId = 2 } };
        Assert.Same(lists[1].rewards, LayerHelper.GetRewards(lists, 2));
        Assert.Null(LayerHelper.GetRewards(lists, 3));
    }

    [Fact]
    public void TheLayerGroupOfAStatIsMadeAndRemovedOnlyForARealStat()
    {
        using var t = TestGame.Create();
        var asset = InstallLayers(Layer(1, 0), Layer(2, 5));
        Assert.Equal(new[] { 1, 2 }, asset.Layers.Select(l => l.id));
        // Level 9 meets both thresholds, 0 and 5, and the later layer is chosen, by the value
        // passed in and not by the user's stat.
        Assert.Equal(2, asset.FindLayerByRequireValue(LevelId, 9)!.id);
        Assert.Equal("Stat is null", Assert.Throws<NullReferenceException>(() => asset.CreateGroup(null)).Message);
        Assert.Equal("Stat is null", Assert.Throws<NullReferenceException>(() => asset.DeleteGroup(null)).Message);

        var stat = Stat("Gems", GemsId, 0);
        // Called twice on purpose: the second call must find the existing group and add nothing.
        asset.CreateGroup(stat);
        asset.CreateGroup(stat);
        Assert.Single(asset.Groups, g => g.id == GemsId && g.statId == GemsId && g.name == "Gems");
        // Deleting a group takes its layers with it. Both layers were in the Level group, so none
        // are left.
        asset.DeleteGroup(UserPropertyAsset.Ins!.FindStat(LevelId));
        Assert.Null(asset.FindGroup(LevelId));
        Assert.Empty(asset.Layers);
        // The stat itself outlives its group: the definition is resolved by statId from the user
        // schema.
        Assert.Equal("Level", new LayerGroup { statId = LevelId }.StatDefinition!.name);
    }
}
