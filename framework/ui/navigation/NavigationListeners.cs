using tevro.engine;

namespace tevro;

/// <summary>What a tab listener clicks: a tab button that can be clicked from code.</summary>
public interface IInvokeClick
{
    void InvokeClick();
}

/// <summary>
/// Base of components that act when their game event is sent, that event named by the listener's prefix and its
/// node's name (see <see cref="ResetListener"/>). Hooks: Awake resolves the event by id; OnEnable starts listening
/// for its name, OnDisable stops, so a listener on an inactive screen never acts.
/// </summary>
public abstract class BaseNavigationListener : Component
{
    public NavigationPathId navigationPathId;

    private RectLayout? rect;
    private string? _listening;

    public GameEvent? GameEvent { get; set; }

    /// <summary>The node's rectangle; none when the node is not on a canvas.</summary>
    public RectLayout? Rect => rect ??= Transform as RectLayout;

    public virtual string PrefixName => "";

    /// <summary>
    /// Authoring: answers to the game event named by the prefix and the node's name, made in the list when missing,
    /// and fills an empty component reference from the node.
    /// </summary>
    public virtual void ResetListener(GameDefinitionAsset asset) =>
        navigationPathId = GameEventAuthoring.FindOrCreate(asset, PrefixName + SceneObject.Name).id;

    protected override void Awake()
    {
        if (navigationPathId > 0) GameEvent = GameDefinitionAsset.Ins?.FindGameEvent(navigationPathId);
    }

    protected override void OnEnable()
    {
        if (GameEvent is not null) RegisterListener();
    }

    protected override void OnDisable()
    {
        if (GameEvent is not null) UnregisterListener();
    }

    protected virtual void RegisterListener()
    {
        if (_listening is not null || GameEvent is null) return;
        _listening = GameEvent.name;
        MessageBus.AddListener<Message>(_listening, OnMessage);
    }

    protected virtual void UnregisterListener()
    {
        if (_listening is null) return;
        MessageBus.RemoveListener<Message>(_listening, OnMessage);
        _listening = null;
    }

    private void OnMessage(Message message)
    {
        if (message.EventName == GameEvent?.name) InvokeEvent(message);
    }

    public abstract void InvokeEvent(Message message);
}

/// <summary>Clicks its tab when "GoToTab" and its node's name is sent.</summary>
public class NavigationTabItem : BaseNavigationListener
{
    public IInvokeClick? tabItem;

    public override string PrefixName => "GoToTab";

    public override void ResetListener(GameDefinitionAsset asset)
    {
        base.ResetListener(asset);
        tabItem ??= GetComponent<IInvokeClick>();
    }

    public override void InvokeEvent(Message message) => tabItem?.InvokeClick();
}

/// <summary>Asks for its rectangle to be scrolled into view when "Focus" and its node's name is sent.</summary>
public class NavigationScrollFocusItem : BaseNavigationListener
{
    public FocusEvent focusEvent = new();

    private NavigationScrollHandler? handler;

    public override string PrefixName => "Focus";

    protected override void OnEnable()
    {
        base.OnEnable();
        // Rows made after the scroll view started still reach it.
        handler = SceneObject.Parent?.GetComponentInParent<NavigationScrollHandler>(includeInactive: true);
        handler?.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        handler?.Unregister(this);
        handler = null;
    }

    public override void InvokeEvent(Message message)
    {
        if (Rect is not { } rect) return;
        if (LayoutWait.Needed(SceneObject)) StartRoutine(LayoutWait.UntilStable(rect, () => focusEvent.Invoke(rect)));
        else focusEvent.Invoke(rect);
    }
}

/// <summary>Raises only its button's click listeners: no game events, no actions, no click report.</summary>
public class NavigationButton : BaseNavigationListener
{
    public KitButton? button;

    public override void ResetListener(GameDefinitionAsset asset)
    {
        base.ResetListener(asset);
        button ??= GetComponent<KitButton>();
    }

    public override void InvokeEvent(Message message) => button?.RaiseClickListeners();
}

/// <summary>Performs its button's whole click, as a tap would.</summary>
public class NavigationButtonListener : BaseNavigationListener
{
    public KitButton? button;

    public override void ResetListener(GameDefinitionAsset asset)
    {
        base.ResetListener(asset);
        button ??= GetComponent<KitButton>();
    }

    public override void InvokeEvent(Message message) => button?.PerformClick();
}

/// <summary>
/// Hears every message and, for the game event of its name, raises its focus event with its rectangle (once the
/// layout has settled when a fitter sizes it), then <see cref="OnNavigationEvent"/>. Hooks: Awake resolves the
/// name by id; OnEnable listens; OnDisable stops and drops the focus listeners added from code.
/// </summary>
public class NavigationListener : Component
{
    public string GameEvent = "";
    public NavigationPathId navigationPathId;
    public FocusEvent? focusEvent = new();

    private RectLayout? rect;

    public RectLayout? Rect => rect ??= Transform as RectLayout;

    protected override void Awake()
    {
        if (navigationPathId > 0 && GameDefinitionAsset.Ins?.FindGameEvent(navigationPathId) is { } found) GameEvent = found.name;
    }

    protected override void OnEnable() => MessageBus.AddAllListener(OnMessage);

    protected override void OnDisable()
    {
        MessageBus.RemoveAllListener(OnMessage);
        focusEvent?.RemoveAllListeners();
    }

    private void OnMessage(Message message)
    {
        if (focusEvent is null || !message.IsGameEvent || string.IsNullOrEmpty(GameEvent) || message.EventName != GameEvent) return;
        if (Rect is not { } r) return;
        if (LayoutWait.Needed(SceneObject)) StartRoutine(LayoutWait.UntilStable(r, () => Raise(r)));
        else Raise(r);
    }

    private void Raise(RectLayout r)
    {
        focusEvent?.Invoke(r);
        OnNavigationEvent();
    }

    public virtual void OnNavigationEvent() { }
}

/// <summary>
/// On a scroll view: scrolls a focus item of its content into view over 0.5 s. Children without a focus item are
/// skipped; focus items made later register themselves when they are enabled.
/// </summary>
public class NavigationScrollHandler : Component
{
    public const float ScrollSeconds = 0.5f;

    public ScrollView? scrollRect;
    public RectLayout? contentContainer;
    public List<SceneObject> children = new();

    private readonly List<NavigationScrollFocusItem> _registered = new();

    /// <summary>Authoring: takes the node's scroll view and its content, and gives every direct child a focus item.</summary>
    public void ResetHandler(GameDefinitionAsset asset)
    {
        if (scrollRect is null)
        {
            scrollRect = GetComponent<ScrollView>();
            contentContainer = scrollRect?.Content;
        }
        if (contentContainer is null) return;
        foreach (var child in contentContainer.SceneObject.Children)
        {
            if (child.GetComponent<NavigationScrollFocusItem>() is not null) continue;
            child.AddComponent<NavigationScrollFocusItem>().ResetListener(asset);
        }
    }

    protected override void Awake()
    {
        scrollRect ??= GetComponent<ScrollView>();
        contentContainer ??= scrollRect?.Content;
    }

    protected override void Start()
    {
        children.Clear();
        if (contentContainer is null) return;
        children.AddRange(contentContainer.SceneObject.Children);
        foreach (var child in children)
            if (child.GetComponent<NavigationScrollFocusItem>() is { } item) Register(item);
    }

    internal void Register(NavigationScrollFocusItem item)
    {
        if (_registered.Contains(item)) return;
        _registered.Add(item);
        item.focusEvent.AddListener(DoAction);
    }

    internal void Unregister(NavigationScrollFocusItem item)
    {
        if (!_registered.Remove(item)) return;
        item.focusEvent.RemoveListener(DoAction);
    }

    public void DoAction(RectLayout rect)
    {
        if (scrollRect is not null) scrollRect.SmoothScrollTo(rect, ScrollSeconds);
    }
}

/// <summary>A control that plays a navigation when its button is clicked.</summary>
public class UINavigationTrigger : Component
{
    public NavigationId navigationId;
    public KitButton? navigationButton;

    protected override void Awake() => navigationButton?.OnClick.AddListener(OnClick);

    protected override void OnDestroy() => navigationButton?.OnClick.RemoveListener(OnClick);

    public void OnClick()
    {
        if (navigationId > 0) NavigationHandler.Ins?.DoNavigate(navigationId);
    }
}

/// <summary>Sends a game event by name from a control; an empty name sends nothing.</summary>
public class GameEventTrigger : Component
{
    public string gameEvent = "";

    public void Trigger() => Trigger(gameEvent);

    public void Trigger(string name)
    {
        if (!string.IsNullOrEmpty(name)) MessageBus.SendGameEvent(name);
    }

    public void DoTrigger(string name) => Trigger(name);
}
