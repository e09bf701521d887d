namespace tevro;

/// <summary>A property whose value is one value of an enumeration of the game definition asset.</summary>
[Serializable]
public class EnumPropertyDefinition : BaseData
{
    public int definitionId;
    /// <summary>Stored per owned item.</summary>
    public bool savable;
    /// <summary>Owned items that differ in it are kept apart.</summary>
    public bool distinct;
    public int colWidth = 80;
    private EnumDefinition? _definition;

    public EnumPropertyDefinition() { }
    public EnumPropertyDefinition(string name) : base(name) { }

    /// <summary>The enumeration, found once; a failed search is repeated on the next read.</summary>
    public EnumDefinition? Definition => _definition ??= GameDefinitionAsset.Ins?.FindEnum(definitionId);
}
