using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>One achievement of the player: a stat goal, claimed once for its reward.</summary>
[Serializable]
public class Achievement : DataObject<AchievementDetail>
{
    [Saved] internal bool active = true;
    [Saved] internal bool hide;
    [Saved] internal bool claimed;

    public Achievement() { }

    public Achievement(AchievementDetail detail) : base(detail) { }

    public override AchievementDetail? GetDetail() => AchievementAsset.Ins?.Find(detailId);

    public StatRequireDetail Require => Detail?.require ?? new StatRequireDetail();
    public int GroupId => Detail?.groupId ?? -1;

    /// <summary>The player's value of the required stat; 0 without one.</summary>
    public int Progress => Require.statId == -1 ? 0 : UserData.Stat(Require.statId).AsInt;

    public bool CanClaim => Progress >= Require.value;

    public bool Active
    {
        get => active;
        set
        {
            active = value;
            Notify();
        }
    }

    public bool Hide => hide;

    public bool Claimed
    {
        get => claimed;
        set
        {
            claimed = value;
            Notify();
        }
    }

    public string Scope => detailId.ToString(CultureInfo.InvariantCulture);

    public void Subscibe(IObserver observer) => UserAchievement.Ins?.Subscribe(observer, Scope);

    public void Unsubcribe(IObserver observer) => UserAchievement.Ins?.Unsubscribe(observer);

    public void Notify() => UserAchievement.Ins?.Notify(Scope);
}

/// <summary>The player's side of an achievement group: only its id.</summary>
[Serializable]
public class AchievementGroup : GroupObject<AchievementGroupDetail>
{
    public AchievementGroup() { }

    public AchievementGroup(AchievementGroupDetail detail) : base(detail) { }

    public override AchievementGroupDetail? GetDetail() => AchievementAsset.Ins?.FindGroup(Id);
}

/// <summary>
/// The player's achievements, kept in their local file only. Scopes: an achievement's definition id
/// (it changed) and its group's id (a claim happened in the group). An achievement removed on claim
/// stays removed: its id is kept, so the next load does not make it claimable again.
/// </summary>
public class UserAchievement : BaseUserDataGroup<Achievement, AchievementDetail, AchievementGroup, AchievementGroupDetail>
{
    [Saved] private List<int> removedAchievements = new();

    public event Action<Achievement>? onAchievementRemoved;
    public event Action<Achievement, ConsumedRewards?>? onAchievementClaimed;

    public static UserAchievement? Ins => LocalData.Get<UserAchievement>();

    public override void OnLoad()
    {
        datas ??= new();
        groups ??= new();
        removedAchievements ??= new();
        base.OnLoad();
    }

    protected override bool CanCreateData(AchievementDetail detail, AchievementGroup group) => !removedAchievements.Contains(detail.id);

    protected override Achievement CreateNew(AchievementDetail detail) => new(detail);

    protected override AchievementDetail? FindDetail(int detailId) => AchievementAsset.Ins?.Find(detailId);

    protected override List<AchievementDetail> FindDetailsByGroup(int groupId) => AchievementAsset.Ins?.FindByGroup(groupId) ?? new();

    protected override AchievementGroup CreateNewGroup(AchievementGroupDetail groupDetail) => new(groupDetail);

    protected override AchievementGroupDetail? FindGroupDetail(int groupId) => AchievementAsset.Ins?.FindGroup(groupId);

    protected override AchievementGroupDetail? FindGroupDetail(AchievementDetail detail) => AchievementAsset.Ins?.FindGroup(detail.groupId);

    protected override List<AchievementGroupDetail> GroupDetails() => AchievementAsset.Ins?.Groups ?? new();

    /// <summary>True when some achievement of the group can be claimed and is not claimed.</summary>
    public bool HaveAchievementReward(int achievementGroupId) =>
        groups.ContainsKey(achievementGroupId) && FindByGroup(achievementGroupId).Exists(a => a.CanClaim && !a.claimed);

    /// <summary>Claims a reached, unclaimed achievement: its reward once, then its removal when the definition asks. Saved at once with what the reward touched.</summary>
    public void Claim(Achievement? achievement)
    {
        if (achievement is null || !achievement.CanClaim || achievement.claimed || achievement.Detail is not { } detail) return;
        // The claim and its grant land in the save files as one: a crash between them keeps both or neither.
        using var together = LocalData.SaveTogether(this);
        achievement.Claimed = true;
        var granted = RewardConsumer.ConsumeReward(detail.reward);
        onAchievementClaimed?.Invoke(achievement, granted);
        if (detail.removeOnClaimed && Contains(detail.id))
        {
            Remove(achievement);
            if (!removedAchievements.Contains(detail.id)) removedAchievements.Add(detail.id);
            onAchievementRemoved?.Invoke(achievement);
        }
        Notify(achievement.Scope, detail.groupId.ToString(CultureInfo.InvariantCulture));
        dirty = true;
        try { Save(); }
        catch (Exception ex)
        {
            dirty = true;
            Log.Error($"UserAchievement: could not save after a claim: {ex.Message}; it is written in the next save round");
        }
    }
}
