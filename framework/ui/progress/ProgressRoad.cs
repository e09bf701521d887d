using System.Globalization;
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// What the two progress roads share: the track they show, its milestones in road order, the bounds of the cells in
/// view, the out-of-view test and the exact fill, whose end sits at the player's value between the cells in view.
/// A milestone's value sits at its cell's centre and runs linearly over the second half of its cell and the first
/// half of the next one.
/// </summary>
public sealed class ProgressRoad
{
    private readonly Component _owner;
    private readonly Dictionary<ProgressDetail, float> _stepToNext = new(ReferenceEqualityComparer.Instance);

    public StatProgressGroup? group;
    public StatProgressGroupDetail? groupDetail;
    /// <summary>The track's milestones by required value: a copy, the definition's list keeps its authored order.</summary>
    public List<ProgressDetail> progresses = new();
    public int currentValue;
    /// <summary>The cells in view, in road order.</summary>
    public readonly List<UIStatProgress> visible = new();
    public float minBound = int.MaxValue;
    public float maxBound;
    public float minHalfStepToNext;
    public float maxHalfStepToNext;
    /// <summary>Indices in <see cref="visible"/> of the cells giving the bounds; -1 with none in view.</summary>
    public int minIndex = -1, maxIndex = -1;

    public ProgressRoad(Component owner) => _owner = owner;

    public bool IsSetUp => groupDetail is not null;

    /// <summary>
    /// Finds the track of <paramref name="stat"/> (or the track it links to) and the player's state on it, once. A road
    /// that cannot show it (no stat, no track, no record, a fill bar it cannot follow) says why and turns itself off.
    /// </summary>
    public bool SetUp(int stat, Image? fillBar)
    {
        if (IsSetUp) return true;
        if (stat == -1) return Off("Stat == -1");
        if (StatProgressAsset.Ins?.FindGroup(stat) is not { } track)
            return Off("stat " + stat.ToString(CultureInfo.InvariantCulture) + " has no progress track");
        track = track.LinkedGroup ?? track;
        if (fillBar is not null && fillBar.FillMethod is not (FillMethod.Horizontal or FillMethod.Vertical))
            return Off(string.Format(CultureInfo.InvariantCulture, "Fill Method {0} is not supported!!", fillBar.FillMethod));
        if (UserProgress.Ins?.FindGroup(track.id) is not { } state)
            return Off("no player record of progress track " + track.id.ToString(CultureInfo.InvariantCulture));
        // The core handler's step lookups read the definition's order, so the road sorts a copy.
        progresses = track.progresses.OrderBy(p => p.requireValue).ToList();
        for (var i = 0; i < progresses.Count; i++)
            _stepToNext[progresses[i]] = i + 1 < progresses.Count ? progresses[i + 1].requireValue - progresses[i].requireValue : 0;
        (groupDetail, group) = (track, state);
        return true;
    }

    private bool Off(string why)
    {
        Log.Warning($"{_owner.GetType().Name} on {_owner.SceneObject.Name} - {why}; the road turns itself off");
        _owner.Enabled = false;
        return false;
    }

    /// <summary>The next milestone's required value minus this one's, in road order; 0 for the last.</summary>
    public float StepToNext(ProgressDetail? milestone) => milestone is not null && _stepToNext.TryGetValue(milestone, out var step) ? step : 0;

    public bool IsLast(ProgressDetail? milestone) => milestone is not null && progresses.Count > 0 && ReferenceEquals(progresses[^1], milestone);

    public int ReadValue() => groupDetail is null ? 0 : UserData.Stat(groupDetail.statId).AsInt;

    /// <summary>Whether item <paramref name="index"/> of a recycled list overlaps its view.</summary>
    public static bool InView(RecycledList list, int index)
    {
        var start = list.OffsetOf(index);
        var end = list.OffsetOf(index + 1) - list.Spacing;
        var from = list.Position;
        return end > from && start < from + list.ViewSize;
    }

    /// <summary>
    /// The bounds of the cells in <see cref="visible"/>: the smallest required value, and the largest one past which
    /// the value leaves the view, half a step beyond it (the track's last milestone has no such end).
    /// </summary>
    public void FindBounds()
    {
        minIndex = maxIndex = -1;
        if (visible.Count == 0)
        {
            (minBound, maxBound) = (int.MaxValue, 0);
            return;
        }
        visible.Sort(static (a, b) => a.RequireValue.CompareTo(b.RequireValue));
        (minIndex, maxIndex) = (0, visible.Count - 1);
        minBound = visible[0].RequireValue;
        minHalfStepToNext = StepToNext(visible[0].Detail) * 0.5f;
        var last = visible[^1];
        maxBound = IsLast(last.Detail) ? float.PositiveInfinity : last.RequireValue;
        maxHalfStepToNext = StepToNext(last.Detail) * 0.5f;
    }

    /// <summary>
    /// A value scrolled out of view empties or fills the bar and shows the focus button; one in view gets the exact
    /// fill and hides the button.
    /// </summary>
    public void OutOfViewTest(Image? fillBar, KitButton? focusButton, RectLayout? cursor, Label? currentValueText)
    {
        if (fillBar is null) return;
        float? outside = minBound - minHalfStepToNext > currentValue ? 0 : currentValue > maxBound + maxHalfStepToNext ? 1 : null;
        if (outside is { } amount)
        {
            fillBar.FillAmount = amount;
            focusButton?.SceneObject.SetActive(true);
            cursor?.SceneObject.SetActive(false);
            return;
        }
        UpdateFillBar(fillBar, cursor, currentValueText);
        focusButton?.SceneObject.SetActive(false);
    }

    /// <summary>Ends the fill, and puts the cursor, at the player's value among the cells in view.</summary>
    public void UpdateFillBar(Image? fillBar, RectLayout? cursor, Label? currentValueText)
    {
        if (fillBar is null || visible.Count == 0 || !Supported(fillBar)) return;
        visible.Sort(static (a, b) => a.RequireValue.CompareTo(b.RequireValue));
        var anchorIndex = visible.FindLastIndex(c => c.RequireValue <= currentValue);
        if (anchorIndex < 0) anchorIndex = 0;
        var anchor = visible[anchorIndex];
        var next = anchorIndex + 1 < visible.Count ? visible[anchorIndex + 1] : null;
        var offset = UpdateLocalPosition(anchor, next, currentValue - anchor.RequireValue, fillBar);

        // From the cell's centre, not its pivot: the recycling kit pivots the rows it places at their start.
        var screen = anchor.Rect.LocalToScreen(anchor.Rect.Rect.center + offset);
        if (!fillBar.Rect.ScreenToLocal(screen, out var local)) return;
        var pos = GetFillPos(fillBar, local.X, local.Y);
        var length = fillBar.FillMethod == FillMethod.Vertical ? fillBar.Rect.Size.Y : fillBar.Rect.Size.X;
        fillBar.FillAmount = length > 0 ? pos / length : 0;
        if (currentValueText is not null) currentValueText.Text = currentValue.ToString(CultureInfo.InvariantCulture);
        if (cursor is null) return;
        cursor.SceneObject.SetActive(true);
        var at = cursor.AnchoredPosition;
        cursor.AnchoredPosition = fillBar.FillMethod == FillMethod.Vertical ? new Vector2(at.X, local.Y) : new Vector2(local.X, at.Y);
    }

    /// <summary>
    /// Where the value lies from the anchor cell's centre: the part of the step up to its half across the anchor cell,
    /// the rest across the next one; toward the fill's far end.
    /// </summary>
    public Vector2 UpdateLocalPosition(UIStatProgress cell, UIStatProgress? nextCell, float delta, Image fillBar)
    {
        var step = StepToNext(cell.Detail);
        if (step == 0) return Vector2.Zero;
        var vertical = fillBar.FillMethod == FillMethod.Vertical;
        var half = step * 0.5f;
        var a = Math.Min(half, delta);
        var b = Math.Max(delta - half, 0);
        var size = vertical ? cell.Rect.Size.Y : cell.Rect.Size.X;
        var nextSize = nextCell is null ? size : vertical ? nextCell.Rect.Size.Y : nextCell.Rect.Size.X;
        var length = (a * size + b * nextSize) / step;
        if (FromFarEnd(fillBar)) length = -length;
        return vertical ? new Vector2(0, length) : new Vector2(length, 0);
    }

    /// <summary>How far a local point of the fill bar lies from the end its fill starts at.</summary>
    public static float GetFillPos(Image fillBar, float x, float y)
    {
        var rect = fillBar.Rect;
        var (size, pivot, at) = fillBar.FillMethod == FillMethod.Vertical ? (rect.Size.Y, rect.Pivot.Y, y) : (rect.Size.X, rect.Pivot.X, x);
        // From the far end the pivot's distance is the rest of the length, not its share from the near end.
        return FromFarEnd(fillBar) ? size * (1 - pivot) - at : at + size * pivot;
    }

    /// <summary>The last milestone the value reaches, else the first.</summary>
    public int FocusIndex()
    {
        var index = progresses.FindLastIndex(p => p.requireValue <= currentValue);
        return Math.Max(0, index);
    }

    /// <summary>The scroll inset that brings the point at <paramref name="focusInset"/> of an item to the middle of the view.</summary>
    public static float FocusInsetOf(RecycledList list, int index, float focusInset)
    {
        var size = list.OffsetOf(index + 1) - list.OffsetOf(index) - list.Spacing;
        return list.ViewSize * 0.5f - size * focusInset;
    }

    /// <summary>The cell template a milestone names, when there is one.</summary>
    public static UIStatProgress? CustomTemplate(ProgressDetail milestone) =>
        milestone.customTemplate is { Length: > 0 } name ? Templates.Get(name)?.GetComponent<UIStatProgress>() : null;

    private static bool Supported(Image fillBar) => fillBar.FillMethod is FillMethod.Horizontal or FillMethod.Vertical;

    private static bool FromFarEnd(Image fillBar) => fillBar.FillOrigin is FillOrigin.Right or FillOrigin.Top;
}
