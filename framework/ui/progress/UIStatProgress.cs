using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// One milestone of a progress road: its name, the value that reaches it, what it unlocks, and a free and a premium
/// reward node the player claims. A road hands it the player's track and the milestone (<see cref="SetData"/>); a
/// subclass may override the steps of a refresh, run in this order: <see cref="UpdateUI"/>,
/// <see cref="SetUnlockContents"/>, <see cref="PlayShowAnimation"/>. Hooks: Start joins the claim handlers of the
/// two nodes, OnDestroy leaves them.
/// </summary>
public class UIStatProgress : Component
{
    public Label? nameText;
    public Label? requireValueText;
    public UIUnlockContents? unlockContents;
    public UIProgressReward? reward;
    public UIProgressReward? premiumReward;
    public List<ShowAnimation> showAnimations = new();
    private RectLayout? _rect;
    private LocalizedLabel? _nameLoc;
    public StatProgressGroup? group;

    public ProgressDetail? Detail { get; set; }

    public RectLayout Rect => _rect ??= SceneObject.UseTransform<RectLayout>();

    /// <summary>The localisation component of the name label, looked up while missing.</summary>
    public LocalizedLabel? NameLoc => _nameLoc ??= nameText?.GetComponent<LocalizedLabel>();

    public int RequireValue => Detail?.requireValue ?? 0;

    public void SetData(StatProgressGroup group, ProgressDetail milestone)
    {
        this.group = group;
        Detail = milestone;
        UpdateUI();
    }

    protected override void Start()
    {
        if (reward is not null) reward.onClaimClicked += DoClaimReward;
        if (premiumReward is not null) premiumReward.onClaimClicked += DoClaimPremiumReward;
    }

    protected override void OnDestroy()
    {
        if (reward is not null) reward.onClaimClicked = (reward.onClaimClicked - DoClaimReward) ?? NoClaim;
        if (premiumReward is not null) premiumReward.onClaimClicked = (premiumReward.onClaimClicked - DoClaimPremiumReward) ?? NoClaim;
    }

    private static void NoClaim() { }

    /// <summary>Shows the milestone as the player stands on it: passed or not, each reward claimable or claimed.</summary>
    public virtual void UpdateUI()
    {
        if (group?.Detail is not { } track || Detail is not { } milestone) return;
        var value = UserData.Stat(track.bufferedStatId != -1 ? track.bufferedStatId : track.statId).AsInt;
        var passed = track.type == StatProgressType.Passive ? value >= milestone.statValue : value >= milestone.requireValue;
        var paid = group.PaidPremium;

        ShowName(nameText, NameLoc, milestone.displayName);
        if (requireValueText is not null) requireValueText.Text = milestone.requireValue.ToString(CultureInfo.InvariantCulture);
        SetUnlockContents(milestone.UnlockContents);

        if (reward is not null)
        {
            var claimable = group.CanClaimReward(milestone, false);
            reward.SetReward(milestone.reward);
            reward.Unlocked = passed;
            reward.CanClaim = passed && claimable;
            reward.Claimed = passed && !claimable;
        }
        if (premiumReward is not null)
        {
            var claimable = group.CanClaimReward(milestone, true);
            premiumReward.SetReward(milestone.premiumReward);
            premiumReward.Unlocked = paid && passed;
            premiumReward.CanClaim = passed && claimable;
            premiumReward.Claimed = paid && passed && !claimable;
        }
    }

    public virtual void SetUnlockContents(List<UnlockContentDetail?> list) => unlockContents?.SetData(list);

    /// <summary>Plays every show animation from its start.</summary>
    public virtual void PlayShowAnimation()
    {
        foreach (var animation in showAnimations)
            if (animation is { IsAlive: true }) animation.Restart();
    }

    public void DoClaimReward() => Claim(false);

    public void DoClaimPremiumReward() => Claim(true);

    private void Claim(bool premium)
    {
        if (group is { } track && Detail is { } milestone && track.CanClaimReward(milestone, premium)) UserProgress.Ins?.ClaimReward(track.Id, milestone, premium);
        UpdateUI();
    }

    /// <summary>A term through the label's localisation component when it has one, else the text as it is.</summary>
    internal static void ShowName(Label? label, LocalizedLabel? localized, string? name)
    {
        if (localized is not null) localized.Term = name ?? "";
        else if (label is not null) label.Text = name ?? "";
    }
}
