/*
 * Keeps a quest group's rows, point bar and flying point icons in step with the user's quest
 * record. OnEnable finds the group and subscribes to two scopes: the refresh scope rebuilds the
 * rows and the countdown, the group's own scope updates the point bar and, if asked, the row
 * order. Each rebuilt row reports its claim back here, and the claimed row is remembered as the
 * place where point icons start. The group's point callback then sends icons from that row to the
 * point image, reusing landed ones from a pool.
 */
using System.Globalization;
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// The rows of one quest group: one row per quest of the group, copied from the first row under
/// <see cref="questContainer"/>, rebuilt when the group's set changes and reordered by status when
/// asked; the group's points on <see cref="pointProgress"/>, with one icon flying from the claimed row
/// per point gained. Hooks: OnEnable binds the group and subscribes; OnDisable unsubscribes.
/// </summary>
public class UIQuestGroup : Component
{
    public const float PointFlySeconds = 0.6f, PointFlyGap = 0.1f;

    public QuestGroupId groupId = new();
    public SceneObject? questContainer;
    public UICountDownTime? refeshTimeText;
    public bool statusSorting;
    public bool autoConsumeReward = true;
    public UIQuestPointProgress? pointProgress;
    public Image? pointImage;
    public AudioSource? pointSfx;
    public bool destroyRedundant;
    public UIQuest? questClaimed;
    public Action<UIQuest> onQuestClaimed = _ => { };

    public UIListContainer<Quest, UIQuest> listContainer = new(nameof(UIQuestGroup));
    private readonly List<Image> _flyingPool = new();
    private UserQuest? record;

    public QuestGroup? QuestGroup { get; private set; }

    public IReadOnlyList<UIQuest> Rows => listContainer.UIList;

    protected override void OnEnable()
    {
        // Without a set id (-1), a quest record or a matching group, nothing is bound and no
        // subscription is made.
        if (groupId.groupId == -1 || UserQuest.Ins is not { } quests || quests.FindGroup(groupId.groupId) is not { } group) return;
        // Kept so that OnDisable unsubscribes from the same record and group scopes that were
        // subscribed to here.
        record = quests;
        QuestGroup = group;
        // This is an assignment, so the group calls one point handler at a time and the last
        // assignment wins.
        group.onPointUpdated = OnPointUpdated;
        quests.Subscribe(UserQuest.RefreshScope(group.Id), OnGroupRefeshed);
        quests.Subscribe(group.Scope, OnGroupUpdated);
    }

    protected override void OnDisable()
    {
        if (record is null || QuestGroup is null) return;
        record.Unsubscribe(UserQuest.RefreshScope(QuestGroup.Id), OnGroupRefeshed);
        record.Unsubscribe(QuestGroup.Scope, OnGroupUpdated);
    }

    protected virtual void OnGroupRefeshed(BaseUserData data)
    {
        if (questContainer is null || QuestGroup is null || record is null) return;
        // Copied before each rebuild, so a change to the field takes effect at the next refresh.
        listContainer.destroyRedundant = destroyRedundant;
        listContainer.SetList(questContainer, record.FindByGroup(QuestGroup.Id), row =>
        {
            row.AutoConsumeReward = autoConsumeReward;
            row.onQuestClaimed = OnQuestClaimed;
        });
        if (refeshTimeText is null) return;
        refeshTimeText.SceneObject.SetActive(QuestGroup.IsRefreshOnTime);
        // The countdown starts afresh from the group's remaining seconds at each refresh; a group
        // that does not refresh on time has it hidden by the line above.
        if (QuestGroup.IsRefreshOnTime) refeshTimeText.StartWithDuration((float)QuestGroup.LastSeconds);
    }

    protected virtual void OnGroupUpdated(BaseUserData data)
    {
        if (QuestGroup is null) return;
        if (pointProgress is not null)
        {
            // Must come before SetValue, which reads the largest milestone and the markers that
            // this call sets up.
            pointProgress.SetQuestGroup(QuestGroup);
            pointProgress.SetValue(QuestGroup.Point);
        }
        if (statusSorting) SortByStatus();
    }

    private void SortByStatus()
    {
        // Only live, active rows with a quest take part, which is what makes the non-null Quest
        // below hold. The sorted rows get sibling indexes from 0 up; the list itself keeps its
        // order.
        var bound = listContainer.UIList.Where(r => r.IsAlive && r.SceneObject.ActiveSelf && r.Quest is not null).ToList();
        // The sort is stable, so rows equal in status and ratio keep their list order. Among
        // unfinished quests, 3 of 4 (0.75) comes before 1 of 4 (0.25).
        var ordered = bound.OrderBy(r => Status(r.Quest!)).ThenByDescending(r => Ratio(r.Quest!)).ToList();
        for (var i = 0; i < ordered.Count; i++) ordered[i].SceneObject.SetSiblingIndex(i);
    }

    /// <summary>
    /// Claimable quests sort first (0), those in progress next (1) and claimed ones last (2);
    /// Claimed is tested first, so it wins over CanClaim.
    /// </summary>
    private static int Status(Quest quest) => quest.Claimed ? 2 : quest.CanClaim ? 0 : 1;

    /// <summary>
    /// A requirement of zero or less counts as complete, which avoids dividing by zero; the cast
    /// keeps the fraction that integer division would drop.
    /// </summary>
    private static double Ratio(Quest quest) => quest.RequireValue <= 0 ? 1 : (double)quest.Progress.value / quest.RequireValue;

    protected virtual void OnQuestClaimed(UIQuest row)
    {
        onQuestClaimed(row);
        questClaimed = row;
    }

    /// <summary>Flies one point icon per point gained from the claimed row's point label to <see cref="pointImage"/>, 0.1 s apart.</summary>
    protected virtual void OnPointUpdated(int lastPoint, int currentPoint)
    {
        var gained = currentPoint - lastPoint;
        // Lost or unchanged points fly nothing, nor does a gain before any row was claimed, since
        // there is no label to start from.
        if (gained <= 0 || pointProgress is null || pointImage is null || questClaimed?.pointRewardText is not { } from) return;
        var target = pointImage.Transform.Position;
        for (var k = 0; k < gained; k++)
        {
            var icon = TakeFlyingIcon();
            icon.Transform.Position = from.Transform.Position;
            icon.Transform.LocalScale = pointImage.Transform.LocalScale * 0.5f;
            // Activating the icon also marks it as taken, so the next pass of the loop gets a
            // different one. With 3 points gained the delays are 0, 0.1 and 0.2 s, and the last
            // icon lands after 0.8 s.
            icon.SceneObject.SetActive(true);
            icon.Transform.MoveTo(target, PointFlySeconds).SetDelay(k * PointFlyGap).OnComplete(() =>
            {
                // Switching the icon off returns it to the pool.
                icon.SceneObject.SetActive(false);
                // Checked at landing, because the sound source may have been disabled or destroyed
                // during the flight.
                if (pointSfx is { IsAlive: true, Enabled: true } sfx && sfx.SceneObject.ActiveInHierarchy) sfx.Play();
            });
        }
    }

    /// <summary>Icons in flight, for tests and screens.</summary>
    public int FlyingIcons => _flyingPool.Count(i => i.SceneObject.ActiveSelf);

    /// <summary>
    /// Reuses the first inactive icon and copies pointImage only when all are in flight, so the
    /// pool grows to the largest number flying at once. Relies on the caller having checked
    /// pointImage for null.
    /// </summary>
    private Image TakeFlyingIcon()
    {
        foreach (var icon in _flyingPool)
            if (!icon.SceneObject.ActiveSelf) return icon;
        var copy = SceneObject.Instantiate(pointImage!.SceneObject, SceneObject).GetComponent<Image>()!;
        copy.SceneObject.Name = "Flying point " + _flyingPool.Count.ToString(CultureInfo.InvariantCulture);
        copy.PointerTarget = false;
        _flyingPool.Add(copy);
        return copy;
    }
}
