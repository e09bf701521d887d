namespace tevro;

/// <summary>The quests, grouped by quest group.</summary>
public class QuestAsset : BaseGroupAsset<QuestAsset, QuestDetail, QuestGroupDetail>
{
    public int layerGroupId = -1;
    public bool layerEnabled;

    public override int GetGroupId(QuestDetail data) => data.groupId;

    public List<QuestDetail> Quests => Datas;

    public LayerDetail? GetActiveLayer() => LayeredAsset.GetActiveLayer(layerEnabled, layerGroupId);

    public LayerDetail? GetLayerById(int layerId) => LayeredAsset.GetLayerById(layerEnabled, layerGroupId, layerId);

    /// <summary>The layer's copy of the group's quest rewards; none when the layer or the copy is missing.</summary>
    public QuestGroupLayer? GetQuestGroupLayer(int layerId, int groupId) =>
        GetLayerById(layerId)?.questGroups.Find(g => g.groupId == groupId);
}
