namespace tevro;

/// <summary>An unlockable game feature, bound to the player's feature locks.</summary>
[Serializable]
public class FeatureConfig : BaseData
{
    // The built-in features keep the same ids in every run, so saved locks stay bound to them.
    public static readonly FeatureConfig OnlineReward = BuiltIn("OnlineReward");
    public static readonly FeatureConfig Achievement = BuiltIn("Achievement");
    public static readonly FeatureConfig Arena = BuiltIn("Arena");
    public static readonly FeatureConfig Gatcha = BuiltIn("Gatcha");

    public string displayName = "";
    public string? icon;
    /// <summary>Name of the feature's UI template; none when null.</summary>
    public string? uiTemplate;
    /// <summary>The feature starts locked for a new player.</summary>
    public bool locked;
    /// <summary>The unlock condition that unlocks it; -1 none.</summary>
    public int unlockConditionId = -1;
    public string description = "";
    public bool canEditName = true;

    public FeatureConfig() { }
    public FeatureConfig(string name) : base(name) { }

    /// <summary>The four built-in features in their fixed order.</summary>
    public static List<FeatureConfig> BuiltIns() => new() { OnlineReward, Achievement, Arena, Gatcha };

    // Not through the named constructor: that would draw from the shared random stream at type load.
    private static FeatureConfig BuiltIn(string name) => new() { id = NewId.FromName(name), name = name, canEditName = false };
}
