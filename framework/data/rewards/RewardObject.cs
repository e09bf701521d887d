using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>The display wrapper of one line of a bundle: which kind it is and that line.</summary>
[Serializable]
public class RewardObject
{
    public RewardType type;
    public ChestReward? chest;
    public CurrencyReward? currency;
    public ItemReward? item;
    public StatReward? stat;

    public RewardObject() { }

    public RewardObject(ChestReward chest)
    {
        type = RewardType.Chest;
        this.chest = chest;
    }

    public RewardObject(CurrencyReward currency)
    {
        type = RewardType.Currency;
        this.currency = currency;
    }

    public RewardObject(ItemReward item)
    {
        type = RewardType.Item;
        this.item = item;
    }

    public RewardObject(StatReward stat)
    {
        type = RewardType.Stat;
        this.stat = stat;
    }

    public BaseReward? OriginReward => type switch
    {
        RewardType.Chest => chest,
        RewardType.Currency => currency,
        RewardType.Item => item,
        RewardType.Stat => stat,
        _ => null,
    };

    public string? Icon => OriginReward?.Icon;

    public SceneObject? Template => type == RewardType.Item ? item?.Template : null;

    public string AmountString => type == RewardType.Stat
        ? stat?.value.ToString(CultureInfo.InvariantCulture) ?? ""
        : OriginReward?.AmountString ?? "";

    /// <summary>A fresh draw from the line's range on every read; a stat line's value.</summary>
    public int Amount => type switch
    {
        RewardType.Stat => stat?.value ?? 0,
        RewardType.None => 0,
        _ => OriginReward?.amount.RandomInt() ?? 0,
    };

    public string DisplayName => type switch
    {
        RewardType.Chest => chest?.DisplayName,
        RewardType.Currency => currency?.DisplayName,
        RewardType.Item => item?.DisplayName,
        RewardType.Stat => stat?.displayName,
        _ => null,
    } ?? "";
}
