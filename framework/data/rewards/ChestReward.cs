namespace tevro;

/// <summary>A line that opens a chest of <see cref="ChestAsset"/> at once, or grants its keys (<see cref="useKey"/>).</summary>
[Serializable]
public class ChestReward : BaseReward
{
    public bool useKey;
    private string? _displayName;

    public string DisplayName => (_displayName ??= ChestAsset.Ins?.Find(contentId)?.displayName) ?? "";

    protected override string? LookUpIcon() => ChestAsset.Ins?.Find(contentId) is { } chest ? useKey ? chest.keyIcon : chest.icon : null;
}
