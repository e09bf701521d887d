namespace tevro;

/// <summary>One object's value of one stat.</summary>
[Serializable]
public class StatDetail
{
    public int id;
    public string name = "";
    public StatValue value;
    public bool distinct;

    public StatDetail() { }

    public StatDetail(StatDefinition definition)
    {
        id = definition.id;
        name = definition.name;
        distinct = definition.distinct;
        value = definition.initValue;
    }

    public StatDetail(string name) => this.name = name;

    public override string ToString() => name;
}
