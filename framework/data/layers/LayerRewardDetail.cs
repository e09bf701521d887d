namespace tevro;

/// <summary>Authoring record: a reward bundle tagged with a layer.</summary>
[Serializable]
public class LayerRewardDetail : RewardDetail
{
    public int layerId;
}
