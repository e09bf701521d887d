namespace tevro;

/// <summary>The configuration asset holding the user schema.</summary>
public class UserPropertyAsset : SingletonScriptObject<UserPropertyAsset>
{
    public UserPropertyDefinition properties = new();
    private readonly Dictionary<int, StatDefinition?> _stats = new();

    /// <summary>The stat with that id; the answer, also none, is remembered.</summary>
    public StatDefinition? FindStat(int statId)
    {
        if (!_stats.TryGetValue(statId, out var stat)) _stats[statId] = stat = properties.FindStat(statId);
        return stat;
    }
}
