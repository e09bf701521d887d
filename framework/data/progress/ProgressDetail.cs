using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace tevro;

/// <summary>One step of a progress track: the level it stands for, the progress it needs, and its free and premium rewards.</summary>
[Serializable]
public class ProgressDetail : BaseData
{
    public string? displayName;
    public string? icon;
    public int groupId;
    /// <summary>The level number the step stands for.</summary>
    public int statValue;
    /// <summary>
    /// Passive, accumulating: when the points fall below this level's requirement the level may
    /// drop; when false the points are held at it instead.
    /// </summary>
    public bool downgradable = true;
    /// <summary>The progress value (points) the step needs.</summary>
    public int requireValue;
    /// <summary>Name of a custom cell template (a <c>UIStatProgress</c>) for the step; none for the default cell.</summary>
    public string? customTemplate;
    public int unlockConditionId = -1;
    public List<int> unlockContentIds = new();
    public RewardDetail reward = new();
    public RewardDetail premiumReward = new();

    private List<UnlockContentDetail?>? _unlockContents;
    private StatProgressGroupDetail? _group;
    private ProgressDetail? _next;
    private bool _isLast;
    private UnlockConditionDetail? _unlockCondition;

    public ProgressDetail() { }
    public ProgressDetail(string name, int groupId) : base(name) => this.groupId = groupId;

    public StatProgressGroupDetail? Group => _group ??= StatProgressAsset.Ins?.FindGroup(groupId);

    /// <summary>The step after this one in its track, remembered; none for the last step.</summary>
    public ProgressDetail? Next
    {
        get
        {
            if (_next is not null || _isLast) return _next;
            var steps = Group?.progresses;
            if (steps is null) return null;
            var index = steps.IndexOf(this);
            if (index >= 0 && index + 1 < steps.Count) _next = steps[index + 1];
            else _isLast = true;
            return _next;
        }
    }

    public float StepToNext => Next is { } next ? next.requireValue - requireValue : 0f;

    /// <summary>The contents named by <see cref="unlockContentIds"/>, none in place of an id without content; made once.</summary>
    [AllowNull]
    public List<UnlockContentDetail?> UnlockContents
    {
        get => _unlockContents ??= unlockContentIds.Select(id => UnlockContentAsset.Ins?.FindContent(id)).ToList();
        set => _unlockContents = value;
    }

    public UnlockConditionDetail? UnlockCondition
    {
        get
        {
            if (_unlockCondition is null && unlockConditionId != -1)
                _unlockCondition = UnlockContentAsset.Ins?.FindCondition(unlockConditionId);
            return _unlockCondition;
        }
        set
        {
            _unlockCondition = value;
            unlockConditionId = value?.id ?? -1;
        }
    }

    public string UnlockConditionName => UnlockCondition?.name ?? UnlockContentDetail.kNoCondition;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0},{1})", statValue, requireValue);
}
