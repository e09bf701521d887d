namespace tevro;

public partial class ChestAsset
{
    /// <summary>The active layer of the stat <see cref="layerGroupId"/>; none unless chests are layered.</summary>
    public LayerDetail? GetActiveLayer() =>
        layerEnabled && layerGroupId != -1 ? LayerHelper.GetActiveLayer(layerGroupId) : null;

    /// <summary>The layer's copy of the chest's content; none unless the chest itself is layered.</summary>
    public ChestLayer? GetChestLayer(LayerDetail? layer, ChestDetail chest)
    {
        if (layer is null || !chest.layerEnabled) return null;
        return layer.chests.Find(c => c is not null && c.chestId == chest.id);
    }

    /// <summary>What opening the chest grants: the active layer's copy of its content, else its own content.</summary>
    public ChestContent GetActualChestContent(ChestDetail chest) =>
        GetChestLayer(GetActiveLayer(), chest)?.content ?? chest.content;
}
