using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.features.quests;

/// <summary>A headless game at a local time with the record fixtures' player data and a quest asset built in code.</summary>
internal static class QuestFixtures
{
    public const int Act = 500, Other = 501;

    public static RewardDetail Coins(int amount) => new() { currencies = { new CurrencyReward { contentId = CoinId, amount = new(amount, amount) } } };

    public static ActionDetail Action(int id, params ActionParam[] args)
    {
        var detail = new ActionDetail { id = id };
        for (var i = 0; i < args.Length; i++) detail.actionParams[i] = args[i];
        return detail;
    }

    public static QuestDetail Quest(int id, int group, int count = 1, int action = Act, int point = 0, int slot = 0, int coins = 1) => new("Q" + id, group)
    {
        id = id, displayName = "Quest " + id,
        require = new ActionRequire { action = Action(action), count = count },
        reward = Coins(coins), point = point, pointEnabled = point > 0, slot = slot,
    };

    public static QuestGroupDetail Group(int id, QuestRefeshType refresh = QuestRefeshType.None, QuestGroupType type = QuestGroupType.List, int maxQuest = -1) =>
        new("G" + id) { id = id, type = type, refreshConfig = new QuestRefreshConfig { type = refresh, maxQuest = maxQuest } };

    public static QuestAsset Asset(IEnumerable<QuestGroupDetail> groups, IEnumerable<QuestDetail> quests)
    {
        var asset = new QuestAsset();
        foreach (var group in groups) asset.AddGroup(group);
        foreach (var quest in quests) asset.Add(quest);
        return asset;
    }

    /// <summary>A game at the local time with the record schema, a coin wallet and the given quests.</summary>
    public static TestGame Start(QuestAsset asset, string local = "2026-03-10 10:00", string? folder = null, bool cloud = false)
    {
        var t = At(local, folder);
        Install();
        Assets.Override("GameAssets/" + nameof(QuestAsset), asset);
        if (cloud)
            Assets.Override("GameAssets/" + nameof(GlobalConfig),
                new GlobalConfig { SelectedProfile = new ProfileConfig("Test") { storeRemoteData = true, authenticateUser = true } });
        return t;
    }

    public static UserQuest Quests => UserQuest.Ins!;

    public static Quest Held(int id) => Quests.Find(id)!;

    public static double Coin => UserCurrency.Get(CoinId)!.Value;
}
