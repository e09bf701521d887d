namespace tevro;

/// <summary>
/// The unlock conditions, grouped by stat, and the contents they release. <see cref="Init"/> runs
/// once after the asset is loaded and indexes the contents by id.
/// </summary>
public class UnlockContentAsset : BaseGroupAsset<UnlockContentAsset, UnlockConditionDetail, UnlockConditionGroup>
{
    public List<UnlockContentDetail> unlockContents = new();
    private readonly Dictionary<int, UnlockContentDetail> unlockContentMap = new();

    public override int GetGroupId(UnlockConditionDetail data) => data.groupId;

    public override void Init()
    {
        base.Init();
        unlockContents ??= new();
        unlockContentMap.Clear();
        foreach (var content in unlockContents) unlockContentMap[content.id] = content; // a later duplicate wins
    }

    public UnlockConditionDetail? FindCondition(int id) => Find(id);

    /// <summary>A copy of the stat's conditions in list order; empty for a stat without conditions.</summary>
    public List<UnlockConditionDetail> FindConditions(int statId) => FindByGroup(statId);

    public UnlockContentDetail? FindContent(int id) => unlockContentMap.GetValueOrDefault(id);

    /// <summary>The stat id of every condition group, in group order.</summary>
    public List<int> StatIds => Groups.Select(g => g.id).ToList();

    // Authoring operations.

    public void AddContent(UnlockContentDetail content)
    {
        unlockContents.Add(content);
        unlockContentMap[content.id] = content;
    }

    public void RemoveContent(int id)
    {
        unlockContents.RemoveAll(c => c.id == id);
        unlockContentMap.Remove(id);
    }

    /// <summary>Attaches the content to the progress step its condition stands for, and takes it off every other step.</summary>
    public void UpdateLinkedProgress(UnlockContentDetail content)
    {
        var tracks = StatProgressAsset.Ins?.groups;
        if (tracks is null) return;
        if (content.conditionId == -1)
        {
            foreach (var track in tracks) Detach(track, content.id);
            return;
        }
        var condition = FindCondition(content.conditionId);
        if (condition is null) return;
        foreach (var track in tracks.Where(t => t.statId == condition.statId))
        {
            var linked = track.LinkedGroup;
            Detach(linked ?? track, content.id);
            ProgressDetail? step;
            if (linked is not null)
            {
                var own = track.progresses.Find(p => p.statValue == condition.requireValue);
                step = own is null ? null : linked.progresses.Find(p => p.requireValue == own.requireValue);
            }
            else step = track.progresses.Find(p => p.requireValue == condition.requireValue);
            if (step is null) continue;
            step.unlockContentIds.Add(content.id);
            step.UnlockContents = null;
        }
    }

    private static void Detach(StatProgressGroupDetail track, int contentId)
    {
        foreach (var step in track.progresses)
            if (step.unlockContentIds.Remove(contentId))
            {
                step.unlockContentIds.RemoveAll(id => id == contentId);
                step.UnlockContents = null;
            }
    }
}
