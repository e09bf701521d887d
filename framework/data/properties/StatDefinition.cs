namespace tevro;

/// <summary>A numeric property of an object kind or of the user schema.</summary>
[Serializable]
public class StatDefinition : BaseDefinition
{
    public string displayName = "";
    public string? displayIcon;
    public StatValueType type = StatValueType.Int;
    /// <summary>The value every new object, or a new player, starts with.</summary>
    public StatValue initValue;
    /// <summary>The player's value is kept masked in memory; such a stat must be an Int.</summary>
    public bool safe;
    public bool deletable = true;
    /// <summary>The player's value takes part in the cloud document.</summary>
    public bool sync = true;
    // Read by authoring tools only.
    public bool layer;
    public bool progress;
    public StatProgressType progressType = StatProgressType.Passive;
    public bool lockContent;
    /// <summary>On an item kind: the value is stored per owned item.</summary>
    public bool savable;
    /// <summary>On an item kind: owned items that differ in this stat are kept apart.</summary>
    public bool distinct;
    public int colWidth = 80;

    public StatDefinition() { }
    public StatDefinition(string name) : base(name) { }
}
