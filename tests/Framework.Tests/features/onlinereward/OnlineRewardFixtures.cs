using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.features.onlinereward;

/// <summary>
/// A headless game at a local time with the record fixtures' player data and a ladder built in code: slots of 30, 5
/// and 10 minutes in that order (ids 30, 5, 10), paying 30, 5 and 10 gems (reward ids 300, 50, 100).
/// </summary>
internal static class OnlineRewardFixtures
{
    public const int LayerId = 801;

    public static OnlineRewardDetail Slot(int id, int minutes, params RewardDetail[] rewards) =>
        new() { id = id, name = id + " minutes", minutes = minutes, rewards = rewards.ToList() };

    public static RewardDetail Gems(int id, int amount)
    {
        var reward = new RewardDetail { id = id };
        reward.currencies.Add(new CurrencyReward { contentId = GemId, amount = new(amount, amount) });
        return reward;
    }

    public static OnlineRewardAsset Ladder() => new()
    {
        onlineRewards = { Slot(30, 30, Gems(300, 30)), Slot(5, 5, Gems(50, 5)), Slot(10, 10, Gems(100, 10)) },
    };

    /// <summary>A layer of the Level stat from level 5 on whose copies of the slots 5 and 10 pay 500 and 1000 gems (ids 51, 101).</summary>
    public static OnlineRewardAsset LayeredLadder(bool withEntryFor30 = true)
    {
        var asset = Ladder();
        asset.layerEnabled = true;
        asset.layerGroupId = LevelId;
        var layers = new LayerAsset();
        layers.AddGroup(new LayerGroup { id = LevelId, statId = LevelId });
        var layer = new LayerDetail { id = LayerId, name = "Veteran", groupId = LevelId, requireValue = 5 };
        layer.onlineRewards.Add(new OnlineRewardLayer { onlineRewardId = 5, rewards = { Gems(51, 500) } });
        layer.onlineRewards.Add(new OnlineRewardLayer { onlineRewardId = 10, rewards = { Gems(101, 1000) } });
        if (withEntryFor30) layer.onlineRewards.Add(new OnlineRewardLayer { onlineRewardId = 30, rewards = { Gems(301, 3000) } });
        layers.Add(layer);
        Assets.Override("GameAssets/" + nameof(LayerAsset), layers);
        return asset;
    }

    public static void SetLevel(int level)
    {
        UserData.SetStat(LevelId, level);
        LayerHelper.UpdateActiveLayer(LevelId);
    }

    public static TestGame Start(OnlineRewardAsset? asset = null, string local = "2026-03-10 10:00", string? folder = null, bool cloud = false, bool syncDate = false)
    {
        var t = At(local, folder);
        Install();
        Assets.Override("GameAssets/" + nameof(OnlineRewardAsset), asset ?? Ladder());
        if (cloud || syncDate)
            Assets.Override("GameAssets/" + nameof(GlobalConfig),
                new GlobalConfig { SelectedProfile = new ProfileConfig("Test") { storeRemoteData = cloud, authenticateUser = cloud, syncDate = syncDate } });
        return t;
    }

    public static UserOnlineReward Online => UserOnlineReward.Ins!;

    public static double Gems() => UserCurrency.Get(GemId)!.Value;

    /// <summary>The daily reset, run to its end.</summary>
    public static void Reset(TestGame t)
    {
        var reset = Online.UpdateNewDayLogin();
        t.StepUntil(() => reset.IsCompleted);
        Assert.True(reset.IsCompletedSuccessfully, reset.Exception?.ToString());
    }

    /// <summary>Plays on for the minutes, in frames of a second (frame time would take a third of each: timers lag).</summary>
    public static void Play(TestGame t, double minutes) => t.Step((int)Math.Round(minutes * 60), 1);

    /// <summary>The ladder as "minutes:claimed" from shortest to longest.</summary>
    public static string[] Ladder(UserOnlineReward record) => record.Rewards.Select(s => s.Minutes + (s.claimed ? ":claimed" : "")).ToArray();
}
