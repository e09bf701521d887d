namespace tevro;

/// <summary>A stat holding a list of values; no schema list holds them.</summary>
[Serializable]
public class StatListDefinition : BaseDefinition
{
    public string displayName = "";
    public string? displayIcon;
    public StatValueType type = StatValueType.Int;

    public StatListDefinition() { }
    public StatListDefinition(string name) : base(name) { }
}
