using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>A quest's progress and its value before the last change.</summary>
[Serializable]
public class Progress
{
    public long value;
    public long lastValue;
}

/// <summary>
/// One quest of the player: its progress toward the definition's requirement (one action, any of
/// several actions, or a stat) and whether it was claimed. Changes are announced on the quest record
/// under the definition id in decimal.
/// </summary>
[Serializable]
public class Quest : DataObject<QuestDetail>
{
    [Saved] internal Progress progress = new();
    [Saved] internal bool claimed;
    [NonSerialized] internal QuestGroup? group;
    [NonSerialized] private RewardDetail? reward;

    public Quest() { }

    public Quest(QuestDetail detail) : base(detail) { }

    public override QuestDetail? GetDetail() => QuestAsset.Ins?.Find(detailId);

    public Progress Progress => progress;
    public bool Claimed => claimed;
    public int GroupId => Detail?.groupId ?? -1;
    public QuestGroup? QuestGroup => group;
    public ActionRequire? ActionRequire => Detail?.require;
    public ActionRequires? ActionRequires => Detail?.requires;
    public bool IsUseMultiRequires => Detail?.useMultiActions ?? false;
    public StatRequireDetail? StatRequire => Detail?.statRequire;
    public bool HasStatRequire => !IsUseMultiRequires && StatRequire is { statId: not -1 };

    /// <summary>The target the screens show: the several-action count, else the stat's value, else the action count.</summary>
    public long RequireValue => Detail is not { } d ? long.MaxValue
        : d.useMultiActions ? d.requires.count
        : d.statRequire.statId != -1 ? d.statRequire.value
        : d.require.count;

    /// <summary>Progress has reached the target; a claimed quest can still answer true.</summary>
    public bool CanClaim => progress.value >= RequireValue;

    /// <summary>The reward, through the group's content layer, resolved once.</summary>
    public RewardDetail Reward => reward ??= group?.GetReward(this) ?? Detail?.reward ?? new RewardDetail();

    internal void ForgetReward() => reward = null;

    /// <summary>The single required action or one of the listed actions has this id.</summary>
    public bool ContainsAction(int actionId) => Detail is { } d &&
        (d.useMultiActions ? d.requires.actions.Exists(a => a is not null && a.id == actionId) : d.require.action?.id == actionId);

    /// <summary>The requirement's filters accept the action's arguments.</summary>
    public bool Matches(ActionData action) => Detail is { } d && (d.useMultiActions ? d.requires.Satify(action) : d.require.Satify(action));

    public void AddProgress(long amount)
    {
        progress.lastValue = progress.value;
        progress.value = progress.value > long.MaxValue - amount ? long.MaxValue : progress.value + amount;
    }

    /// <summary>Raises the progress to the value; progress never goes down.</summary>
    public void UpdateProgress(long value)
    {
        if (value <= progress.value) return;
        progress.lastValue = progress.value;
        progress.value = value;
    }

    public string Scope => detailId.ToString(CultureInfo.InvariantCulture);

    public void Subscibe(IObserver observer) => UserQuest.Ins?.Subscribe(observer, Scope);

    public void Unsubcribe(IObserver observer) => UserQuest.Ins?.Unsubscribe(observer);

    public void Notify() => UserQuest.Ins?.Notify(Scope);
}

/// <summary>
/// The player's state of one quest group: its points, claimed point milestones, content layer,
/// refresh deadline, completion and removal, and the quests removed from it on claim.
/// </summary>
[Serializable]
public class QuestGroup : GroupObject<QuestGroupDetail>
{
    [Saved] internal int layerId = -1;
    [Saved] internal SynchronizableTime refreshTime = new();
    [Saved] internal int point;
    [Saved] internal bool completed;
    [Saved] internal bool removed;
    [Saved] internal List<int> pointClaimeds = new();
    [Saved] internal List<int> removedQuests = new();
    [NonSerialized] private QuestGroupLayer? groupLayer;
    [NonSerialized] private bool _layerLooked;

    /// <summary>The group's points changed, from and to.</summary>
    [NonSerialized] public PointUpdateEvent? onPointUpdated;

    public QuestGroup() { }

    public QuestGroup(QuestGroupDetail detail) : base(detail) => refreshTime = new SynchronizableTime(detail.id);

    public override QuestGroupDetail? GetDetail() => QuestAsset.Ins?.FindGroup(Id);

    public override string ToString() => Detail?.name ?? "";

    public int Point => point;
    public int LayerId => layerId;
    public bool Completed => completed;
    public bool Removed => removed;
    public bool RemoveOnCompleted => Detail?.removeOnCompleted ?? false;
    public bool IsRefreshOnCompleted => Detail?.refreshConfig.type == QuestRefeshType.OnCompleted;
    public bool IsRefreshOnTime => Detail?.refreshConfig.type == QuestRefeshType.OnTime;
    public DateTime RefreshTime => refreshTime.LocalTime;

    /// <summary>Seconds from now to the refresh deadline; negative once passed.</summary>
    public double LastSeconds => refreshTime.DiffSeconds;

    public string Scope => Id.ToString(CultureInfo.InvariantCulture);

    public List<int> ClaimedKeys() => new(pointClaimeds);

    public bool CanClaim(int milestone) => !pointClaimeds.Contains(milestone);

    /// <summary>Records a claimed point milestone once; the caller grants its reward.</summary>
    public void DoClaim(int milestone)
    {
        if (pointClaimeds.Contains(milestone)) return;
        pointClaimeds.Add(milestone);
        if (UserQuest.Ins is not { } quests) return;
        quests.dirty = true;
        quests.Notify(Scope);
        quests.RaiseGroupUpdated(this);
    }

    public void AddPoint(int amount)
    {
        var last = point;
        point = (int)Math.Clamp((long)point + amount, 0, int.MaxValue);
        onPointUpdated?.Invoke(last, point);
    }

    /// <summary>Clears the layer, completion, points and claimed milestones; removal and the removed quests stay.</summary>
    public void Reset()
    {
        layerId = -1;
        groupLayer = null;
        _layerLooked = false;
        completed = false;
        point = 0;
        pointClaimeds.Clear();
    }

    internal void SetLayer(int id)
    {
        layerId = id;
        groupLayer = null;
        _layerLooked = false;
    }

    /// <summary>The quest's own reward, or its copy in the group's content layer.</summary>
    public RewardDetail GetReward(Quest quest)
    {
        var own = quest.Detail?.reward ?? new RewardDetail();
        if (layerId == -1) return own;
        if (!_layerLooked)
        {
            groupLayer = QuestAsset.Ins?.GetQuestGroupLayer(layerId, Id);
            _layerLooked = true;
        }
        return groupLayer?.quests.Find(q => q.questId == quest.DetailId)?.reward ?? own;
    }

    public void Notify() => UserQuest.Ins?.Notify(Scope);
}
