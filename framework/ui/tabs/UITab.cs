using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>One content panel of a tab bar.</summary>
public class UITabContent : Component
{
    private RectLayout? _rect;

    public RectLayout Rect => _rect ??= SceneObject.UseTransform<RectLayout>();

    public void Show(bool show) => SceneObject.SetActive(show);
}

/// <summary>A tab button tied to one panel; while selected its button is not interactable.</summary>
public class UITabItem : Component
{
    public KitButton? button;
    public UITabContent? tabContent;
    public ProgressIndicator? progressIndicator;
    public UISwitcher? switcher;
    private RectLayout? _rect;
    public Action<UITabItem>? onClick;
    public bool selected;
    private bool _listening;

    /// <summary>The name of the panel's object; "" without a panel.</summary>
    public new string Name => tabContent?.SceneObject.Name ?? "";
    public RectLayout Rect => _rect ??= SceneObject.UseTransform<RectLayout>();

    public bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            if (button is not null) button.Interactable = !value;
            if (switcher is not null) switcher.On = value;
            if (progressIndicator is not null) progressIndicator.Value = value ? 1 : 0;
            OnSelectionChanged(value);
        }
    }

    protected override void Start()
    {
        if (_listening || button is null) return;
        _listening = true;
        button.OnClick.AddListener(OnClick);
    }

    public virtual void OnClick() => onClick?.Invoke(this);

    public void InvokeClick() => OnClick();

    protected virtual void OnSelectionChanged(bool selected) { }
}

/// <summary>
/// A tab bar: tab items under <see cref="labelContainer"/>, each showing its panel; selecting one hides the previous
/// panel, shows its own and slides the highlight <see cref="cursor"/> to it. The tab at <see cref="defaultIndex"/> is
/// selected at start unless something focused a tab before.
/// </summary>
public class UITab : Component
{
    public int defaultIndex;
    public SceneObject? labelContainer;
    public SceneObject? contentContainer;
    public RectLayout? cursor;
    public float scrollDuration = 0.5f;
    public RectLayout? cursorTarget;
    public float cursorAnimDt;
    public bool cursorTargetUpdate;
    public Vector2 cursorSize;
    public Vector2 cursorPosition;
    public Action<UITabItem> onTabSelected = static _ => { };
    protected List<UITabItem>? _tabItems;
    // Items whose click already focuses them, so a refresh adds no second handler.
    private readonly HashSet<UITabItem> _hooked = new(ReferenceEqualityComparer.Instance);

    public UITabContent? CurrTabContent { get; protected set; }
    public UITabItem? CurrTabItem { get; protected set; }
    public int CurrTabIndex { get; protected set; } = -1;

    public List<UITabItem> TabItems
    {
        get
        {
            if (_tabItems is { Count: > 0 }) return _tabItems;
            _tabItems = (labelContainer ?? SceneObject).GetComponentsInChildren<UITabItem>();
            return _tabItems;
        }
    }

    public UITabItem? TabItem(string name) => TabItems.Find(t => t.Name == name);
    public UITabItem? TabItem(int index) => index >= 0 && index < TabItems.Count ? TabItems[index] : null;

    protected override void Awake()
    {
        foreach (var item in TabItems) Prepare(item);
    }

    protected override void Start()
    {
        if (CurrTabContent is not null || CurrTabItem is not null) return;
        if (TabItem(defaultIndex) is not { } item)
        {
            Log.Error($"UITab - {SceneObject.Name} has no tab at its default index {defaultIndex} of {TabItems.Count}; nothing is selected");
            return;
        }
        SetFocusTab(item);
    }

    protected override void Update()
    {
        if (cursor is null || cursorTarget is null) return;
        if (cursorTargetUpdate)
        {
            cursorAnimDt += Time.DeltaTime;
            if (cursorAnimDt >= scrollDuration) cursorTargetUpdate = false;
            var t = scrollDuration > 0 ? Math.Clamp(cursorAnimDt / scrollDuration, 0, 1) : 1;
            cursor.SizeDelta = Vector2.Lerp(cursorSize, cursorTarget.Rect.size, t);
            cursor.Position = Vector2.Lerp(cursorPosition, cursorTarget.Position, t);
        }
        else
        {
            cursor.SizeDelta = cursorTarget.Rect.size;
            cursor.Position = cursorTarget.Position;
        }
    }

    protected void PlayCursorAnim(RectLayout target)
    {
        if (cursor is null) return;
        cursorTarget = target;
        cursorAnimDt = 0;
        cursorTargetUpdate = true;
        cursorSize = cursor.Rect.size;
        cursorPosition = cursor.Position;
    }

    /// <summary>Deselects the item, makes its click focus it (once) and hides its panel unless it is the current one.</summary>
    private void Prepare(UITabItem item)
    {
        item.Selected = false;
        if (_hooked.Add(item)) item.onClick += FocusTab;
        if (item.tabContent is null) return;
        if (item.tabContent == CurrTabContent) item.Selected = true;
        else item.tabContent.Show(false);
    }

    public virtual void AddTab(UITabItem item, UITabContent? content)
    {
        item.tabContent = content;
        item.Selected = false;
        if (_hooked.Add(item)) item.onClick += FocusTab;
        content?.Show(false);
        TabItems.Add(item);
    }

    /// <summary>Gathers the tab items again.</summary>
    public virtual void UpdateListTab()
    {
        _tabItems?.Clear();
        foreach (var item in TabItems) Prepare(item);
    }

    public virtual void FocusTab(UITabItem item) => SetFocusTab(item);

    public void FocusTab(int index)
    {
        if (TabItem(index) is { } item) FocusTab(item);
    }

    /// <summary>Focuses the tab whose panel has this name; an unknown name is logged and changes nothing.</summary>
    public void FocusTab(string name)
    {
        if (TabItem(name) is { } item) FocusTab(item);
        else Log.Error($"UITab - {SceneObject.Name} has no tab named '{name}'");
    }

    public virtual void SetFocusTab(UITabItem item)
    {
        if (item is null) throw new NullReferenceException("TabItem is null");
        if (item == CurrTabItem) return;
        if (CurrTabItem is not null) CurrTabItem.Selected = false;
        CurrTabContent?.Show(false);
        CurrTabIndex = TabItems.IndexOf(item);
        CurrTabItem = item;
        item.Selected = true;
        CurrTabContent = item.tabContent;
        CurrTabContent?.Show(true);
        onTabSelected?.Invoke(item);
        PlayCursorAnim(item.Rect);
    }
}
