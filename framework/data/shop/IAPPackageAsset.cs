namespace tevro;

/// <summary>The store-pack catalogue: pack groups, their packs and the offer triggers.</summary>
public class IAPPackageAsset : BaseGroupAsset<IAPPackageAsset, IAPPackage, IAPPackageGroup>
{
    public bool layerEnabled;
    public int layerGroupId = -1;
    public List<IAPTrigger> triggers = new();

    public override int GetGroupId(IAPPackage data) => data.groupId;

    public List<IAPPackage> Packages => Datas;

    /// <summary>
    /// The first pack whose product or promotion product is exactly <paramref name="productId"/>.
    /// An empty id names no product, so it matches no pack (packs leave the promotion product empty).
    /// </summary>
    public IAPPackage? Find(string? productId)
    {
        if (string.IsNullOrEmpty(productId)) return null;
        return Packages.Find(p => p.productId == productId || p.promotionProductId == productId);
    }

    public LayerDetail? GetActiveLayer() => LayeredAsset.GetActiveLayer(layerEnabled, layerGroupId);

    public LayerDetail? GetLayerById(int layerId) => LayeredAsset.GetLayerById(layerEnabled, layerGroupId, layerId);

    /// <summary>
    /// The layer's copy of the group's pack rewards. A copy that links to another layer is answered
    /// by that layer's copy of the group; the link is followed once.
    /// </summary>
    public IAPPackageGroupLayer? GetIAPGroupLayer(int layerId, int groupId)
    {
        var copy = GetLayerById(layerId)?.iapPackageGroups.Find(g => g.groupId == groupId);
        if (copy is null || copy.iapLinkedLayer == -1) return copy;
        return GetLayerById(copy.iapLinkedLayer)?.iapPackageGroups.Find(g => g.groupId == groupId);
    }

    public override void Init()
    {
        triggers ??= new();
        base.Init();
    }
}
