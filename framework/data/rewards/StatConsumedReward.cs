using System.Globalization;

namespace tevro;

/// <summary>A changed player stat; <see cref="Value"/> is the stat's value after the change.</summary>
public class StatConsumedReward : ConsumedReward
{
    public int StatId { get; }
    public int Value { get; }

    public StatConsumedReward(int statId, int value) : base("", 0)
    {
        Type = RewardType.Stat;
        StatId = statId;
        Value = value;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "User Stat: {0} - {1}", UserPropertyAsset.Ins?.FindStat(StatId)?.name, Value);
}
