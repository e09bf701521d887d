/*
 * Keeps the quest groups of the record and of the cloud document in step, in both directions.
 * Going out, SubscribeCloud ties the record's events to the Push methods, which change the
 * mirrored document in memory and queue a request for the same path. Whole-group writes can create
 * an entry, while the narrower ones need one to exist already. Coming in, OnRemoteDataSync goes
 * through the document group by group, merging or pushing each, and then pushes the groups the
 * document lacks.
 */
using System.Globalization;
using tevro.remotedata;

namespace tevro;

// The quests' side of the cloud document: the map "QuestGroups", one entry per group by its id, each
// with its quests by their definition id. A whole-group write carries the group's full state. At sync
// the document wins, except for groups changed here that the document has not confirmed: those are pushed.
public partial class UserQuest
{
    private const string kQuestGroups = "QuestGroups";

    /// <summary>
    /// The hook guard comes first because a second round of += would make every event push twice.
    /// </summary>
    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        onGroupActived += PushGroup;
        onGroupRefreshed += PushGroup;
        _onDeadlineRenewed += PushGroup;
        onGroupUpdated += PushGroupUpdated;
        onGroupRemoved += PushGroupRemoved;
        onGroupActiveNewQuests += PushNewQuests;
        onQuestRemoved += PushQuestRemoved;
        onQuestUpdated += PushQuestsUpdated;
    }

    /// <summary>
    /// Group 12 gives "QuestGroups.12"; callers extend it, as in "QuestGroups.12.Quests.305".
    /// </summary>
    private static string GroupPath(int groupId) => kQuestGroups + "." + Key(groupId);

    /// <summary>
    /// The lists are copied, so later changes to the record do not reach the entry until a push. A
    /// group without quests gets an empty map.
    /// </summary>
    private RemoteQuestGroup ToRemote(QuestGroup group) => new()
    {
        Id = group.Id,
        Completed = group.completed,
        Point = group.point,
        LayerId = group.layerId,
        NextRefreshTime = group.RefreshTime,
        PointClaimeds = new List<int>(group.pointClaimeds),
        RemovedQuests = new List<int>(group.removedQuests),
        Removed = group.removed,
        Quests = (groupDataMap.GetValueOrDefault(group.Id) ?? new()).ToDictionary(q => Key(q.DetailId), ToRemote),
    };

    /// <summary>
    /// Only the current progress travels, not the value before the last change.
    /// </summary>
    private static RemoteQuest ToRemote(Quest quest) => new() { Id = quest.DetailId, Claimed = quest.claimed, Progress = quest.progress.value };

    // The hooks other than the whole-group writes act only on a group the document already has.
    private (FirestoreUserData data, RemoteQuestGroup entry)? EntryOf(int groupId, string path) =>
        Mirror(path) is { } data && data.QuestGroups?.GetValueOrDefault(Key(groupId)) is { } entry ? (data, entry) : null;

    /// <summary>
    /// Replaces the entry or creates it, so this is also the way in for a group the document has
    /// not heard of.
    /// </summary>
    private void PushGroup(QuestGroup group)
    {
        if (Mirror(GroupPath(group.Id)) is not { } data) return;
        var entry = ToRemote(group);
        (data.QuestGroups ??= new())[Key(group.Id)] = entry;
        data.AddRequest(kQuestGroups, Key(group.Id), entry);
    }

    /// <summary>
    /// Sends four fields as separate requests, leaving the entry's quests, layer and deadline as
    /// they were.
    /// </summary>
    private void PushGroupUpdated(QuestGroup group)
    {
        var path = GroupPath(group.Id);
        if (EntryOf(group.Id, path) is not ({ } data, { } entry)) return;
        entry.Completed = group.completed;
        entry.Point = group.point;
        entry.PointClaimeds = new List<int>(group.pointClaimeds);
        entry.RemovedQuests = new List<int>(group.removedQuests);
        data.AddRequest(path, "Completed", entry.Completed);
        data.AddRequest(path, "Point", entry.Point);
        data.AddRequest(path, "PointClaimeds", entry.PointClaimeds);
        data.AddRequest(path, "RemovedQuests", entry.RemovedQuests);
    }

    /// <summary>
    /// The entry stays, emptied and flagged, because OnRemoteDataSync activates a follow-up group
    /// only when the document has no key for it.
    /// </summary>
    private void PushGroupRemoved(QuestGroup group)
    {
        if (EntryOf(group.Id, GroupPath(group.Id)) is not ({ } data, { } entry)) return;
        entry.Removed = true;
        entry.Quests = new();
        entry.PointClaimeds = new();
        entry.RemovedQuests = new();
        data.AddRequest(kQuestGroups, Key(group.Id), entry);
    }

    private void PushNewQuests(QuestGroup group, List<Quest> quests)
    {
        var path = GroupPath(group.Id) + ".Quests";
        foreach (var quest in quests)
        {
            if (EntryOf(group.Id, path + "." + Key(quest.DetailId)) is not ({ } data, { } entry)) continue;
            var remote = ToRemote(quest);
            (entry.Quests ??= new())[Key(quest.DetailId)] = remote;
            data.AddRequest(path, Key(quest.DetailId), remote);
        }
    }

    /// <summary>
    /// The request carries the map of remaining quests, not the removal of one key.
    /// </summary>
    private void PushQuestRemoved(Quest quest)
    {
        var path = GroupPath(quest.GroupId) + ".Quests";
        if (EntryOf(quest.GroupId, path) is not ({ } data, { } entry)) return;
        (entry.Quests ??= new()).Remove(Key(quest.DetailId));
        data.AddRequest(path, entry.Quests);
    }

    private void PushQuestsUpdated(List<Quest> quests)
    {
        // Groups with a quest missing from their entry are collected and written whole after the
        // loop: two missing quests of group 7 cause one write.
        var whole = new List<int>();
        foreach (var quest in quests)
        {
            // Without this skip, a quest already taken out of the entry would count as missing and
            // send its whole group.
            if (quest.claimed && quest.Detail is { removeOnClaimed: true }) continue;
            var path = GroupPath(quest.GroupId) + ".Quests." + Key(quest.DetailId);
            if (EntryOf(quest.GroupId, path) is not ({ } data, { } entry)) continue;
            if (entry.Quests?.TryGetValue(Key(quest.DetailId), out var remote) != true || remote is null)
            {
                if (!whole.Contains(quest.GroupId)) whole.Add(quest.GroupId);
                continue;
            }
            remote.Claimed = quest.claimed;
            remote.Progress = quest.progress.value;
            data.AddRequest(path, remote);
        }
        foreach (var groupId in whole)
            if (FindGroup(groupId) is { } group) PushGroup(group);
    }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        // An empty document has nothing to win with, so the record fills it.
        if (data.QuestGroups is not { Count: > 0 })
        {
            OnRemoteDataCreated(data);
            return;
        }
        var stale = new List<string>();
        var toActivate = new List<int>();
        // Iterates over a copy, since PushGroup assigns into this same map.
        foreach (var (key, remote) in data.QuestGroups.ToArray())
        {
            if (remote is null || FindGroupDetail(remote.Id) is not { } detail)
            {
                stale.Add(key);
                continue;
            }
            var held = FindGroup(remote.Id);
            if (held is not null && IsUnsentUnder(GroupPath(remote.Id)))
            {
                PushGroup(held);
                continue;
            }
            var group = held ?? GetOrCreateGroup(detail);
            Merge(group, remote);
            // Follow-up groups of a completed group are activated only if neither the record nor
            // the document knows them; the list keeps each id once.
            if (group.completed)
                foreach (var id in detail.activeOnCompleteds)
                    if (!groups.ContainsKey(id) && !data.QuestGroups.ContainsKey(Key(id)) && !toActivate.Contains(id)) toActivate.Add(id);
            Notify(Key(group.Id), RefreshScope(group.Id));
        }
        // Not awaited: the rest of the sync runs on without waiting for the activation.
        if (toActivate.Count > 0) Observe(ActiveNewGroups(toActivate), "ActiveNewGroups");
        foreach (var group in groups.Values.ToArray())
            if (!data.QuestGroups.ContainsKey(Key(group.Id))) PushGroup(group);
        if (stale.Count > 0)
        {
            foreach (var key in stale) data.QuestGroups.Remove(key);
            data.AddRequest(kQuestGroups, data.QuestGroups);
        }
        dirty = true;
    }

    // The document's state of the group, its quests included: quests it does not list leave.
    private void Merge(QuestGroup group, RemoteQuestGroup remote)
    {
        group.removed = remote.Removed;
        group.completed = remote.Completed;
        group.point = Math.Max(0, remote.Point);
        group.pointClaimeds = new List<int>(remote.PointClaimeds ?? new());
        group.removedQuests = new List<int>(remote.RemovedQuests ?? new());
        // A UTC deadline is converted first: 22:00 UTC is stored as midnight on a device at UTC+2.
        // Other kinds are taken as local already.
        group.refreshTime.SetLocalTime(remote.NextRefreshTime.Kind == DateTimeKind.Utc ? remote.NextRefreshTime.ToLocalTime() : remote.NextRefreshTime);
        var listed = new HashSet<int>();
        // For a removed group the set stays empty, so the last loop drops all its quests.
        if (!group.removed)
            foreach (var entry in (remote.Quests ?? new()).Values)
            {
                if (entry is null) continue;
                var quest = Find(entry.Id);
                // A quest is created only if its definition still exists and belongs to this
                // group.
                if (quest is null && FindDetail(entry.Id) is { } questDetail && questDetail.groupId == group.Id) quest = Create(questDetail, group);
                if (quest is null || quest.GroupId != group.Id) continue;
                // Set directly, because UpdateProgress would refuse a lower value. Both fields get
                // the same number, so the sync does not read as a step of progress.
                quest.progress.value = quest.progress.lastValue = Math.Max(0, entry.Progress);
                quest.claimed = entry.Claimed;
                listed.Add(quest.DetailId);
            }
        foreach (var quest in FindByGroup(group.Id).ToArray())
            if (!listed.Contains(quest.DetailId)) Drop(quest);
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        data.QuestGroups = groups.Values.ToDictionary(g => Key(g.Id), ToRemote);
        data.AddRequest(kQuestGroups, data.QuestGroups);
    }
}
