namespace tevro;

/// <summary>A text, picture or template property of an object kind or of the user schema.</summary>
[Serializable]
public class AttributeDefinition : BaseData
{
    public string displayName = "";
    public string? displayIcon;
    public bool deletable = true;
    public bool sync = true;
    public AttributeType type = AttributeType.String;
    public AttributeValue initValue;
    public int colWidth = 80;

    public AttributeDefinition() { }

    public AttributeDefinition(string name, AttributeType type) : base(name)
    {
        this.type = type;
        initValue.type = type;
    }
}
