using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The one place where reward bundles, store-pack contents and chest contents become player data: every line is applied
/// to the wallet, the inventory or the profile, times a whole-number multiplier, what was given is
/// listed in one shared <see cref="ConsumedRewards"/> (cleared by the next grant), and the records
/// touched are saved at once. Main thread only; grants never overlap.
/// </summary>
public static class RewardConsumer
{
    public delegate void RewardConsumedEvent(ConsumedRewards rewards);
    public delegate void IAPPackageConsumedEvent(IAPPackage? package, ConsumedRewards rewards);
    public delegate void ChestConsumeEvent(ChestDetail chest, ConsumedRewards rewards, Action<ConsumedRewards>? onCompleted);

    /// <summary>The result of the latest grant; every grant clears and refills this object.</summary>
    public static ConsumedRewards rewardResult => Run.Result;

    public static event RewardConsumedEvent? onRewardConsumed
    {
        add => Run.RewardConsumed += value;
        remove => Run.RewardConsumed -= value;
    }

    public static event IAPPackageConsumedEvent? onIAPPackageConsumed
    {
        add => Run.PackageConsumed += value;
        remove => Run.PackageConsumed -= value;
    }

    /// <summary>A subscriber takes over calling the opening's completion callback.</summary>
    public static event ChestConsumeEvent? onChestOpened
    {
        add => Run.ChestOpened += value;
        remove => Run.ChestOpened -= value;
    }

    // The result and the listeners belong to one game.
    private sealed class Grants
    {
        public readonly ConsumedRewards Result = new();
        public RewardConsumedEvent? RewardConsumed;
        public IAPPackageConsumedEvent? PackageConsumed;
        public ChestConsumeEvent? ChestOpened;
    }

    private static Grants Run => GameServices.Current.GetOrAdd(static _ => new Grants());

    private static bool currencyChanged;
    private static bool itemChanged;
    private static bool statChanged;
    private static bool chestKeyChanged;

    /// <summary>
    /// Grants a bundle; none, with nothing changed, for a multiplier below 1. A bundle that is one
    /// chest line without keys opens that chest instead.
    /// </summary>
    public static ConsumedRewards? ConsumeReward(RewardDetail reward, int multiply = 1)
    {
        if (multiply <= 0) return null;
        Reset();
        if (reward.chests.Count == 1 && reward.rewards.Count == 1 && reward.chests[0] is { useKey: false } lone)
        {
            if (ChestAsset.Ins?.Find(lone.contentId) is { } chest) OpenChest(chest, multiply);
            else NoChest(lone);
            return rewardResult;
        }
        ApplyLines(reward, multiply);
        SaveStep();
        LogResult("Consume Reward");
        Run.RewardConsumed?.Invoke(rewardResult);
        return rewardResult;
    }

    /// <summary>Grants the contents of a store pack, every line and no lone-chest rule; none, with nothing changed, for a multiplier below 1.</summary>
    public static ConsumedRewards? ConsumeIAPPackage(IStorePack inStorePackage, int multiply = 1)
    {
        if (multiply <= 0) return null;
        Reset();
        if (inStorePackage.RewardDetail is { } reward) ApplyLines(reward, multiply);
        SaveStep();
        LogResult("Consume IAP Package");
        Run.PackageConsumed?.Invoke(inStorePackage.Detail, rewardResult);
        return rewardResult;
    }

    /// <summary>Opens a chest: the open-chest game action, then its actual content; none, with nothing changed, for a multiplier below 1.</summary>
    public static ConsumedRewards? OpenChest(ChestDetail chest, Action<ConsumedRewards>? onCompleted) => OpenChest(chest, 1, onCompleted);

    public static ConsumedRewards? OpenChest(ChestDetail chest, int multiply = 1, Action<ConsumedRewards>? onCompleted = null)
    {
        ArgumentNullException.ThrowIfNull(chest);
        if (multiply <= 0) return null;
        Reset();
        GameActionReports.Report(ActionDefinition.OpenChestAction(chest.id), 1);
        ApplyContent(ContentOf(chest), multiply);
        if (currencyChanged) Save(UserCurrency.Ins);
        if (itemChanged) Save(UserInventory.Ins);
        LogResult("Open Chest");
        if (Run.ChestOpened is { } opened) opened(chest, rewardResult, onCompleted);
        else onCompleted?.Invoke(rewardResult);
        return rewardResult;
    }

    /// <summary>Grants again the currency and item records of a result; it keeps the shared result as it is.</summary>
    public static void ConsumeReward(ConsumedRewards consumedRewards)
    {
        foreach (var record in consumedRewards.list.ToArray())
        {
            // Records are made by grants, which never subtract; neither does granting them again.
            if (record.Amount < 0) continue;
            if (record is CurrencyConsumedReward { Type: RewardType.Currency } currency)
                currency.Currency.AddValue(currency.Amount, true, UnitApplyType.Single);
            else if (record is ItemConsumedReward { Type: RewardType.Item } item)
                item.Item.AddAmount(item.Amount, UnitApplyType.Single);
        }
    }

    private static void Reset()
    {
        rewardResult.Clear();
        currencyChanged = itemChanged = statChanged = chestKeyChanged = false;
    }

    private static void ApplyLines(RewardDetail reward, int multiply)
    {
        foreach (var line in reward.chests) if (line is not null) Apply(line, multiply);
        foreach (var line in reward.currencies) if (line is not null) Apply(line, multiply);
        foreach (var line in reward.items) if (line is not null) Apply(line, multiply);
        foreach (var line in reward.stats) if (line is not null) Apply(line, multiply);
    }

    private static void ApplyContent(ChestContent content, int multiply)
    {
        foreach (var line in content.currencies) if (line is not null) Apply(line, multiply);
        foreach (var line in content.items) if (line is not null) Apply(line, multiply);
    }

    private static ChestContent ContentOf(ChestDetail chest) => ChestAsset.Ins?.GetActualChestContent(chest) ?? chest.content;

    private static void SaveStep()
    {
        if (currencyChanged) Save(UserCurrency.Ins);
        if (itemChanged || chestKeyChanged) Save(UserInventory.Ins);
        if (statChanged) Save(UserData.Ins);
    }

    // A failed write leaves the record dirty for the store's next round; what was granted stays granted.
    private static void Save(BaseUserData? record)
    {
        if (record is null) return;
        try
        {
            record.Save();
        }
        catch (Exception ex)
        {
            record.dirty = true;
            Log.Error($"RewardConsumer: could not save {record.GetType().Name} after a grant: {ex.Message}; it is written in the next save round");
        }
    }

    private static void Apply(ChestReward line, int multiply)
    {
        if (ChestAsset.Ins?.Find(line.contentId) is not { } chest)
        {
            NoChest(line);
            return;
        }
        if (!line.useKey)
        {
            // The content once, whatever the line's amount.
            ApplyContent(ContentOf(chest), multiply);
            return;
        }
        if (UserInventory.FindOrCreateChestKey(chest.id) is not { } key) return;
        var n = Times(multiply, line.amount.RandomInt());
        key.AddAmount(n, UnitApplyType.Bundle);
        rewardResult.list.Add(new ChestKeyConsumedReward(line.Icon, chest, n));
        chestKeyChanged = true;
    }

    private static void Apply(ItemReward line, int multiply)
    {
        if (!line.RandomAbilityAdd) return;
        var a = line.amount.RandomInt();
        var itemId = line.contentId;
        var stats = line.stats;
        if (line.type == ItemRewardType.Random)
        {
            // The inventory answers which items a table may draw.
            _ = UserInventory.Ins;
            var table = ItemAsset.Ins?.FindRandomDetail(line.contentId);
            if (table?.DoRandom() is not { } content)
            {
                Log.Error($"Can not apply Random Item Reward with Random Id {Text(line.contentId)}: {(table is null ? "no such random table" : "the table has nothing to draw")}");
                return;
            }
            itemId = content.contentId;
            stats = content.stats;
        }
        if (ItemAsset.Ins?.Find(itemId) is not { } detail)
        {
            Log.Error($"Can not apply Random Item Reward with Item Id {Text(itemId)}");
            return;
        }
        if (UserInventory.FindOrCreate<Item>(detail, stats, null) is not { } item)
        {
            Log.Error($"Can not apply Item Reward with Item Id {Text(itemId)}: no inventory item can be made of it");
            return;
        }
        var n = Times(multiply, a);
        item.AddAmount(n, UnitApplyType.Single);
        rewardResult.list.Add(new ItemConsumedReward(item, n));
        itemChanged = true;
    }

    private static void Apply(CurrencyReward line, int multiply)
    {
        if (UserCurrency.Get(line.contentId) is not { } currency)
        {
            Log.Error($"Can not apply Currency Reward with id {Text(line.contentId)}");
            return;
        }
        var n = Times(multiply, line.amount.RandomInt());
        currency.AddValue(n, false, UnitApplyType.Bundle);
        rewardResult.list.Add(new CurrencyConsumedReward(line.Icon, currency, n));
        currencyChanged = true;
    }

    private static void Apply(StatReward line, int multiply)
    {
        var value = new StatValue(Times(multiply, line.value));
        bool applied;
        try
        {
            applied = line.applyType == ApplyType.Override ? UserData.SetStat(line.contentId, value) : UserData.AddStat(line.contentId, value);
        }
        catch (InvalidCastException ex)
        {
            // An int line on a float stat: the stat is left as it was.
            Log.Error($"Can not apply Stat Reward with id {Text(line.contentId)}: {ex.Message}");
            return;
        }
        if (!applied)
        {
            Log.Error($"Can not apply Stat Reward with id {Text(line.contentId)}");
            return;
        }
        statChanged = true;
        rewardResult.list.Add(new StatConsumedReward(line.contentId, UserData.Stat(line.contentId).AsInt));
    }

    private static void NoChest(ChestReward line) => Log.Error($"Can not apply Chest Reward with id {Text(line.contentId)}");

    private static int Times(int multiply, int amount) => (int)Math.Clamp((long)multiply * amount, int.MinValue, int.MaxValue);

    private static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static void LogResult(string title)
    {
        if (GlobalConfig.Ins?.VerboseLog != true) return;
        Log.Info(title);
        foreach (var line in rewardResult.ToString().Split('\n')) Log.Info("\t" + line);
    }
}
