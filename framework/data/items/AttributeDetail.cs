namespace tevro;

/// <summary>One item's value of one attribute.</summary>
[Serializable]
public class AttributeDetail
{
    public int id;
    public string name = "";
    public AttributeValue value;

    public AttributeDetail() { }

    public AttributeDetail(AttributeDefinition definition)
    {
        id = definition.id;
        name = definition.name;
        value = definition.initValue;
    }
}
