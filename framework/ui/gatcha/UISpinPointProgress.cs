using tevro.engine;

namespace tevro;

/// <summary>
/// A wheel's point bar: the points from 0 to its largest milestone, with one row per milestone placed along the
/// bar where its points fall. A row claims its milestone's reward once. A wheel without milestones shows no rows.
/// </summary>
public class UISpinPointProgress : Component
{
    public ProgressIndicator? progressIndicator;
    /// <summary>"points/largest milestone", when set.</summary>
    public Label? progressText;
    public RectLayout? rewardContainer;

    public UIListContainer<PointReward, UISpinPointReward> listContainer = new(nameof(UISpinPointProgress));

    public Spin? Spin { get; private set; }
    public int MaxRequired { get; private set; }
    public IReadOnlyList<UISpinPointReward> Rows => listContainer.UIList;

    public void SetSpin(Spin spin)
    {
        var rewards = spin.Detail?.pointRewards.FindAll(r => r is not null) ?? new List<PointReward>();
        if (rewards.Count == 0)
        {
            // Nothing of an earlier wheel stays on the bar.
            Spin = null;
            MaxRequired = 0;
            if (rewardContainer is not null) listContainer.SetList(rewardContainer.SceneObject, rewards, onUpdated: null);
            return;
        }
        Spin = spin;
        MaxRequired = rewards.Max(r => r.point);
        if (rewardContainer is null) return;
        var y = rewardContainer.Pivot.Y;
        listContainer.SetList(rewardContainer.SceneObject, rewards, row =>
        {
            row.onClaimed = OnRewardClicked;
            row.PlaceAlong(MaxRequired, y);
        });
    }

    public void SetValue(int point)
    {
        if (Spin is not { } spin) return;
        UIPointReward.ShowProgress(progressText, progressIndicator, point, MaxRequired);
        foreach (var row in listContainer.UIList)
        {
            if (!row.IsAlive || !row.SceneObject.ActiveSelf || row.Reward is not { } reward) continue;
            row.Unlocked = point >= reward.point;
            row.CanClaim = spin.CanClaim(reward.point);
        }
    }

    /// <summary>Grants the row's milestone once it is reached and not yet claimed.</summary>
    public virtual void OnRewardClicked(UISpinPointReward row)
    {
        if (row.Reward is not { } reward || Spin is not { } spin || spin.ClaimPointReward(reward) is null) return;
        row.CanClaim = false;
    }
}

/// <summary>One milestone of a wheel's point bar: locked, claimable or claimed; its button claims it.</summary>
public class UISpinPointReward : UIPointReward
{
    public Action<UISpinPointReward>? onClaimed;

    public override void SetData(PointReward reward)
    {
        base.SetData(reward);
        Refresh();
    }

    protected override void Start()
    {
        // A row copied from a started one brings its listener along: it is wired once.
        button?.OnClick.RemoveListener(Click);
        button?.OnClick.AddListener(Click);
    }

    private void Click()
    {
        if (unlocked && canClaimed) onClaimed?.Invoke(this);
    }
}
