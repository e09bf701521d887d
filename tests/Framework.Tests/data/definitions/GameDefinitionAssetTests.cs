/*
 * Tests what GameDefinitionAsset adds to its JSON on load and how its lookups answer. Load writes
 * the given text to a temporary GameAssets folder, reloads the asset from it and returns the
 * instance, so each test that calls it works on its own file. An empty object is filled with
 * built-in currencies, features and actions, while an authored action list gains at most the one
 * for gaining currency. The last test needs no asset, as it checks just the static builders of
 * ActionData.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.definitions;

public class GameDefinitionAssetTests
{
    /// <summary>
    /// The order matters: TempAssets redirects Assets.Root, then the file is written, then Reload
    /// reads it. Ins is evaluated before the using disposes of the folder.
    /// </summary>
    private static GameDefinitionAsset Load(string json)
    {
        using var assets = new TempAssets();
        assets.Write(nameof(GameDefinitionAsset), json);
        GameDefinitionAsset.Reload();
        return GameDefinitionAsset.Ins!;
    }

    [Fact]
    public void AnEmptyAssetIsSeededWithTheBuiltInsInOrder()
    {
        using var t = TestGame.Create();
        var asset = Load("{}");
        Assert.Equal(new[] { "OnlineReward", "Achievement", "Arena", "Gatcha" }, asset.features.Select(f => f.name));
        Assert.All(asset.features, f => Assert.False(f.canEditName));
        Assert.Equal(new[] { ("Cash", CurrencyType.Hard), ("Coin", CurrencyType.Soft) }, asset.currencies.Select(c => (c.name, c.type)));
        Assert.Equal(
            new[] { "Login Day", "Use Currency", "Open Chest", "Complete Quest In Group", "Complete Tutorial", "Gain Currency" },
            asset.actions.Select(a => a.name));
        // Same order as the names above. The action builders put these same numbers into
        // ActionData, so the seeded list and the builders have to change together.
        Assert.Equal(
            new[] { 2004625552, 1980997796, 234417996, 245162442, 552188841, 1980997797 },
            asset.actions.Select(a => a.id));
        Assert.All(asset.actions, a => Assert.False(a.deletable));
        Assert.Equal(ActionParamType.QuestGroup, asset.actions[3].paramTypes[0]);
        Assert.Equal(ActionParamType.None, asset.actions[0].paramTypes[0]);
    }

    [Fact]
    public void SeededIdsAreTheSameInEveryRun()
    {
        int[] Ids()
        {
            using var t = TestGame.Create();
            var asset = Load("{}");
            return asset.currencies.Select(c => c.id).Concat(asset.features.Select(f => f.id)).ToArray();
        }
        var first = Ids();
        // Disturbs the random state between the two loads; the ids must come out the same
        // regardless.
        GameRandom.Seed(99);
        Assert.Equal(first, Ids());
        Assert.Equal(FeatureConfig.Arena.id, first[2 + 2]); // two currencies, then the features
    }

    /// <summary>
    /// The first list lacks id 1980997797 and gets that action appended. The second has it under
    /// the name Earn, so the check goes by id and nothing is added.
    /// </summary>
    [Theory]
    [InlineData("""{ "actions": [ { "id": 2004625552, "name": "Login Day" } ] }""", new[] { "Login Day", "Gain Currency" })]
    [InlineData("""{ "actions": [ { "id": 1980997797, "name": "Earn" } ] }""", new[] { "Earn" })]
    public void AnAuthoredActionListOnlyGainsGainCurrency(string json, string[] names)
    {
        using var t = TestGame.Create();
        Assert.Equal(names, Load(json).actions.Select(a => a.name));
    }

    [Fact]
    public void LookupsScanInAuthoredOrder()
    {
        using var t = TestGame.Create();
        var asset = Load("""
            {
              "currencies": [
                { "id": 1, "name": "Cash", "type": "Hard" },
                { "id": 2, "name": "Coin", "type": 1 },
                { "id": 1, "name": "Shadow", "type": "Soft" }
              ],
              "currencyExchanges": [ { "srcCurrency": 1, "destCurrency": 2, "srcValue": 3, "destValue": 2 } ],
              "events": [ { "id": 5, "name": "GoToMain" } ],
              "features": [ { "id": 8, "name": "Arena", "locked": true } ],
              "enums": [ { "id": 4, "name": "Colour", "stringList": [ "Red", "Blue" ] } ]
            }
            """);
        // Two currencies have id 1 and the first listed wins, though the search by type further
        // down still returns Shadow.
        Assert.Equal("Cash", asset.FindCurrency(new CurrencyId(1))!.name);
        Assert.Null(asset.FindCurrencyByName("cash"));
        Assert.Equal(2, asset.FindCurrencyByName("Coin")!.id);
        Assert.Equal(new[] { "Coin", "Shadow" }, asset.FindCurrenciesByType(CurrencyType.Soft).Select(c => c.name));
        Assert.Equal(99999999, asset.FindCurrency(2)!.maxValue); // missing members keep their defaults
        // The entry trades 3 of currency 1 for 2 of currency 2: 5 × 3 / 2 = 7.5, which comes back
        // as the whole number 8. No entry leads from 2 to 1, so the next call returns its 5
        // unchanged.
        Assert.Equal(8d, asset.GetExchangeValue(1, 2, 5));
        Assert.Equal(5d, asset.GetExchangeValue(2, 1, 5));
        Assert.Equal("GoToMain", asset.FindGameEvent(5)!.name);
        Assert.True(asset.FindFeature("Arena")!.locked);
        Assert.Equal(-1, asset.FindFeature(new FeatureId(8))!.unlockConditionId);
        Assert.Null(asset.FindFeature("Gatcha"));
        Assert.Equal(new[] { "Red", "Blue" }, asset.FindEnum(4)!.stringList);
        // The JSON has no actions, so this one comes from the seeded list.
        Assert.NotNull(asset.FindAction(ActionDefinition.kGainCurrency));
    }

    [Fact]
    public void ActionBuildersFillTheFirstArgumentOnly()
    {
        Assert.Equal(new ActionData(1980997796, 4, -1, -1), ActionDefinition.UseCurrencyAction(4));
        Assert.Equal(new ActionData(2004625552, -1, -1, -1), ActionDefinition.LoginDayAction());
        Assert.Equal(new ActionData(1980997797, 3, -1, -1), ActionDefinition.GainCurrencyAction(3));
        Assert.Equal(new ActionData(234417996, 6, -1, -1), ActionDefinition.OpenChestAction(6));
        Assert.Equal(new ActionData(245162442, 7, -1, -1), ActionDefinition.CompleteQuestAction(7));
        Assert.Equal(new ActionData(552188841, 8, -1, -1), ActionDefinition.CompleteTutorial(8));
    }
}
