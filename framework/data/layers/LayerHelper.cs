using tevro.engine;

namespace tevro;

/// <summary>The active content layer of each layered stat, for the life of the run; never saved.</summary>
public static class LayerHelper
{
    private sealed class ActiveLayers : Dictionary<int, LayerDetail?> { }
    private static ActiveLayers activeLayers => GameServices.Current.GetOrAdd(static _ => new ActiveLayers());

    /// <summary>The stored active layer of the stat; none when none is stored or none was eligible.</summary>
    public static LayerDetail? GetActiveLayer(int statId) => activeLayers.GetValueOrDefault(statId);

    /// <summary>Recomputes the stat's active layer from its current value and stores it, also when it is none.</summary>
    public static void UpdateActiveLayer(int statId)
    {
        var value = UserData.Stat(statId).AsInt;
        activeLayers[statId] = LayerAsset.Ins?.FindLayerByRequireValue(statId, value);
    }

    /// <summary>The rewards of the first entry tagged with the layer; none when no entry is.</summary>
    public static List<RewardDetail>? GetRewards(List<LayerRewardList> lists, int layerId) =>
        lists.Find(l => l.layerId == layerId)?.rewards;
}
