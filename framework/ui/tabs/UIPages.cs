/*
 * Moves between tab panels laid out as neighbouring pages, by tab selection or by horizontal drag.
 * Both ways gather the current page and its neighbour in visibleTabContents, then SmoothChangePage
 * selects the target and tweens all gathered pages by one shift; EndSlide later hides all but the
 * selected one. While smoothMoving is set, FocusTab does nothing and a drag that begins is skipped
 * to its end. Every tween and delayed call is tied to this object, so ShowNow and OnDestroy can
 * cancel them together.
 */
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// A tab bar whose panels are pages side by side: a horizontal drag moves them with damping, a release far enough from
/// the press changes the page, and drags the pages cannot use go to the scroll view around them. Slides and snap-backs
/// run on real time, so a paused game cannot leave a page off centre.
/// </summary>
public class UIPages : UITab, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Fraction of the page width the pointer must travel from the press to change page: 0.2 on a
    /// 400-wide page is 80 units.
    /// </summary>
    public float dragThreshold = 0.2f;
    /// <summary>
    /// Share of the pointer's movement that is lost: 0 makes pages follow it fully, 1 holds them
    /// still.
    /// </summary>
    public float dragDamp = 0.5f;
    public bool dragEnabled = true;
    public bool playAnimation = true;
    public ForwardParentDrag? forwardParentDrag;
    public Vector2 lastPosition;
    public Vector2 rootPosition;
    public float pageSize;
    public bool isOutBound;
    public bool smoothMoving;
    public bool skipDrag;
    public List<UITabContent> visibleTabContents = new();
    public Action<UITabItem> onPageChanged = static _ => { };
    public Action<UITabItem> onPageWillChange = static _ => { };
    public int visiblePage;
    private Vector2 _pressPosition;

    /// <summary>How many pages, from the first, can be reached.</summary>
    public int VisiblePage { get => visiblePage; set => visiblePage = Math.Clamp(value, 0, TabItems.Count); }

    protected override void Start()
    {
        base.Start();
        AfterRefresh();
        forwardParentDrag = new ForwardParentDrag(Transform) { Horizontal = true, Vertical = false };
        // Start and AddTab both reset the limit to all tabs, so a caller that restricts the
        // reachable pages must set it after them.
        visiblePage = TabItems.Count;
    }

    private void AfterRefresh()
    {
        if (CurrTabContent is null || CurrTabItem is null) return;
        CurrTabContent.Rect.AnchoredPosition = Vector2.Zero;
        CurrTabContent.Show(true);
        PlayCursorAnim(CurrTabItem.Rect);
    }

    public override void AddTab(UITabItem item, UITabContent? content)
    {
        base.AddTab(item, content);
        visiblePage = TabItems.Count;
    }

    public override void UpdateListTab()
    {
        base.UpdateListTab();
        AfterRefresh();
    }

    public override void SetFocusTab(UITabItem item)
    {
        if (!playAnimation || CurrTabContent is null)
        {
            base.SetFocusTab(item);
            return;
        }
        if (item is null) throw new NullReferenceException("TabItem is null");
        // Only the selection changes here. The old page stays shown because it still has to slide
        // out; EndSlide hides it.
        if (CurrTabItem is not null) CurrTabItem.Selected = false;
        CurrTabIndex = TabItems.IndexOf(item);
        CurrTabItem = item;
        item.Selected = true;
        CurrTabContent = item.tabContent;
        onTabSelected?.Invoke(item);
    }

    public override void FocusTab(UITabItem item)
    {
        if (smoothMoving || item == CurrTabItem) return;
        if (!playAnimation || CurrTabContent is null)
        {
            SetFocusTab(item);
            onPageChanged?.Invoke(item);
            return;
        }
        var target = TabItems.IndexOf(item);
        if (target < 0) return;
        pageSize = CurrTabContent.Rect.Rect.width;
        visibleTabContents.Clear();
        visibleTabContents.Add(CurrTabContent);
        // A jump over several pages slides one page width: the target is placed beside the current page.
        UpdateVisibility(CurrTabIndex - target);
        var before = target < CurrTabIndex;
        SmoothChangePage(target - CurrTabIndex, new Vector2(before ? pageSize : -pageSize, 0));
    }

    /// <summary>
    /// Selects a page at once, without a slide, cutting short any slide or drag: for code that reads the page's layout
    /// straight after (a tutorial pointing at one of its rows).
    /// </summary>
    public void ShowNow(UITabItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!playAnimation || CurrTabContent is null)
        {
            FocusTab(item);
            return;
        }
        var index = TabItems.IndexOf(item);
        if (index < 0 || index >= visiblePage) return;
        // A current page that is mid-slide or off centre still needs settling, even when it is the
        // one asked for.
        var interrupted = smoothMoving || visibleTabContents.Count > 1 || CurrTabContent.Rect.AnchoredPosition != Vector2.Zero;
        if (item == CurrTabItem && !interrupted) return;
        // This also cancels the delayed EndSlide, so the steps below must hide the pages, empty
        // the list and clear smoothMoving themselves. skipDrag makes a drag still held ignore its
        // remaining movement; the next OnBeginDrag sets it anew.
        Tweens.Kill(this);
        foreach (var page in visibleTabContents)
            if (page.IsAlive && page != item.tabContent) page.Show(false);
        visibleTabContents.Clear();
        (smoothMoving, skipDrag) = (false, true);
        if (CurrTabContent != item.tabContent) CurrTabContent.Show(false);
        if (item != CurrTabItem) SetFocusTab(item);
        if (item.tabContent is { } content)
        {
            content.Rect.AnchoredPosition = Vector2.Zero;
            content.Show(true);
        }
        PlayCursorAnim(item.Rect);
        onPageChanged?.Invoke(item);
    }

    /// <summary>Shows the page <paramref name="count"/> before the current one (after it when 0 or less) beside it.</summary>
    private void UpdateVisibility(int count)
    {
        if (CurrTabContent is null) return;
        var index = CurrTabIndex - count;
        var width = CurrTabContent.Rect.Rect.width;
        // The neighbour is placed relative to where the current page is now, which may be
        // mid-drag: at 30 with width 400, the previous page goes to -370.
        var current = CurrTabContent.Rect.AnchoredPosition;
        float x;
        if (count > 0)
        {
            if (index < 0) return;
            x = current.X - width;
        }
        else
        {
            if (index >= visiblePage) return;
            x = current.X + width;
        }
        // A page already gathered keeps its position, since it has been moving with the others.
        if (TabItem(index)?.tabContent is not { } page || visibleTabContents.Contains(page)) return;
        page.Rect.AnchoredPosition = new Vector2(x, current.Y);
        page.Show(true);
        visibleTabContents.Add(page);
    }

    private void SmoothChangePage(int step, Vector2 shift)
    {
        var target = CurrTabIndex + step;
        // Out of range, it returns with smoothMoving untouched; OnEndDrag reads that flag to know
        // whether it must snap back.
        if (target < 0 || target >= visiblePage) return;
        smoothMoving = true;
        // Event order: onTabSelected comes from this call, onPageWillChange once the tweens are
        // set up, and onPageChanged only after scrollDuration.
        SetFocusTab(TabItems[target]);
        Slide(shift);
        onPageWillChange?.Invoke(TabItems[target]);
        PlayCursorAnim(TabItems[target].Rect);
        Tweens.DelayedCall(scrollDuration, () =>
        {
            EndSlide();
            if (CurrTabItem is not null) onPageChanged?.Invoke(CurrTabItem);
        }, unscaled: true).SetTarget(this);
    }

    private void Slide(Vector2 shift)
    {
        foreach (var page in visibleTabContents)
        {
            var rect = page.Rect;
            // The end is fixed before the tween starts, and each page's closures hold their own
            // rect.
            var end = rect.AnchoredPosition + shift;
            Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, scrollDuration).SetUnscaled().SetTarget(this);
        }
    }

    private void EndSlide()
    {
        // The selection decides what stays: after a page change that is the new page, after a
        // snap-back the old one. Pages destroyed during the slide are passed over.
        foreach (var page in visibleTabContents)
            if (page.IsAlive) page.Show(page == CurrTabItem?.tabContent);
        visibleTabContents.Clear();
        smoothMoving = false;
    }

    private ForwardParentDrag Forward => forwardParentDrag ??= new ForwardParentDrag(Transform) { Horizontal = true, Vertical = false };

    /// <summary>The pointer in the pages' own units.</summary>
    private Vector2 Local(Vector2 screen)
    {
        var space = CurrTabContent?.Rect.ParentRect ?? SceneObject.UseTransform<RectLayout>();
        // A point that cannot be converted is used in screen units as it is.
        return space.ScreenToLocal(screen, out var local) ? local : screen;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Forward.OnInitializePotentialDrag(eventData);

    public void OnBeginDrag(PointerEventData eventData)
    {
        Forward.OnBeginDrag(eventData);
        if (Forward.RouteToParent || !dragEnabled || CurrTabContent is null) return;
        isOutBound = false;
        rootPosition = CurrTabContent.Rect.AnchoredPosition;
        pageSize = CurrTabContent.Rect.Rect.width;
        visibleTabContents.Clear();
        visibleTabContents.Add(CurrTabContent);
        // Starting from the press, not the current pointer, makes the first OnDrag include the
        // movement made before the drag was recognised.
        lastPosition = _pressPosition = Local(eventData.PressPosition);
        // Decided once per gesture: a drag begun during a slide stays ignored even if the slide
        // ends before the release.
        skipDrag = smoothMoving;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Forward.RouteToParent)
        {
            Forward.OnDrag(eventData);
            return;
        }
        if (!dragEnabled || skipDrag || CurrTabContent is null) return;
        isOutBound = false;
        var pointer = Local(eventData.Position);
        var delta = pointer.X - lastPosition.X;
        lastPosition = pointer;
        // How far the page is from where the drag found it; positive is to the right.
        var d = CurrTabContent.Rect.AnchoredPosition.X - rootPosition.X;
        // Pulling outwards at the first or last reachable page hands over only once the page is at
        // rest or beyond it on that side. On the first page at d = -20, a move right still brings
        // the page back.
        if ((delta > 0 && d >= 0 && CurrTabIndex == 0) || (delta < 0 && d <= 0 && CurrTabIndex + 1 == visiblePage))
        {
            // The rest of the gesture belongs to the scroll view around the pages.
            isOutBound = true;
            Forward.RouteToParent = true;
            // The parent was given no begin when the drag started, so it gets one now, before the
            // OnDrag calls that follow.
            Forward.ParentBeginDragHandler?.OnBeginDrag(eventData);
            return;
        }
        UpdateVisibility(delta >= 0 ? 1 : -1);
        var m = (1 - dragDamp) * delta;
        // Off its rest position, a step is never longer than the distance to it, so moving back
        // stops exactly there instead of crossing: at d = 4, a damped step of -10 becomes -4.
        // Outward steps are capped alike, +10 becoming +4.
        if (d != 0 && MathF.Abs(m) > MathF.Abs(d)) m = m > 0 ? MathF.Abs(d) : -MathF.Abs(d);
        foreach (var page in visibleTabContents)
            page.Rect.AnchoredPosition += new Vector2(m, 0);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Forward.RouteToParent)
        {
            Forward.OnEndDrag(eventData);
            return;
        }
        if (!dragEnabled || skipDrag || isOutBound || CurrTabContent is null) return;
        var offset = CurrTabContent.Rect.AnchoredPosition - rootPosition;
        var release = Local(eventData.Position);
        // The undamped pointer distance is what counts, not how far the page moved. The small
        // tolerance lets a release right at the threshold pass despite rounding, and the width
        // check avoids dividing by zero.
        if (pageSize > 0 && MathF.Abs(_pressPosition.X - release.X) / pageSize >= dragThreshold - 1e-5f)
        {
            var s = offset.X >= 0 ? 1 : -1;
            // The shift covers only what the drag left over. With width 400 and offset -60, s is
            // -1, the step is +1 and the shift is -340: the current page ends at -400 and the next
            // goes from 340 to 0.
            SmoothChangePage(-s, new Vector2(s * pageSize, 0) - offset);
            if (smoothMoving) return;
        }
        // Snap back.
        smoothMoving = true;
        Slide(-offset);
        // The selection has not changed, so this ends with EndSlide alone and raises no
        // onPageChanged.
        Tweens.DelayedCall(scrollDuration, EndSlide, unscaled: true).SetTarget(this);
    }

    /// <summary>
    /// Without this, a pending slide or its delayed callback could still run on a destroyed tab
    /// bar.
    /// </summary>
    protected override void OnDestroy() => Tweens.Kill(this);
}
