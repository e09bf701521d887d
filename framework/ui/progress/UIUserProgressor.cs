using System.Collections;
using System.Globalization;
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// A compact bar of one stat's reward track: the current level's range on a progress indicator, tick lines at the
/// linked milestones inside that level, a cursor at the next one, an optional second bar for a buffered value, the
/// level label and the next milestone's reward. A level change runs the bar to its end, then restarts it in the new
/// level's range after the indicator's animation. Hooks: Start draws and subscribes to the track's stats; OnDestroy
/// unsubscribes.
/// </summary>
public class UIUserProgressor : Component, IObserver
{
    public UserStatId stat = new();
    public Label? target;
    public string prefix = "";
    public string suffix = "";
    public bool autoUpdate;
    public ProgressIndicator? progressIndicator;
    public RectLayout? lineContainer;
    public RectLayout? cursor;
    public ProgressTargetImage? targetImage;
    public UIRewardDetail? rewards;
    public ProgressIndicator? bufferProgressIndicator;
    public StatProgressGroupDetail? progressGroup;
    public int lastValue;
    public bool useBuffer;
    public int bufferStat = -1;

    private bool _subscribed;

    protected override void Start()
    {
        if (stat == -1) return;
        lastValue = UserData.Stat(stat).AsInt;
        progressGroup = StatProgressAsset.Ins?.FindGroupByStat(stat);
        if (progressGroup is not { } track || progressIndicator is null) return;
        var range = track.GetRange(lastValue);
        SetRange(progressIndicator, range, lastValue);
        bufferStat = track.type == StatProgressType.Active ? track.bufferedStatId : track.bufferedProgressId;
        useBuffer = bufferStat != -1 && bufferProgressIndicator is not null;
        if (useBuffer) SetRange(bufferProgressIndicator!, range, UserData.Stat(bufferStat).AsInt);
        if (!autoUpdate) UpdateProgress();
        if (UserData.Ins is not { } profile) return;
        _subscribed = true;
        profile.Subscribe(this, Scope(track.statId), Scope(track.progressId));
    }

    // The record outlives the bar: a registration left behind would keep notifying a destroyed bar.
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        UserData.Ins?.Unsubscribe(this);
    }

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        if (autoUpdate) UpdateProgress();
    }

    public void UpdateProgress()
    {
        if (progressGroup is null) return;
        if (progressGroup.accumulatable) UpdateAccumulatedProgress();
        UpdateReward();
    }

    public void UpdateNormalProgress() { }

    public void UpdateAccumulatedProgress()
    {
        if (progressGroup is not { } track || progressIndicator is not { } indicator) return;
        var level = UserData.Stat(track.statId).AsInt;
        var points = UserData.Stat(track.progressId).AsInt;
        if (level == lastValue)
        {
            indicator.AnimateTo(points);
            UpdateLines();
            if (useBuffer) bufferProgressIndicator!.AnimateTo(UserData.Stat(bufferStat).AsInt);
            return;
        }
        var rise = level > lastValue;
        indicator.AnimateTo(rise ? indicator.MaxValue : indicator.MinValue);
        lastValue = level;
        StartRoutine(EndLevelChange(rise, points, indicator.duration));
    }

    private IEnumerator EndLevelChange(bool rise, int points, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (progressGroup is not { } track || progressIndicator is not { } indicator) yield break;
        var range = track.GetRange(lastValue);
        indicator.Value = rise ? range.min : range.max;
        SetRange(indicator, range, points);
        SetTargetText(lastValue.ToString(CultureInfo.InvariantCulture));
        UpdateLines();
        if (useBuffer) SetRange(bufferProgressIndicator!, range, UserData.Stat(bufferStat).AsInt);
    }

    /// <summary>One tick line per linked milestone of the level after the first, evenly along the container; the cursor at the next one.</summary>
    public void UpdateLines()
    {
        if (lineContainer is null || progressGroup is not { } track) return;
        var value = UserData.Stat(useBuffer ? bufferStat : track.progressId).AsInt;
        var lines = new List<RectLayout>();
        for (var i = 0; i < lineContainer.SceneObject.ChildCount; i++)
            if (lineContainer.SceneObject.GetChild(i).Transform is RectLayout line)
            {
                line.SceneObject.SetActive(false);
                lines.Add(line);
            }
        var milestones = track.FindLinkedProgresses(lastValue) ?? new List<ProgressDetail>();
        var next = milestones.FindIndex(p => p.requireValue > value);
        var vertical = targetImage?.image?.FillMethod == FillMethod.Vertical;
        var area = lineContainer.Rect;
        var n = milestones.Count;
        for (var i = 1; i < n && lines.Count > 0; i++)
        {
            if (i >= lines.Count) lines.Add(SceneObject.Instantiate(lines[0].SceneObject, lineContainer.SceneObject).UseTransform<RectLayout>());
            var line = lines[i];
            line.SceneObject.SetActive(true);
            line.AnchoredPosition = vertical ? new Vector2(0, area.yMin + area.height * i / n) : new Vector2(area.xMin + area.width * i / n, 0);
            if (i == next && cursor is not null) cursor.AnchoredPosition = line.AnchoredPosition;
        }
        if (next < 0 && cursor is not null) cursor.AnchoredPosition = vertical ? new Vector2(0, area.yMax) : new Vector2(area.xMax, 0);
    }

    /// <summary>Shows the reward of the next milestone; the view keeps what it shows when there is none.</summary>
    public void UpdateReward()
    {
        if (rewards is null || progressGroup is not { } track) return;
        ProgressDetail? next;
        if (track.type == StatProgressType.Active)
        {
            var value = UserData.Stat(track.statId).AsInt;
            next = track.progresses.Find(p => p.requireValue > value);
        }
        else
        {
            var milestones = track.linkedProgress ? track.FindLinkedProgresses(lastValue) ?? new List<ProgressDetail>() : track.progresses;
            if (track.accumulatable)
            {
                var points = UserData.Stat(useBuffer ? bufferStat : track.progressId).AsInt;
                next = milestones.Find(p => p.requireValue > points);
            }
            else
            {
                var level = UserData.Stat(track.statId).AsInt;
                next = milestones.Find(p => p.statValue > level);
            }
        }
        if (next is not null) rewards.SetData(next.reward);
    }

    public void SetTargetText(string text)
    {
        if (target is null) return;
        target.Text = Localized(prefix) + text + Localized(suffix);
    }

    public static void SetRange(ProgressIndicator indicator, Range range, float value)
    {
        indicator.MaxValue = range.max;
        indicator.MinValue = range.min;
        indicator.AnimateTo(value);
    }

    private static string Localized(string text) => string.IsNullOrEmpty(text) ? "" : text.ToLocalized(true);

    private static string Scope(int id) => id.ToString(CultureInfo.InvariantCulture);
}
