namespace tevro;

/// <summary>Authoring record: the reward bundles of one layer.</summary>
[Serializable]
public class LayerRewardList
{
    public int layerId;
    public List<RewardDetail> rewards = new();
}
