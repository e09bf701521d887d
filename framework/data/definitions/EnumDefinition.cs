namespace tevro;

/// <summary>An enumeration used by object properties: its value names in order.</summary>
[Serializable]
public class EnumDefinition : BaseDefinition
{
    public List<string> stringList = new();
    public int colWidth = 80;

    public EnumDefinition() { }
    public EnumDefinition(string name) : base(name) { }
}
