namespace tevro;

/// <summary>One item on offer in a shop.</summary>
[Serializable]
public class ShopItemDetail : BaseData
{
    public int shopId;
    /// <summary>Own icon; when null the content's icon is shown.</summary>
    public string? icon;
    /// <summary>Read by authoring tools only.</summary>
    public int filteredId = -1;
    /// <summary>By <see cref="type"/>: a currency, an item, a chest, or a random table each offered copy draws one item from.</summary>
    public int contentId = -1;
    public int contentValue = 1;
    /// <summary>Stock per rotation; -1 unlimited.</summary>
    public int quantity = -1;
    public int slot = -1;
    /// <summary>Name of a custom row template (a <c>UIShopItem</c> view); none when null.</summary>
    public string? template;
    /// <summary>A rotated list shop draws one <see cref="ShopItemKind.One"/> item first; <see cref="ShopItemKind.Many"/> items fill the rest.</summary>
    public ShopItemKind kind = ShopItemKind.Many;
    public ShopItemType type = ShopItemType.All;
    public PriceConfig price = new();
    /// <summary>Read by authoring tools only.</summary>
    public string trackingId = "";

    public ShopItemDetail() { }
    public ShopItemDetail(string name) : base(name) { }
}
