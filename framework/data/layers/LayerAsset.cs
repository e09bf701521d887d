namespace tevro;

/// <summary>The content layers, grouped by the stat that selects them; within a group the layers keep the record list's order.</summary>
public class LayerAsset : BaseGroupAsset<LayerAsset, LayerDetail, LayerGroup>
{
    public override int GetGroupId(LayerDetail data) => data.groupId;

    public List<LayerDetail> Layers => Datas;

    public LayerDetail? FindLayer(int groupId, int layerId) => FindByGroup(groupId).Find(l => l.id == layerId);

    /// <summary>
    /// The last layer of the group, in authored order, whose threshold <paramref name="requireValue"/>
    /// reaches. Authors need not sort the layers: the order decides, not the highest threshold.
    /// </summary>
    public LayerDetail? FindLayerByRequireValue(int groupId, int requireValue) =>
        FindByGroup(groupId).FindLast(l => l.requireValue <= requireValue);

    // Authoring operations.

    public void CreateGroup(StatDefinition? stat)
    {
        if (stat is null) throw new NullReferenceException("Stat is null");
        if (FindGroup(stat.id) is null) AddGroup(new LayerGroup(stat));
    }

    public void DeleteGroup(StatDefinition? stat)
    {
        if (stat is null) throw new NullReferenceException("Stat is null");
        RemoveGroup(stat.id);
    }
}
