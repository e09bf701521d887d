namespace tevro;

/// <summary>A layer's copy of a shop's stock; each item copy has an id of its own.</summary>
[Serializable]
public class ShopLayer : Cloneable
{
    public string name = "";
    public int shopId;
    public List<ShopItemDetail> shopItems = new();

    public ShopLayer() { }

    public ShopLayer(ShopDetail shop, IEnumerable<ShopItemDetail> items)
    {
        name = shop.name;
        shopId = shop.id;
        shopItems = items.Select(i => (ShopItemDetail)i.Clone()).ToList();
    }
}
