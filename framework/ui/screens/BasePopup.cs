using tevro.engine;

namespace tevro;

/// <summary>How a popup shown by name meets the popup queue.</summary>
public enum PopupShowMethod
{
    /// <summary>Waits behind every queued popup.</summary>
    QUEUE = 0,
    /// <summary>Shows at once over whatever is visible, outside the queue.</summary>
    NO_QUEUE = 1,
    /// <summary>Waits, outside the queue, until the queue is empty, then joins it.</summary>
    QUEUE_EMPTY = 2,
}

/// <summary>
/// Base of every popup, beside the kit popup of its node. Hooks, in order: <see cref="SetParams"/> when shown by
/// name (before any show hook), <see cref="OnShow"/> at show start, <see cref="OnShowDone"/> at show end,
/// <see cref="OnWillHide"/> at hide start, <see cref="OnHide"/> at hide end (which raises <see cref="onHide"/>).
/// Overrides call the base hook.
/// </summary>
public abstract class BasePopup : Component
{
    /// <summary>Raised once the popup has hidden; a caller that wants to know assigns it after showing.</summary>
    public Action onHide = static () => { };

    private Popup? _popup;

    public Popup Popup => _popup ??= GetComponent<Popup>()
        ?? throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} has no kit popup beside it");

    protected override void Awake()
    {
        Popup.ShowStarted.AddListener(OnShow);
        Popup.ShowFinished.AddListener(OnShowDone);
        Popup.HideStarted.AddListener(OnWillHide);
        Popup.HideFinished.AddListener(OnHide);
    }

    /// <summary>The show parameters, read by position; see <see cref="HasParams"/>.</summary>
    public virtual void SetParams(object[] @params) { }
    public virtual void OnShow() { }
    public virtual void OnShowDone() { }
    public virtual void OnWillHide() { }
    public virtual void OnHide() => onHide();

    /// <summary>Asks the kit popup to hide, animated.</summary>
    public void Hide() => Popup.Hide(false);

    /// <summary>
    /// True when <paramref name="params"/> holds at least <paramref name="count"/> values; otherwise logs which
    /// popup got how many, so a screen can keep its defaults instead of failing on a short array.
    /// </summary>
    protected bool HasParams(object[]? @params, int count)
    {
        var got = @params?.Length ?? 0;
        if (got >= count) return true;
        Log.Error($"{GetType().Name} - SetParams needs {count} parameter(s), got {got}");
        return false;
    }

    // ---- showing by name

    public static Popup Show(string name, PopupShowMethod method) => Present(name, method, null, hasParams: false);

    public static T? Show<T>(string name, PopupShowMethod method) where T : BasePopup =>
        Show(name, method).GetComponent<T>();

    public static Popup ShowWithParams(string name, object[] @params) => ShowWithParamsAndMethod(name, PopupShowMethod.QUEUE, @params);

    public static T? ShowWithParams<T>(string name, object[] @params) where T : BasePopup =>
        ShowWithParams(name, @params).GetComponent<T>();

    public static Popup ShowWithParamsAndMethod(string name, PopupShowMethod method, object[] @params) =>
        Present(name, method, @params, hasParams: true);

    public static T? ShowWithParamsAndMethod<T>(string name, PopupShowMethod method, object[] @params) where T : BasePopup =>
        ShowWithParamsAndMethod(name, method, @params).GetComponent<T>();

    private static Popup Present(string name, PopupShowMethod method, object[]? @params, bool hasParams)
    {
        var layer = UIKit.Current?.Popups;
        var popup = layer?.Get(name) ?? throw new InvalidOperationException("Popup " + name + " does not exist!");
        if (hasParams) PassParams(popup, name, @params ?? Array.Empty<object>());
        switch (method)
        {
            case PopupShowMethod.NO_QUEUE:
                layer.Show(popup, addToQueue: false);
                break;
            case PopupShowMethod.QUEUE_EMPTY when layer.QueueCount > 0:
                QueueEmptyWaiter.Wait(layer, popup);
                break;
            default:
                layer.Show(popup, addToQueue: true);
                break;
        }
        return popup;
    }

    private static void PassParams(Popup popup, string name, object[] @params)
    {
        if (popup.GetComponent<BasePopup>() is not { } screen) return;
        try { screen.SetParams(@params); }
        catch (Exception ex) when (ex is IndexOutOfRangeException or InvalidCastException or NullReferenceException)
        {
            Log.Error($"{screen.GetType().Name} - the parameters of {name} do not fit ({@params.Length} given): {ex.Message}");
        }
    }

    /// <summary>A popup that joins the queue the first time the queue is found empty; a popup destroyed meanwhile is dropped.</summary>
    private sealed class QueueEmptyWaiter
    {
        private readonly PopupLayer _layer;
        private readonly Popup _popup;
        private bool _done;

        private QueueEmptyWaiter(PopupLayer layer, Popup popup) { _layer = layer; _popup = popup; }

        public static void Wait(PopupLayer layer, Popup popup) => layer.QueueChanged += new QueueEmptyWaiter(layer, popup).OnQueueChanged;

        private void OnQueueChanged()
        {
            if (_done) return;
            if (_popup.IsAlive && _layer.QueueCount > 0) return;
            _done = true;
            _layer.QueueChanged -= OnQueueChanged;
            if (_popup.IsAlive) _layer.Show(_popup, addToQueue: true);
        }
    }
}

/// <summary>
/// Base of the game's popups: each class keeps at most one instance open or waiting. <see cref="Ins"/> is that
/// instance while it is alive and has not hidden yet; a hidden or destroyed one counts as none.
/// </summary>
public abstract class GamePopup<T> : BasePopup where T : GamePopup<T>
{
    // The instance lives with its game: the next game starts with none.
    private sealed class Slot { public T? Value; }
    private static Slot? Current => Game.Current?.Services.GetOrAdd(static _ => new Slot());
    private static T? Stored { get => Current?.Value; set { if (Current is { } slot) slot.Value = value; } }


    public static T? Ins
    {
        get => Stored is { IsAlive: true } p && !p.Popup.HasHidden ? p : null;
        protected set => Stored = value;
    }

    /// <summary>Shows the popup through the table's mode unless one of this class is open or waiting; none then, and nothing shown.</summary>
    protected static T? ShowOnce(string name, params object[] @params)
    {
        if (Ins is not null) return null;
        var entry = PopupTable.Find(name);
        if (entry is not null && !PopupTable.Fits(entry, @params, out var reason)) Log.Error($"{typeof(T).Name} - {reason}");
        var mode = entry?.Mode ?? PopupShowMethod.QUEUE;
        var shown = ShowWithParamsAndMethod<T>(name, mode, @params);
        Stored = shown;
        return shown;
    }

    public override void OnHide()
    {
        if (ReferenceEquals(Stored, this)) Stored = null;
        base.OnHide();
    }
}
