namespace tevro;

/// <summary>A property whose value names an item of another item kind.</summary>
[Serializable]
public class ReferenceDefinition : BaseDefinition
{
    public int itemDefinitionId;
    public int colWidth = 80;

    public ReferenceDefinition() { }
    public ReferenceDefinition(string name) : base(name) { }
}
