using tevro.engine;

namespace tevro;

/// <summary>
/// A quest group's point bar: the points against the largest milestone, with one marker per milestone
/// placed along the bar where its points fall; a marker claims its milestone's reward once.
/// </summary>
public class UIQuestPointProgress : Component
{
    public Label? progressText;
    public ProgressIndicator? progressIndicator;
    public RectLayout? rewardContainer;

    public UIListContainer<PointReward, UIQuestPointReward> listContainer = new(nameof(UIQuestPointProgress));

    public QuestGroup? QuestGroup { get; private set; }
    public int MaxRequired { get; private set; }
    public IReadOnlyList<UIQuestPointReward> Markers => listContainer.UIList;

    public void SetQuestGroup(QuestGroup group)
    {
        if (group.Detail is not { pointRewards.Count: > 0 } detail) return;
        QuestGroup = group;
        var rewards = detail.pointRewards.Where(r => r is not null).ToList();
        MaxRequired = rewards.Max(r => r.point);
        if (rewardContainer is null) return;
        listContainer.SetList(rewardContainer.SceneObject, rewards, marker =>
        {
            marker.onClaimed = OnRewardClicked;
            marker.PlaceAlong(MaxRequired);
        });
    }

    public void SetValue(int point)
    {
        UIPointReward.ShowProgress(progressText, progressIndicator, point, MaxRequired);
        foreach (var marker in listContainer.UIList)
        {
            if (!marker.IsAlive || marker.Reward is not { } reward || !marker.SceneObject.ActiveSelf) continue;
            marker.Unlocked = point >= reward.point;
            marker.CanClaim = QuestGroup?.CanClaim(reward.point) ?? false;
        }
    }

    public virtual void OnRewardClicked(UIQuestPointReward marker)
    {
        if (marker.Reward is { } reward && QuestGroup is { } group && group.CanClaim(reward.point) && group.Point >= reward.point)
            DoClaimReward(marker, 1);
    }

    /// <summary>Grants the milestone's reward times <paramref name="multiply"/> and records the milestone.</summary>
    public void DoClaimReward(UIQuestPointReward marker, int multiply = 1)
    {
        if (marker.Reward is not { } reward || QuestGroup is not { } group) return;
        UserQuest.ClaimPointReward(group, reward, multiply);
        marker.CanClaim = false;
    }
}

/// <summary>
/// One milestone marker on a point bar: locked, claimable or claimed. Its button runs the check handler
/// when one is set, else claims the milestone.
/// </summary>
public class UIQuestPointReward : UIPointReward
{
    public SceneObject? notifyObj;
    public Action<UIQuestPointReward>? onClaimed;
    public Action<UIQuestPointReward>? OnCheckClaimRewardHandle;
    public Action<UIQuestPointReward>? OnClaimRewardHandle;

    public override bool CanClaim
    {
        get => base.CanClaim;
        set
        {
            base.CanClaim = value;
            var alpha = unlocked && canClaimed ? 1f : 0.5f;
            if (button is null) return;
            if (button.SceneObject.ChildCount > 0 && button.SceneObject.GetChild(0).GetComponent<Graphic>() is { } image) image.FadeTo(alpha, 0.1f);
            if (button.SceneObject.ChildCount > 1 && button.SceneObject.GetChild(1).GetComponent<Graphic>() is { } label) label.FadeTo(alpha, 0.1f);
        }
    }

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public void OnClick()
    {
        if (OnCheckClaimRewardHandle is { } check) check(this);
        else if (unlocked && canClaimed) ClaimReward();
    }

    public void ClaimReward()
    {
        onClaimed?.Invoke(this);
        OnClaimRewardHandle?.Invoke(this);
        notifyObj?.SetActive(false);
    }
}
