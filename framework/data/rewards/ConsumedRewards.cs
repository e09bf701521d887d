using System.Text;

namespace tevro;

/// <summary>What one grant gave, in the order of granting.</summary>
public class ConsumedRewards
{
    public List<ConsumedReward> list = new();

    public bool Contains(RewardType type) => list.Exists(r => r.Type == type);

    public List<ConsumedReward> FindAll(RewardType type) => list.FindAll(r => r.Type == type);

    public void Clear() => list.Clear();

    /// <summary>Every record's text, each followed by a line feed.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var reward in list) text.Append(reward).Append('\n');
        return text.ToString();
    }
}
