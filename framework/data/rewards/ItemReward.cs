using tevro.engine;

namespace tevro;

/// <summary>A line that grants an item detail, or one drawn from a random table, with the chance <see cref="probability"/>.</summary>
[Serializable]
public class ItemReward : BaseReward
{
    public ItemRewardType type = ItemRewardType.Specific;
    /// <summary>The kind, for authoring; not read at run time.</summary>
    public int definitionId = -1;
    /// <summary>The distinct stats of the item to grant.</summary>
    public DistinctStat[] stats = Array.Empty<DistinctStat>();
    public float probability = 1;
    private string? _displayName;

    public string DisplayName => (_displayName ??= type == ItemRewardType.Random
        ? ItemAsset.Ins?.FindRandomDetail(contentId)?.displayName
        : ItemAsset.Ins?.Find(contentId)?.name) ?? "";

    /// <summary>The item's UI template (the detail keeps its copy); none for a random line.</summary>
    public SceneObject? Template => type == ItemRewardType.Random ? null : ItemAsset.Ins?.Find(contentId)?.UITemplate;

    /// <summary>One draw over [0, 1]: whether this grant of the line happens.</summary>
    public bool RandomAbilityAdd => GameRandom.Range(0f, 1f) < probability;

    protected override string? LookUpIcon() => type == ItemRewardType.Random
        ? ItemAsset.Ins?.FindRandomDetail(contentId)?.icon
        : ItemAsset.Ins?.Find(contentId)?.icon;
}
