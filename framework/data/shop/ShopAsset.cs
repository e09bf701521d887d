namespace tevro;

/// <summary>The currency shops: shop kinds, shops (the groups) and the items each one offers.</summary>
public class ShopAsset : BaseGroupAsset<ShopAsset, ShopItemDetail, ShopDetail>
{
    public List<ShopDefinition> shopDefinitions = new();
    public bool layerEnabled;
    public int layerGroupId = -1;

    public override int GetGroupId(ShopItemDetail data) => data.shopId;

    public List<ShopDetail> Shops => Groups;

    public List<ShopItemDetail> Items => Datas;

    public ShopDetail? FindShop(int shopDetailId) => FindGroup(shopDetailId);

    /// <summary>The first shop of that kind; none when no shop uses it.</summary>
    public ShopDetail? FindShop(ShopDefinition definition) => Groups.Find(s => s.definitionId == definition.id);

    public ShopItemDetail? FindItem(int detailId) => Find(detailId);

    public ShopDefinition? FindShopDefinition(int id) => shopDefinitions.Find(d => d.id == id);

    public ShopDefinition? FindShopDefinition(string name) => shopDefinitions.Find(d => d.name == name);

    public LayerDetail? GetActiveLayer() => LayeredAsset.GetActiveLayer(layerEnabled, layerGroupId);

    public LayerDetail? GetLayerById(int layerId) => LayeredAsset.GetLayerById(layerEnabled, layerGroupId, layerId);

    /// <summary>The layer's copy of the shop's stock; none unless the shop reads from layers.</summary>
    public ShopLayer? GetShopLayer(LayerDetail? layer, ShopDetail shop)
    {
        if (layer is null || !shop.layerEnabled) return null;
        return layer.shops.Find(s => s.shopId == shop.id);
    }

    // Authoring operations.

    public void AddItem(ShopItemDetail item) => Add(item);

    public void RemoveItem(ShopItemDetail item) => Remove(item);

    public void AddShop(ShopDetail shop) => AddGroup(shop);

    /// <summary>Removes the shop with its items and its kind.</summary>
    public void RemoveShop(ShopDetail shop)
    {
        RemoveGroup(shop.id);
        shopDefinitions.RemoveAll(d => d.id == shop.definitionId);
    }

    /// <summary>Removes the shop of that kind with its items, and the kind.</summary>
    public void RemoveShop(ShopDefinition definition)
    {
        if (FindShop(definition) is { } shop) RemoveGroup(shop.id);
        shopDefinitions.RemoveAll(d => d.id == definition.id);
    }

    public override void Init()
    {
        shopDefinitions ??= new();
        base.Init();
    }
}
