using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's quests, in their quest groups: they advance on game actions and stats, are claimed
/// for rewards and group points, unlock follow-up quests and groups, and refresh on a timer or when
/// their group is completed. Scopes: a quest's definition id (its progress or claim), a group id
/// (any change of the group), and "Refresh" + group id (the group's set of quests changed).
/// Hooks: OnLoad (after the grouped base) draws the sets of new drawn groups, registers the stat
/// handlers and, with cloud storage on, the document writers.
/// </summary>
public partial class UserQuest : RemotableUserDataGroup<FirestoreUserData, Quest, QuestDetail, QuestGroup, QuestGroupDetail>
{
    public const string kRefresh = "Refresh";

    [NonSerialized] private readonly Dictionary<int, Action<BaseUserData>> statHandlers = new();

    public event Action<QuestGroup> onGroupActived = delegate { };
    public event Action<QuestGroup> onGroupUpdated = delegate { };
    public event Action<QuestGroup> onGroupRemoved = delegate { };
    public event Action<QuestGroup> onGroupRefreshed = delegate { };
    public event Action<QuestGroup, List<Quest>> onGroupActiveNewQuests = delegate { };
    public event Action<Quest> onQuestRemoved = delegate { };
    public event Action<List<Quest>> onQuestUpdated = delegate { };

    public static UserQuest? Ins => LocalData.Get<UserQuest>();

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
    public static string RefreshScope(int groupId) => kRefresh + Key(groupId);
    private static string UserKey => UserData.UserId ?? "";

    // ---- load

    public override void OnLoad()
    {
        datas ??= new();
        groups ??= new();
        var held = new HashSet<int>(groups.Keys);
        base.OnLoad();
        foreach (var group in groups.Values)
            // A drawn group made just now draws its set; a held one keeps what it drew.
            if (!held.Contains(group.Id) && IsDrawn(group.Detail) && !group.removed && FindByGroup(group.Id).Count == 0)
                CreateQuestsInGroup(group);
        foreach (var quest in datas.Values)
        {
            quest.group = FindGroup(quest.GroupId);
            RegisterStatHandler(quest);
        }
        SubscribeCloud();
    }

    // A group whose refresh draws a part of its pool.
    private static bool IsDrawn(QuestGroupDetail? detail) =>
        detail is { refreshConfig.Enabled: true } && (detail.type == QuestGroupType.Slot || detail.refreshConfig.maxQuest > 0);

    protected override bool AutoCreateNewGroup(QuestGroupDetail group) => group.activeOnLoad && group.refreshConfig.type != QuestRefeshType.OnTime;

    protected override bool CanCreateData(QuestDetail detail, QuestGroup group) =>
        detail.activeOnLoad && !group.removedQuests.Contains(detail.id) && !IsDrawn(group.Detail);

    protected override Quest CreateNew(QuestDetail detail) => new(detail);

    protected override QuestDetail? FindDetail(int detailId) => QuestAsset.Ins?.Find(detailId);

    protected override List<QuestDetail> FindDetailsByGroup(int groupId) => QuestAsset.Ins?.FindByGroup(groupId) ?? new();

    protected override bool ShouldUpdateGroup(QuestGroup group) => !group.removed;

    protected override QuestGroup CreateNewGroup(QuestGroupDetail groupDetail) => new(groupDetail);

    protected override QuestGroupDetail? FindGroupDetail(int groupId) => QuestAsset.Ins?.FindGroup(groupId);

    protected override QuestGroupDetail? FindGroupDetail(QuestDetail detail) => QuestAsset.Ins?.FindGroup(detail.groupId);

    protected override List<QuestGroupDetail> GroupDetails() => QuestAsset.Ins?.Groups ?? new();

    /// <summary>The group of the id, for the badges and screens; throws for a group the record does not hold.</summary>
    private QuestGroup HeldGroup(int groupId) => FindGroup(groupId) ?? throw new NullReferenceException("Group id does not exists");

    public IEnumerable<Quest> Quests => datas.Values;

    // ---- the set of a group

    /// <summary>Refills the group: the active content layer, points and milestones reset, a new set of quests.</summary>
    public void UpdateNewGroup(QuestGroup group)
    {
        var layer = QuestAsset.Ins?.GetActiveLayer()?.id ?? -1;
        group.Reset();
        group.SetLayer(layer);
        foreach (var quest in FindByGroup(group.Id).ToArray()) Drop(quest);
        CreateQuestsInGroup(group);
    }

    private void CreateQuestsInGroup(QuestGroup group)
    {
        if (group.Detail is not { } detail) return;
        var pool = FindDetailsByGroup(group.Id);
        var chosen = new List<QuestDetail>();
        var config = detail.refreshConfig;
        if (config.Enabled && detail.type == QuestGroupType.Slot)
        {
            foreach (var bucket in pool.GroupBy(q => q.slot)) chosen.Add(Pick(bucket.ToList()));
        }
        else if (config.Enabled && detail.type == QuestGroupType.List && config.maxQuest > 0)
        {
            chosen.AddRange(pool.Where(q => q.showAlways));
            var rest = pool.Where(q => !q.showAlways).ToList();
            while (chosen.Count < config.maxQuest && rest.Count > 0)
            {
                var next = Pick(rest);
                rest.Remove(next);
                chosen.Add(next);
            }
        }
        else chosen.AddRange(pool.Where(q => CanCreateData(q, group)));
        foreach (var questDetail in chosen) Create(questDetail, group);
    }

    private static QuestDetail Pick(List<QuestDetail> from) => from[GameRandom.Range(0, from.Count)];

    private Quest Create(QuestDetail detail, QuestGroup group)
    {
        var quest = CreateNew(detail);
        quest.group = group;
        Add(quest);
        RegisterStatHandler(quest);
        return quest;
    }

    // Leaves the record, and its stat stops driving it.
    private void Drop(Quest quest)
    {
        Remove(quest);
        if (!statHandlers.Remove(quest.Id, out var handler) || quest.StatRequire is not { } require) return;
        UserData.Ins?.Unsubscribe(Key(require.statId), handler);
    }

    // ---- stats

    private void RegisterStatHandler(Quest quest)
    {
        if (!quest.HasStatRequire || statHandlers.ContainsKey(quest.Id) || UserData.Ins is not { } profile) return;
        Action<BaseUserData> handler = _ => UpdateQuestByStat(quest);
        statHandlers[quest.Id] = handler;
        profile.Subscribe(Key(quest.StatRequire!.statId), handler, true);
    }

    private void UpdateQuestByStat(Quest quest)
    {
        var require = quest.StatRequire!;
        quest.UpdateProgress(UserData.Stat(require.statId).AsInt);
        dirty = true;
        quest.Notify();
        if (quest.progress.value >= require.value) Notify(Key(quest.GroupId));
    }

    // ---- actions

    /// <summary>Advances the quests the action matches by <paramref name="value"/>: the given quests, or every unclaimed quest that requires the action.</summary>
    public static void DoAction(ActionData action, long value = 1, List<Quest>? listQuest = null)
    {
        if (Ins is not { } quests) return;
        if (listQuest is null) quests.Advance(action, value);
        else quests.AdvanceQuests(action, value, listQuest);
    }

    protected virtual void Advance(ActionData action, long value) =>
        AdvanceQuests(action, value, FindByAction(action.id).FindAll(q => !q.claimed));

    /// <summary>The quests, claimed or not, whose requirement names the action.</summary>
    public List<Quest> FindByAction(int actionId) => datas.Values.Where(q => q.ContainsAction(actionId)).ToList();

    private void AdvanceQuests(ActionData action, long value, List<Quest> candidates)
    {
        if (candidates.Count == 0) return;
        dirty = true;
        var updated = new List<Quest>();
        var groupIds = new List<string>();
        var autoClaimed = new List<QuestGroup>();
        foreach (var quest in candidates)
        {
            if (!quest.Matches(action)) continue;
            quest.AddProgress(value);
            var group = quest.group ?? FindGroup(quest.GroupId);
            if (group?.Detail is { pointAutoClaimed: true } && quest.Detail is { pointEnabled: true } && quest.CanClaim && !quest.claimed)
            {
                quest.claimed = true;
                group.AddPoint(quest.Detail.point);
                if (!autoClaimed.Contains(group)) autoClaimed.Add(group);
            }
            quest.Notify();
            updated.Add(quest);
            var scope = Key(quest.GroupId);
            if (!groupIds.Contains(scope)) groupIds.Add(scope);
        }
        if (groupIds.Count > 0) Notify(groupIds.ToArray());
        foreach (var group in autoClaimed) onGroupUpdated(group);
        if (updated.Count > 0) onQuestUpdated(updated);
    }

    // ---- claims

    /// <summary>
    /// Claims a quest that can be claimed and is not: the completion action, follow-up quests, removal,
    /// points, the reward times <paramref name="rewardMultiply"/> (none for 0), the group's completion.
    /// The record is saved at once with the records the reward touched.
    /// </summary>
    public static void DoClaim(Quest quest, int rewardMultiply = 1) => Ins?.Claim(quest, rewardMultiply);

    private void Claim(Quest quest, int rewardMultiply)
    {
        if (quest is null || !quest.CanClaim || quest.claimed || !Contains(quest.DetailId)) return;
        // The claim and its grant land in the save files as one: a crash between them keeps both or neither.
        using (LocalData.SaveTogether(this)) Claim(quest, rewardMultiply, quest.group ?? HeldGroup(quest.GroupId));
    }

    /// <summary>
    /// Grants a point milestone of the group times <paramref name="multiply"/> and records it claimed, saved as one
    /// with the records the grant touched; nothing for a milestone claimed already.
    /// </summary>
    public static void ClaimPointReward(QuestGroup group, PointReward milestone, int multiply = 1)
    {
        if (Ins is not { } quests || !group.CanClaim(milestone.point)) return;
        using (LocalData.SaveTogether(quests))
        {
            RewardConsumer.ConsumeReward(milestone.reward, multiply);
            group.DoClaim(milestone.point);
            quests.SaveNow("milestone claim");
        }
    }

    private void Claim(Quest quest, int rewardMultiply, QuestGroup group)
    {
        var groupDetail = group.Detail;
        var detail = quest.Detail!;
        quest.claimed = true;
        quest.Notify();
        CoreHandler.DoAction(ActionDefinition.CompleteQuestAction(group.Id), 1);
        var newQuests = ActiveQuestInGroup(group, detail.activeOnCompleteds);
        var removedQuest = false;
        if (detail.removeOnClaimed)
        {
            group.removedQuests.Add(detail.id);
            Drop(quest);
            removedQuest = true;
            Notify(RefreshScope(group.Id));
        }
        onQuestUpdated(new List<Quest> { quest });
        var pointEnabled = groupDetail?.pointEnabled ?? false;
        if (pointEnabled) group.AddPoint(detail.point);
        var saved = false;
        if (rewardMultiply > 0 && !(pointEnabled && groupDetail!.pointRewardOnly))
        {
            RewardConsumer.ConsumeReward(quest.Reward, rewardMultiply);
            saved = true;
        }
        if (UpdateGroupCompleted(group) && groupDetail is { activeOnCompleteds.Count: > 0 })
            Observe(ActiveNewGroups(groupDetail.activeOnCompleteds), "ActiveNewGroups");
        dirty = true;
        SaveNow(saved ? "claim" : null);
        if (group.removed) return;
        if (newQuests.Count > 0) onGroupActiveNewQuests(group, newQuests);
        if (pointEnabled || removedQuest) onGroupUpdated(group);
        if (removedQuest) onQuestRemoved(quest);
    }

    private void SaveNow(string? what)
    {
        try { Save(); }
        catch (Exception ex)
        {
            dirty = true;
            Log.Error($"UserQuest: could not save after a {what ?? "claim"}: {ex.Message}; it is written in the next save round");
        }
    }

    private List<Quest> ActiveQuestInGroup(QuestGroup group, List<int>? ids)
    {
        var created = new List<Quest>();
        if (ids is null) return created;
        foreach (var id in ids)
        {
            if (id == -1 || Contains(id) || FindDetail(id) is not { } detail || detail.groupId != group.Id) continue;
            created.Add(Create(detail, group));
        }
        if (created.Count > 0) Notify(RefreshScope(group.Id));
        return created;
    }

    /// <summary>True when some quest of the group can be claimed and is not claimed.</summary>
    public bool HaveReward(int groupId)
    {
        HeldGroup(groupId);
        return FindByGroup(groupId).Exists(q => q.CanClaim && !q.claimed);
    }

    /// <summary>True when the group's points reach a milestone it has not claimed.</summary>
    public bool HavePointReward(int groupId)
    {
        var group = HeldGroup(groupId);
        return group.Detail is { pointEnabled: true } detail
            && detail.pointRewards.Exists(r => r is not null && r.point <= group.point && !group.pointClaimeds.Contains(r.point));
    }

    internal void RaiseGroupUpdated(QuestGroup group) => onGroupUpdated(group);

    // ---- completion and follow-up groups

    /// <summary>Whether no quest of the group is left unclaimed; a completed group renews, is removed, or stays completed.</summary>
    public bool UpdateGroupCompleted(QuestGroup group)
    {
        group.completed = !FindByGroup(group.Id).Exists(q => !q.claimed);
        if (group.completed)
        {
            onGroupUpdated(group);
            group.Notify();
            if (group.IsRefreshOnCompleted)
            {
                UpdateNewGroup(group);
                DirtyAndNotifyRefreshGroup(group);
            }
            else if (group.RemoveOnCompleted)
            {
                group.removed = true;
                group.pointClaimeds.Clear();
                foreach (var quest in FindByGroup(group.Id).ToArray()) Drop(quest);
                onGroupRemoved(group);
            }
            dirty = true;
        }
        group.Notify();
        return group.completed;
    }

    private void DirtyAndNotifyRefreshGroup(QuestGroup group)
    {
        DirtyAndNotify(Key(group.Id), RefreshScope(group.Id));
        onGroupRefreshed(group);
    }

    /// <summary>Activates the groups in order, skipping missing and held ones; their "Login Day" quests count today's login at once.</summary>
    public async Task ActiveNewGroups(List<int>? ids)
    {
        if (ids is not { Count: > 0 }) return;
        var loginQuests = new List<Quest>();
        foreach (var id in ids.ToArray())
        {
            if (FindGroupDetail(id) is not { } detail)
            {
                Log.Error($"Can not active quest group id {id} because group id not exists!");
                continue;
            }
            if (groups.ContainsKey(id))
            {
                Log.Error($"Can not active quest group id {id} because group already active!");
                continue;
            }
            var group = GetOrCreateGroup(detail);
            UpdateNewGroup(group);
            onGroupActived(group);
            if (group.IsRefreshOnTime) await RefreshGroupByTime(group);
            loginQuests.AddRange(LoginDayQuests(group));
        }
        DoAction(ActionDefinition.LoginDayAction(), 1, loginQuests);
    }

    private List<Quest> LoginDayQuests(QuestGroup group) =>
        FindByGroup(group.Id).FindAll(q => q.Detail is { useMultiActions: false } d && d.require.action?.id == ActionDefinition.kLoginDay);

    // ---- logins

    private IEnumerable<QuestGroupDetail> TimedGroups() => GroupDetails().Where(g => g.refreshConfig.type == QuestRefeshType.OnTime);

    /// <summary>A login on the same day: held timed groups read their deadlines, missing active ones are made; their "Login Day" quests count it.</summary>
    public virtual void UpdateLogin()
    {
        var loginQuests = new List<Quest>();
        foreach (var detail in TimedGroups())
        {
            if (FindGroup(detail.id) is { } held)
            {
                Observe(held.refreshTime.GetTime(UserKey), "GetTime");
                continue;
            }
            if (!detail.activeOnLoad) continue;
            var group = GetOrCreateGroup(detail);
            UpdateNewGroup(group);
            onGroupActived(group);
            Observe(UpdateRefreshTimeAndNotify(group), "UpdateRefreshTimeAndNotify");
            loginQuests.AddRange(LoginDayQuests(group));
        }
        DoAction(ActionDefinition.LoginDayAction(), 1, loginQuests);
    }

    /// <summary>
    /// The first login of a new day: every timed group refreshes once its deadline has passed, one after
    /// another. A group that fails is logged and the others go on; <paramref name="onCompleted"/> always runs.
    /// </summary>
    public virtual async Task UpdateNewDayLogin(Action onCompleted)
    {
        try
        {
            foreach (var detail in TimedGroups().ToList())
            {
                if (!detail.activeOnLoad && !groups.ContainsKey(detail.id)) continue;
                try { await RefreshGroupByTime(GetOrCreateGroup(detail)); }
                catch (Exception ex) { Log.Error($"UserQuest: quest group {detail.id} was not refreshed: {ex.Message}"); }
            }
        }
        finally { onCompleted(); }
    }

    /// <summary>Refreshes a group whose deadline has passed; a removed group stays as it is.</summary>
    public async Task RefreshGroupByTime(QuestGroup group)
    {
        if (group.removed) return;
        var deadline = await group.refreshTime.GetTime(UserKey);
        if (deadline <= Time.LocalNow)
        {
            UpdateNewGroup(group);
            Observe(UpdateRefreshTimeAndNotify(group), "UpdateRefreshTimeAndNotify");
        }
        else group.Notify();
    }

    private async Task UpdateRefreshTimeAndNotify(QuestGroup group)
    {
        DirtyAndNotifyRefreshGroup(group);
        await group.refreshTime.UpdateTime(UserKey, group.Detail?.refreshConfig.period);
        dirty = true;
        group.Notify();
        // The document learns the new deadline too.
        _onDeadlineRenewed?.Invoke(group);
    }

    [NonSerialized] private Action<QuestGroup>? _onDeadlineRenewed;

    private static async void Observe(Task running, string what)
    {
        try { await running; }
        catch (Exception ex) { Log.Error($"UserQuest: {what} failed: {ex.Message}"); }
    }
}
