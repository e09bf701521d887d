using System.Collections;
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// The progress road of one stat on a <see cref="RecycledScroller"/> (on this object unless <see cref="scroller"/>
/// names one), which this road feeds as its data source: the same cells, fill bar, cursor, value label and focus
/// button as <see cref="UIUserProgressorList"/>. The track and the value are read at start and at each enabling;
/// after cells come or go the fill is redrawn one frame later, scrolling being ignored until then. A milestone's show
/// animation plays the first time this road shows it. Hooks: Awake hides the focus button; Start feeds the scroller
/// and focuses; OnEnable and OnDisable join and leave the scrolling.
/// </summary>
public class UIUserProgressorScroller : Component, IRecycledScrollerSource
{
    public UserStatId stat = new();
    public Label? currentValueText;
    public UIStatProgress? defaultTemplate;
    public Image? fillBar;
    public RectLayout? cursor;
    public KitButton? focusButton;
    public RecycledScroller? scroller;
    public UIStatProgress? minView;
    public UIStatProgress? maxView;
    /// <summary>A fill update waits for the next frame.</summary>
    public bool willUpdateFillBar;
    /// <summary>The milestones whose show animation this road has played.</summary>
    public HashSet<int> animateds = new();

    private readonly ProgressRoad _road;
    private RecycledScroller? _kit;

    public UIUserProgressorScroller() => _road = new ProgressRoad(this);

    public StatProgressGroup? group => _road.group;
    public StatProgressGroupDetail? groupDetail => _road.groupDetail;
    public IReadOnlyList<ProgressDetail> progresses => _road.progresses;
    public IReadOnlyList<UIStatProgress> visibleViews => _road.visible;
    public int currentValue => _road.currentValue;
    public float minValue => _road.minBound;
    public float maxValue => _road.maxBound;
    public float minHalfStepToNext => _road.minHalfStepToNext;
    public float maxHalfStepToNext => _road.maxHalfStepToNext;
    public ProgressRoad Road => _road;

    private RecycledScroller? Kit => _kit ??= scroller ?? GetComponent<RecycledScroller>();

    protected override void Awake()
    {
        if (focusButton is null) return;
        focusButton.SceneObject.SetActive(false);
        focusButton.OnClick.AddListener(() => FocusCurrent(0.5f));
    }

    protected override void OnEnable()
    {
        if (Kit is not { } kit) return;
        kit.List.PositionChanged += OnScroll;
        if (!_road.IsSetUp) return;
        _road.currentValue = _road.ReadValue();
        CollectVisible();
        UpdateFillBar();
        foreach (var cell in _road.visible) cell.UpdateUI();
        FocusCurrent(0);
    }

    protected override void OnDisable()
    {
        if (_kit is not null) _kit.List.PositionChanged -= OnScroll;
    }

    protected override void Start()
    {
        if (Kit is not { } kit)
        {
            Log.Warning($"{nameof(UIUserProgressorScroller)} on {SceneObject.Name} - no recycled scroller; the road turns itself off");
            Enabled = false;
            return;
        }
        if (!UpdateProgresses()) return;
        _road.currentValue = _road.ReadValue();
        kit.CellVisibilityChanged += OnCellViewVisibilityChanged;
        kit.Source = this;
        kit.ScrollFactor = 0;
        FocusCurrent(0);
    }

    protected override void OnDestroy()
    {
        if (_kit is not null) _kit.CellVisibilityChanged -= OnCellViewVisibilityChanged;
    }

    public bool UpdateProgresses() => _road.SetUp(stat, fillBar);

    public void UpdateFillBar() => _road.UpdateFillBar(fillBar, cursor, currentValueText);

    public Vector2 UpdateLocalPosition(UIStatProgress cell, UIStatProgress? nextCell, float delta) =>
        fillBar is null ? Vector2.Zero : _road.UpdateLocalPosition(cell, nextCell, delta, fillBar);

    public float GetFillPos(float x, float y) => fillBar is null ? 0 : ProgressRoad.GetFillPos(fillBar, x, y);

    public void FocusCurrent(float duration)
    {
        if (Kit is not { } kit || !_road.IsSetUp || _road.progresses.Count == 0) return;
        var index = _road.FocusIndex();
        kit.ScrollTo(index, ProgressRoad.FocusInsetOf(kit.List, index, 0.5f), duration);
    }

    // ---- the data source

    public int Count => _road.progresses.Count;

    public float SizeOf(int index)
    {
        var size = TemplateAt(index)?.Rect.Size ?? Vector2.Zero;
        return Kit?.axis == ListAxis.Horizontal ? size.X : size.Y;
    }

    public SceneObject TemplateOf(int index) =>
        TemplateAt(index)?.SceneObject ?? throw new InvalidOperationException($"{nameof(UIUserProgressorScroller)} on {SceneObject.Name} has no cell template");

    public void Fill(int index, SceneObject cell)
    {
        cell.SetActive(true);
        if (group is { } state && cell.GetComponent<UIStatProgress>() is { } view) view.SetData(state, _road.progresses[index]);
    }

    private UIStatProgress? TemplateAt(int index) =>
        index < _road.progresses.Count ? ProgressRoad.CustomTemplate(_road.progresses[index]) ?? defaultTemplate : defaultTemplate;

    // ---- cells and scrolling

    private void OnCellViewVisibilityChanged(int index, SceneObject cell, bool visible)
    {
        if (!willUpdateFillBar && IsActiveAndEnabled)
        {
            willUpdateFillBar = true;
            StartRoutine(UpdateFillBarNextFrame());
        }
        if (visible && cell.GetComponent<UIStatProgress>() is { Detail: { } milestone } view && animateds.Add(milestone.id)) view.PlayShowAnimation();
    }

    private IEnumerator UpdateFillBarNextFrame()
    {
        yield return null;
        willUpdateFillBar = false;
        OnScroll(Kit?.List.Position ?? 0);
    }

    private void OnScroll(float position)
    {
        if (fillBar is null || willUpdateFillBar || !_road.IsSetUp) return;
        CollectVisible();
        _road.OutOfViewTest(fillBar, focusButton, cursor, currentValueText);
    }

    private void CollectVisible()
    {
        var visible = _road.visible;
        visible.Clear();
        if (Kit is not { } kit) return;
        var list = kit.List;
        for (var k = 0; k < list.AliveCount; k++)
            if (ProgressRoad.InView(list, list.AliveIndex(k)) && list.AliveRow(k).GetComponent<UIStatProgress>() is { } cell)
                visible.Add(cell);
        _road.FindBounds();
        if (_road.minIndex >= 0) minView = visible[_road.minIndex];
        if (_road.maxIndex >= 0) maxView = visible[_road.maxIndex];
    }
}
