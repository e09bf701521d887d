namespace tevro;

/// <summary>A line that sets a player stat to <see cref="value"/>, or adds it, times the grant's multiplier; the amount range is not used.</summary>
[Serializable]
public class StatReward : BaseReward
{
    public string displayName = "";
    public int value;
    public ApplyType applyType = ApplyType.Override;

    protected override string? LookUpIcon() => UserPropertyAsset.Ins?.FindStat(contentId)?.displayIcon;
}
