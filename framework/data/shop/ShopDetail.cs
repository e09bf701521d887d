namespace tevro;

/// <summary>One currency shop, made from its kind.</summary>
[Serializable]
public class ShopDetail : BaseDetail<ShopDefinition>
{
    public string displayName = "";
    public ShopRotateConfig refreshConfig = new();
    public ShopType type = ShopType.List;
    /// <summary>Name of the row template (a <c>UIShopItem</c> view) of the shop's items; none when null.</summary>
    public string? template;
    /// <summary>The player's state of this shop is made with the player's data.</summary>
    public bool activeOnLoad = true;
    /// <summary>The shop screen makes every row anew instead of reusing the rows it has.</summary>
    public bool replaceTemplate;
    /// <summary>The shop reads its stock from content layers.</summary>
    public bool layerEnabled;
    /// <summary>The player's state of this shop is mirrored into the cloud document.</summary>
    public bool sync;
    /// <summary>An item whose quantity reaches 0 leaves the shop.</summary>
    public bool removeItemOutStock;

    public ShopDetail() { }

    public ShopDetail(ShopDefinition definition) : base(definition) => displayName = definition.name;

    public ShopItemType ItemType => Definition?.type ?? ShopItemType.All;

    public override ShopDefinition? GetDefinition(int id) => ShopAsset.Ins?.FindShopDefinition(id);

    public override string ToString() => Definition?.name ?? name;
}
