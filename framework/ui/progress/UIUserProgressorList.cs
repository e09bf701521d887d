using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>A milestone's required value and its cell's length; kept for road layouts, filled by nothing here.</summary>
public record struct UICachedProgressInfo(int requireValue, float size);

/// <summary>The parameters of a progress road's list: its row template (a <see cref="ProgressDetailViewHolder"/> whose root has a child named "Container"), spacing and direction.</summary>
public class UserProgressorParams : RecycledListParams { }

/// <summary>
/// The progress road of one stat as a recycled list: one milestone cell per item, one continuous fill bar whose end
/// sits at the player's value between the cells in view, a cursor there, the value's label, and a focus button shown
/// while that value is scrolled out of view. The track is set up at the first enabling; the value is read again at
/// every scroll and enabling. Hooks: Awake hides the scene's cell template and the focus button; Start fills the list
/// and focuses the current milestone; every later enabling redraws the cells and the fill and focuses again.
/// </summary>
public class UIUserProgressorList : RecycledListBase<UserProgressorParams, ProgressDetailViewHolder>
{
    public UserStatId stat = new();
    public Label? currentValueText;
    /// <summary>The default milestone cell; a milestone's custom template replaces it.</summary>
    public UIStatProgress? statProgress;
    public Image? fillBar;
    public RectLayout? cursor;
    public KitButton? focusButton;
    /// <summary>The point of the focused item brought to the middle of the view, as a share of its length.</summary>
    public float focusInset = 0.5f;
    public ProgressDetailViewHolder? minView;
    public ProgressDetailViewHolder? maxView;

    private readonly ProgressRoad _road;
    private readonly Dictionary<int, float> _sizes = new();
    private bool _initialized;
    private bool _relayout;

    public UIUserProgressorList() => _road = new ProgressRoad(this);

    public StatProgressGroup? group => _road.group;
    public StatProgressGroupDetail? groupDetail => _road.groupDetail;
    public IReadOnlyList<ProgressDetail> progresses => _road.progresses;
    public IReadOnlyList<UIStatProgress> visibleItems => _road.visible;
    public int currentValue => _road.currentValue;
    public float minHalfStepToNext => _road.minHalfStepToNext;
    public float maxHalfStepToNext => _road.maxHalfStepToNext;
    /// <summary>The algorithm and state the two road kinds share.</summary>
    public ProgressRoad Road => _road;

    protected override void Awake()
    {
        if (statProgress?.SceneObject.Parent is not null) statProgress.SceneObject.SetActive(false);
        if (focusButton is not null)
        {
            focusButton.SceneObject.SetActive(false);
            focusButton.OnClick.AddListener(() => FocusCurrent(0.5f));
        }
    }

    protected override void OnEnable()
    {
        if (!UpdateProgresses() || !_initialized) return;
        _road.currentValue = _road.ReadValue();
        CollectVisible();
        UpdateFillBar();
        foreach (var holder in VisibleHolders) holder.UIProgressNode?.UpdateUI();
        FocusCurrent(0);
    }

    protected override void Start()
    {
        if (!UpdateProgresses()) return;
        Parameters.template ??= DefaultRow();
        // The list is made here, once the parameters are set.
        List.PositionChanged += OnScrollPositionChanged;
        ResetToCount(_road.progresses.Count);
        _initialized = true;
        FocusCurrent(0);
    }

    protected override void LateUpdate()
    {
        if (!_relayout) return;
        _relayout = false;
        List.Relayout();
    }

    protected override void OnDestroy()
    {
        if (_initialized) List.PositionChanged -= OnScrollPositionChanged;
    }

    /// <summary>Sets the track up once; false when the road cannot show it (it has turned itself off).</summary>
    public bool UpdateProgresses() => _road.SetUp(stat, fillBar);

    public void UpdateFillBar() => _road.UpdateFillBar(fillBar, cursor, currentValueText);

    public Vector2 UpdateLocalPosition(UIStatProgress cell, UIStatProgress? nextCell, float delta) =>
        fillBar is null ? Vector2.Zero : _road.UpdateLocalPosition(cell, nextCell, delta, fillBar);

    public float GetFillPos(float x, float y) => fillBar is null ? 0 : ProgressRoad.GetFillPos(fillBar, x, y);

    /// <summary>Scrolls the last milestone the player reached (else the first) to the middle of the view.</summary>
    public void FocusCurrent(float duration)
    {
        if (!_initialized || _road.progresses.Count == 0) return;
        var index = _road.FocusIndex();
        ScrollTo(index, ProgressRoad.FocusInsetOf(List, index, focusInset), duration);
    }

    /// <summary>The template of a milestone's cell: its own when it names one, else <see cref="statProgress"/>.</summary>
    public UIStatProgress? TemplateOf(ProgressDetail milestone) => ProgressRoad.CustomTemplate(milestone) ?? statProgress;

    protected override float ItemSize(int index)
    {
        if (_sizes.TryGetValue(index, out var size)) return size;
        if (index < _road.progresses.Count && TemplateOf(_road.progresses[index]) is { } template) return Along(template.Rect.Size);
        return Parameters.itemSize;
    }

    protected override void OnHolderCreated(ProgressDetailViewHolder holder)
    {
        holder.scroller = this;
        holder.CollectViews();
    }

    protected override void UpdateHolder(ProgressDetailViewHolder holder, int index)
    {
        if (group is not { } state || index >= _road.progresses.Count) return;
        holder.scroller = this;
        holder.SetData(state, _road.progresses[index]);
        if (!holder.RequestUpdateSize) return;
        holder.RequestUpdateSize = false;
        // Only a cell whose length differs from the item's asks the list for another layout.
        var length = Along(holder.SizeDelta);
        if (Math.Abs(length - ItemSize(index)) < 0.01f) return;
        _sizes[index] = length;
        _relayout = true;
    }

    private float Along(Vector2 size) => Parameters.axis == ListAxis.Vertical ? size.Y : size.X;

    private void OnScrollPositionChanged(float position)
    {
        if (fillBar is null || !_road.IsSetUp || !IsActiveAndEnabled) return;
        _road.currentValue = _road.ReadValue();
        CollectVisible();
        cursor?.SceneObject.SetActive(false);
        _road.OutOfViewTest(fillBar, focusButton, cursor, currentValueText);
    }

    // The cells of the holders in view, and the holders that set the bounds.
    private void CollectVisible()
    {
        var visible = _road.visible;
        visible.Clear();
        var list = List;
        for (var k = 0; k < list.AliveCount; k++)
            if (ProgressRoad.InView(list, list.AliveIndex(k)) && list.AliveRow(k).GetComponent<ProgressDetailViewHolder>()?.UIProgressNode is { } cell)
                visible.Add(cell);
        _road.FindBounds();
        minView = _road.minIndex < 0 ? null : HolderOf(visible[_road.minIndex]);
        maxView = _road.maxIndex < 0 ? null : HolderOf(visible[_road.maxIndex]);
    }

    private static ProgressDetailViewHolder? HolderOf(UIStatProgress cell) => cell.GetComponentInParent<ProgressDetailViewHolder>(includeInactive: true);

    private static SceneObject DefaultRow()
    {
        var row = SceneObject.CreateTemplate("Progress Row");
        row.UseTransform<RectLayout>();
        row.AddComponent<ProgressDetailViewHolder>();
        RectLayout.Create(ProgressDetailViewHolder.ContainerName, row).Stretch();
        return row;
    }
}

/// <summary>
/// One row of a progress road's list. Its cells live under its child named "Container": at most one copy of each
/// custom template and one of the list's default cell, one of them shown at a time. A milestone's show animation
/// plays the first time any list of the game shows it.
/// </summary>
public class ProgressDetailViewHolder : Component
{
    public const string ContainerName = "Container";

    public UIUserProgressorList? scroller;
    public ProgressDetail? ProgressDetail;
    public UIStatProgress? UIProgressNode;
    public SceneObject? Container;
    public bool RequestUpdateSize;
    public Vector2 SizeDelta;
    public UIStatProgress? defaultNode;
    /// <summary>The copies of custom templates, by template.</summary>
    public Dictionary<SceneObject, UIStatProgress> progressNodes = new(ReferenceEqualityComparer.Instance);

    // The milestones whose show animation has played, for every list of the game.
    private sealed class Shown { public readonly HashSet<int> Ids = new(); }

    public static HashSet<int> animateds => GameServices.Current.GetOrAdd(static _ => new Shown()).Ids;

    public void CollectViews() => Container = SceneObject.Find(ContainerName) ?? SceneObject;

    public void SetData(StatProgressGroup group, ProgressDetail milestone)
    {
        if (scroller is null) return;
        if (Container is null) CollectViews();
        if (NodeFor(milestone) is not { } node) return;
        if (UIProgressNode is { } shown && shown != node && shown.IsAlive) shown.SceneObject.SetActive(false);
        ProgressDetail = milestone;
        UIProgressNode = node;
        node.SceneObject.SetActive(true);
        node.SetData(group, milestone);
        if (animateds.Add(milestone.id)) node.PlayShowAnimation();
        RequestUpdateSize = true;
        SizeDelta = node.Rect.Size;
    }

    private UIStatProgress? NodeFor(ProgressDetail milestone)
    {
        if (ProgressRoad.CustomTemplate(milestone) is { } custom)
        {
            if (progressNodes.TryGetValue(custom.SceneObject, out var copy) && !copy.IsDying) return copy;
            copy = SceneObject.Instantiate(custom, Container);
            _ = copy.Rect;
            progressNodes[custom.SceneObject] = copy;
            return copy;
        }
        if (defaultNode is { IsDying: false }) return defaultNode;
        if (scroller?.statProgress is not { } template) return null;
        return defaultNode = SceneObject.Instantiate(template, Container);
    }
}
