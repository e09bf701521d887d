/*
 * Checks the authored progression JSON under GameAssets in two ways. A theory runs once per asset
 * name: it loads the asset, serialises the loaded object again and looks up each leaf of the file
 * in that output by path. A separate fact reads the assets through their static Ins and follows
 * the ids from one to another, with literal expectations for levels, weights and order. Changing a
 * value pinned there means changing the expectation too.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data;

public class AuthoredProgressionAssetTests
{
    private static readonly string Folder = Path.Combine(Assets.Root, "GameAssets");

    /// <summary>
    /// Each name is used twice: after the prefix tevro. it must name a type in LayerAsset's
    /// assembly, and with .json added it must name a file in GameAssets.
    /// </summary>
    public static TheoryData<string> Files() => new(
        nameof(LayerAsset), nameof(UnlockContentAsset), nameof(StatProgressAsset), nameof(ShopAsset), nameof(IAPPackageAsset),
        nameof(QuestAsset), nameof(AchievementAsset), nameof(ArenaAsset), nameof(GatchaAsset), nameof(OnlineRewardAsset), nameof(RewardAsset));

    /// <summary>Every value the file holds, at every depth, reads into a field: a misspelt key would be dropped silently.</summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void EveryAuthoredValueReachesAField(string name)
    {
        using var t = TestGame.Create();
        var type = typeof(LayerAsset).Assembly.GetType("tevro." + name)!;
        var asset = Assets.Load("GameAssets/" + name, type)!;
        // The loader's contract resolver keeps member names in line with the file, and the
        // converter writes enums as names, so the two trees can be compared by path.
        var settings = new JsonSerializerSettings { ContractResolver = Assets.ConfigSettings.ContractResolver, Converters = { new StringEnumConverter() } };
        var written = JToken.Parse(JsonConvert.SerializeObject(asset, type, settings));
        var file = JToken.Parse(File.ReadAllText(Path.Combine(Folder, name + ".json")));
        // The filter keeps scalars and nulls from all depths; an empty list or object has no leaf
        // and so is not checked.
        foreach (var leaf in file.SelectTokens("$..*").Where(v => v is JValue))
            Assert.True(SameValue((JValue)leaf, written.SelectToken(leaf.Path)), $"{name}: {leaf.Path}");
        Assert.Empty(t.Log.Errors);
    }

    /// <summary>
    /// A path missing from the written tree gives null and fails the pattern. Two numbers compare
    /// as doubles, so an authored 1 equals a written 1.0; other pairs need the same type and value.
    /// </summary>
    private static bool SameValue(JValue authored, JToken? written) => written is JValue value && (
        authored.Type is JTokenType.Integer or JTokenType.Float && value.Type is JTokenType.Integer or JTokenType.Float
            ? authored.Value<double>() == value.Value<double>()
            : JToken.DeepEquals(authored, value));

    [Fact]
    public void TheAuthoredProgressionRefersToDefinitionsThatExist()
    {
        using var t = TestGame.Create();
        var definitions = GameDefinitionAsset.Ins!;
        var level = UserPropertyAsset.Ins!.FindStat(62259342)!;

        var layers = LayerAsset.Ins!;
        Assert.Equal(level.name, layers.FindGroup(level.id)!.StatDefinition!.name);
        UserData.SetStat(level.id, 25);
        LayerHelper.UpdateActiveLayer(level.id);
        Assert.Equal("Veteran", LayerHelper.GetActiveLayer(level.id)!.name);

        var unlocks = UnlockContentAsset.Ins!;
        Assert.Equal(new[] { level.id }, unlocks.StatIds);
        Assert.Equal(new[] { "Online Reward", "Arena" }, unlocks.unlockContents.Select(c => unlocks.FindContent(c.id)!.DisplayName));
        Assert.All(unlocks.unlockContents, c => Assert.NotNull(c.UnlockCondition));

        var track = StatProgressAsset.Ins!.FindGroupByStat(level.id)!;
        Assert.Equal(new[] { 1, 5, 10, 20 }, track.progresses.Select(p => p.requireValue));
        // 12 lies between the steps at 10 and 20, and the lookup returns the one already reached,
        // index 2.
        Assert.Same(track.progresses[2], StatProgressAsset.Ins!.FindByRequire(level.id, 12));

        var shops = ShopAsset.Ins!;
        Assert.Equal([false, true], shops.Shops.Select(s => s.refreshConfig.enabled));
        Assert.All(shops.Items, i => Assert.NotNull(definitions.FindCurrency(i.price.currencyId)));
        // contentId points to a different kind of record for each item type, so the type picks the
        // table to search. A type with no arm gives null and fails the assertion.
        Assert.All(shops.Items, i => Assert.NotNull(i.type switch
        {
            ShopItemType.Currency => definitions.FindCurrency(i.contentId),
            ShopItemType.Item => ItemAsset.Ins!.Find(i.contentId),
            ShopItemType.Chest => ChestAsset.Ins!.Find(i.contentId),
            ShopItemType.Random => (object?)ItemAsset.Ins!.FindRandomDetail(i.contentId),
            _ => null,
        }));
        Assert.Contains(shops.Items, i => i.price.value == 0 && i.quantity > 0);

        var packs = IAPPackageAsset.Ins!;
        // Both store ids must lead to the same object, not to two equal ones.
        Assert.Same(packs.Find("com.tevro.idle.starter"), packs.Find("com.tevro.idle.starter_promo"));
        Assert.All(packs.triggers.SelectMany(tr => tr.nonTargetedPackageIds), id => Assert.NotNull(packs.Find(id.id)));

        Assert.All(QuestAsset.Ins!.Quests, q => Assert.NotNull(definitions.FindAction(q.require.action!.id)));
        Assert.All(AchievementAsset.Ins!.Achievements, a => Assert.Equal(level.id, a.require.statId));
        Assert.Equal(new[] { 60, 180, 300, 600, 1200 }, OnlineRewardAsset.Ins!.onlineRewards.Select(r => r.Seconds));
        Assert.Equal(10000, GatchaAsset.Ins!.spins.Single().spinItems.Sum(i => i.weight));
        Assert.Equal(new[] { 1, 5 }, RewardAsset.Ins!.inviteRewards.Select(r => r.require));
        var pass = ArenaAsset.Ins!;
        Assert.Equal(Enumerable.Range(1, 10), pass.levels.Select(l => l.level));
        // One past the ten listed levels: MaxLevel comes from finalLevel, not from the list.
        Assert.Equal(11, pass.MaxLevel);
        Assert.Equal([1, 2, 3], pass.leagues.Select(l => l.league));
        Assert.All(new[] { pass.requireStatId, pass.premiumStatId, pass.leagueStatId }, id => Assert.NotNull(UserPropertyAsset.Ins!.FindStat(id)));
        // Ten levels give two bundles each, then come the final one and three league rewards: 24
        // in all, each of which must hold a reward and refer to known records.
        var bundles = pass.levels.SelectMany(l => new[] { l.reward, l.premiumReward }).Append(pass.finalLevel!.reward).Concat(pass.leagues.Select(l => l.reward)).ToList();
        Assert.All(bundles, b => Assert.NotEmpty(b.rewards));
        Assert.All(bundles.SelectMany(b => b.currencies), c => Assert.NotNull(definitions.FindCurrency(c.contentId)));
        Assert.All(bundles.SelectMany(b => b.chests), c => Assert.NotNull(ChestAsset.Ins!.Find(c.contentId)));
        Assert.All(bundles.SelectMany(b => b.items), i => Assert.NotNull(ItemAsset.Ins!.Find(i.contentId)));
    }
}
