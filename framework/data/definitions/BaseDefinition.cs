namespace tevro;

/// <summary>Base of every definition, that is a kind of content (a currency, an action, an enumeration...).</summary>
[Serializable]
public class BaseDefinition : BaseData
{
    public BaseDefinition() { }
    public BaseDefinition(string name) : base(name) { }
}
