namespace tevro;

/// <summary>One item's value of an enumeration property: the chosen value name.</summary>
[Serializable]
public class EnumDetail
{
    public int id;
    public string name = "";
    public int definitionId;
    public bool distinct;
    private EnumDefinition? _definition;

    public EnumDetail() { }

    public EnumDetail(EnumPropertyDefinition property)
    {
        id = property.id;
        definitionId = property.definitionId;
        name = property.Definition?.stringList.FirstOrDefault() ?? "";
    }

    public int Id => id;

    /// <summary>The enumeration, found once; a failed search is repeated on the next read.</summary>
    public EnumDefinition? Definition => _definition ??= GameDefinitionAsset.Ins?.FindEnum(definitionId);

    public override string ToString() => name;
}
