namespace tevro;

/// <summary>One item's reference to an item detail of another kind; -1 none.</summary>
[Serializable]
public class ReferenceDetail
{
    public int id;
    public string name = "";
    public int itemDefinitionId;
    public int referenceId = -1;

    public ReferenceDetail() { }

    public ReferenceDetail(ReferenceDefinition definition)
    {
        id = definition.id;
        name = definition.name;
        itemDefinitionId = definition.itemDefinitionId;
    }
}
