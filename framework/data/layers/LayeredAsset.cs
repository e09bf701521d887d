namespace tevro;

/// <summary>The two layer lookups every layered definition asset answers from its own switch and layer group.</summary>
internal static class LayeredAsset
{
    public static LayerDetail? GetActiveLayer(bool layerEnabled, int layerGroupId) =>
        layerEnabled ? LayerHelper.GetActiveLayer(layerGroupId) : null;

    public static LayerDetail? GetLayerById(bool layerEnabled, int layerGroupId, int layerId) =>
        layerEnabled && layerGroupId != -1 ? LayerAsset.Ins?.FindLayer(layerGroupId, layerId) : null;
}
