namespace tevro;

/// <summary>One item kind: its property lists are the schema of its items.</summary>
[Serializable]
public class ItemDefinition : BaseObjectDefinition
{
    public bool sellInShop;
    /// <summary>Items of this kind start locked and are unlocked through unlock contents.</summary>
    public bool unlockedByProgress;
    /// <summary>The amount a new owned item starts with; copied into each item detail.</summary>
    public int init;
    /// <summary>Maximum amount of an owned item, -1 no limit; copied into each item detail.</summary>
    public int capacity = -1;
    public StorageType storageType = StorageType.Single;
    /// <summary>Name of the UI template of this kind's items (it carries a <see cref="UIItemDetail"/>); none when null.</summary>
    public string? uiTemplate;
    // Read by authoring tools only.
    public ItemDrawMethod drawMethod = ItemDrawMethod.Table;
    public ItemFilter itemFilter = new();
    public bool showDisplayName;
    public bool showInitAmount;
    public bool showCapacity;
    public bool showExtended;
    public string scriptableCastName = "";

    public ItemDefinition() { }
    public ItemDefinition(string name) : base(name) { }
}
