namespace tevro;

/// <summary>A kind of shop.</summary>
[Serializable]
public class ShopDefinition : BaseDefinition
{
    public ShopItemType type = ShopItemType.All;
    /// <summary>Read by authoring tools only.</summary>
    public int itemDefinitionId = -1;

    public ShopDefinition() { }
    public ShopDefinition(string name) : base(name) { }
}
