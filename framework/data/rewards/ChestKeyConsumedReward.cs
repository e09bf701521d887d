using System.Globalization;

namespace tevro;

/// <summary>Granted keys of one chest.</summary>
public class ChestKeyConsumedReward : ConsumedReward
{
    public ChestDetail Chest { get; }

    public ChestKeyConsumedReward(string? icon, ChestDetail chest, int amount) : base(chest.displayName, icon, amount)
    {
        Type = RewardType.Chest;
        Chest = chest;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Chest Key: {0}\t{1}", Chest.name, Amount);
}
