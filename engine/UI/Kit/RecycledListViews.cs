namespace tevro.engine;

/// <summary>What a typed recycled list is made of: its row template, the items' size, spacing and direction.</summary>
public class RecycledListParams
{
    public SceneObject? template;
    public float itemSize = 100;
    public float spacing;
    public float padding;
    public ListAxis axis = ListAxis.Vertical;
    public int margin = 1;
}

/// <summary>
/// A recycled list typed by its parameters and its row holder (the component on each row that shows an item).
/// <see cref="ResetToCount"/> shows a number of items; <see cref="UpdateHolder"/> fills a holder for its item,
/// <see cref="OnHolderCreated"/> runs once for every row made. Subclasses may choose a size and a template per item.
/// </summary>
public abstract class RecycledListBase<TParams, THolder> : Component where TParams : RecycledListParams, new() where THolder : Component
{
    private readonly List<THolder> _visible = new();
    private readonly HashSet<SceneObject> _made = new(ReferenceEqualityComparer.Instance);
    private RecycledList? _list;

    public TParams Parameters = new();
    public ScrollView? scrollView;

    public RecycledList List => _list ??= Setup();

    /// <summary>The holders of the alive rows, in item order.</summary>
    public IReadOnlyList<THolder> VisibleHolders
    {
        get
        {
            _visible.Clear();
            var list = List;
            for (var k = 0; k < list.AliveCount; k++)
                if (list.AliveRow(k).GetComponent<THolder>() is { } holder) _visible.Add(holder);
            return _visible;
        }
    }

    public int Count => List.Count;

    public void ResetToCount(int count) => List.SetCount(count);

    /// <summary>Fills every alive holder again, for items whose data changed.</summary>
    public void RefreshVisible()
    {
        var list = List;
        for (var k = 0; k < list.AliveCount; k++) Fill(list.AliveIndex(k), list.AliveRow(k));
    }

    public void ScrollTo(int index, float inset = 0, float seconds = 0) => List.ScrollTo(index, inset, seconds);

    /// <summary>Whether the pointer may drag or wheel the list.</summary>
    public bool DragEnabled
    {
        get => List.Scroll?.DragEnabled ?? false;
        set { if (List.Scroll is { } scroll) scroll.DragEnabled = value; }
    }

    /// <summary>Whether the scroll view moves the list by itself (gliding, springing back, the pointer); code may always scroll it.</summary>
    public bool ScrollEnabled
    {
        get => List.Scroll?.Enabled ?? false;
        set
        {
            if (List.Scroll is not { } scroll) return;
            if (!value) scroll.StopMovement();
            scroll.Enabled = value;
        }
    }

    protected virtual float ItemSize(int index) => Parameters.itemSize;
    protected virtual SceneObject? TemplateFor(int index) => Parameters.template;
    protected virtual void OnHolderCreated(THolder holder) { }
    /// <summary>The holder of a row whose template carries none; none leaves such rows unfilled.</summary>
    protected virtual THolder? CreateHolder(SceneObject row) => null;
    protected abstract void UpdateHolder(THolder holder, int index);

    private RecycledList Setup()
    {
        var list = AddComponent<RecycledList>();
        (list.Axis, list.Spacing, list.PaddingStart, list.PaddingEnd, list.Margin, list.DefaultSize) =
            (Parameters.axis, Parameters.spacing, Parameters.padding, Parameters.padding, Parameters.margin, Parameters.itemSize);
        list.SizeOf = ItemSize;
        list.TemplateOf = i => TemplateFor(i) ?? throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} has no row template");
        list.Bind = Fill;
        list.Scroll = scrollView ?? GetComponent<ScrollView>();
        return list;
    }

    private void Fill(int index, SceneObject row)
    {
        if ((row.GetComponent<THolder>() ?? CreateHolder(row)) is not { } holder) return;
        if (_made.Add(row)) OnHolderCreated(holder);
        UpdateHolder(holder, index);
    }
}

/// <summary>What a <see cref="RecycledScroller"/> shows: how many cells, each one's size and template, and how to fill one.</summary>
public interface IRecycledScrollerSource
{
    int Count { get; }
    float SizeOf(int index);
    SceneObject TemplateOf(int index);
    void Fill(int index, SceneObject cell);
}

/// <summary>
/// A recycled list fed by a data source. <see cref="ReloadData"/> asks the source again and can keep the scroll
/// position as a factor of the scrollable length; <see cref="CellVisibilityChanged"/> reports cells entering and
/// leaving the list.
/// </summary>
public sealed class RecycledScroller : Component
{
    private RecycledList? _list;
    private IRecycledScrollerSource? _source;

    public ListAxis axis = ListAxis.Vertical;
    public float spacing;
    public int margin = 1;
    public ScrollView? scrollView;

    /// <summary>Index, cell and whether it just became visible.</summary>
    public event Action<int, SceneObject, bool>? CellVisibilityChanged;

    public RecycledList List => _list ??= Setup();

    public IRecycledScrollerSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            ReloadData();
        }
    }

    /// <summary>0 at the start, 1 at the end of the scrollable length.</summary>
    public float ScrollFactor
    {
        get => List.MaxPosition > 0 ? List.Position / List.MaxPosition : 0;
        set => List.Position = Math.Clamp(value, 0, 1) * List.MaxPosition;
    }

    /// <summary>Asks the source again; a factor from 0 to 1 scrolls there, a negative one keeps the present position.</summary>
    public void ReloadData(float scrollFactor = -1)
    {
        var keep = scrollFactor < 0 ? ScrollFactor : scrollFactor;
        List.SetCount(_source?.Count ?? 0);
        ScrollFactor = keep;
    }

    public void ScrollTo(int index, float inset = 0, float seconds = 0) => List.ScrollTo(index, inset, seconds);

    private RecycledList Setup()
    {
        var list = AddComponent<RecycledList>();
        (list.Axis, list.Spacing, list.Margin) = (axis, spacing, margin);
        list.SizeOf = i => _source?.SizeOf(i) ?? 0;
        list.TemplateOf = i => _source?.TemplateOf(i) ?? throw new InvalidOperationException($"RecycledScroller on {SceneObject.Name} has no source");
        list.Bind = (i, cell) =>
        {
            _source?.Fill(i, cell);
            CellVisibilityChanged?.Invoke(i, cell, true);
        };
        list.RowHidden = (i, cell) => CellVisibilityChanged?.Invoke(i, cell, false);
        list.Scroll = scrollView ?? GetComponent<ScrollView>();
        return list;
    }
}
