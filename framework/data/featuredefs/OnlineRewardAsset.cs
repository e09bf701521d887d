namespace tevro;

/// <summary>The steps of the daily online-time reward ladder, in order.</summary>
public class OnlineRewardAsset : SingletonScriptObject<OnlineRewardAsset>
{
    public bool layerEnabled;
    public int layerGroupId = -1;
    public List<OnlineRewardDetail> onlineRewards = new();

    public void Init() => onlineRewards ??= new();

    public OnlineRewardDetail? Find(int onlineRewardId) => onlineRewards.Find(r => r.id == onlineRewardId);

    public RewardDetail? FindReward(int onlineRewardId, int rewardId) =>
        Find(onlineRewardId)?.rewards.Find(r => r.id == rewardId);

    /// <summary>The layer's copy of the step's alternative; online-time lookups read the given layer only.</summary>
    public RewardDetail? FindReward(LayerDetail? layer, int onlineRewardId, int rewardId)
    {
        if (layer is null) throw new NullReferenceException("Layer is null");
        return layer.onlineRewards.Find(r => r.onlineRewardId == onlineRewardId)?.rewards.Find(r => r.id == rewardId);
    }

    public LayerDetail? GetActiveLayer() => LayeredAsset.GetActiveLayer(layerEnabled, layerGroupId);

    public LayerDetail? GetLayerById(int layerId) => LayeredAsset.GetLayerById(layerEnabled, layerGroupId, layerId);
}
