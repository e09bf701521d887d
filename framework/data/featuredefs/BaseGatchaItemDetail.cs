namespace tevro;

/// <summary>One prize of a gacha draw; <see cref="weight"/> is its relative chance among the candidates.</summary>
[Serializable]
public class BaseGatchaItemDetail : BaseData
{
    public string? icon;
    public int weight = 1000;
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public float probability = 1;
    public RewardDetail reward = new();
    /// <summary>The wheel plays its big-prize effect.</summary>
    public bool isBigReward;

    public BaseGatchaItemDetail() { }
    public BaseGatchaItemDetail(string name) : base(name) { }
}
