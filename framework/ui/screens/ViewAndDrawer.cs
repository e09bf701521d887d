using tevro.engine;
using tevro.tracking;

namespace tevro;

/// <summary>Base of a full-screen view, beside the kit view of its node: <see cref="OnShow"/> at show start, <see cref="OnHide"/> at hide end.</summary>
public abstract class BaseView : Component
{
    private View? _view;

    public View View => _view ??= GetComponent<View>()
        ?? throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} has no kit view beside it");

    protected override void Awake()
    {
        View.ShowStarted.AddListener(OnShow);
        View.HideFinished.AddListener(OnHide);
    }

    /// <summary>Reports the view to analytics.</summary>
    public virtual void OnShow() => TrackingManager.OnEnterView(View.ViewName);

    public virtual void OnHide() { }
}

/// <summary>
/// Base of a slide-in drawer, beside the kit drawer of its node. Hooks: <see cref="SetParams"/> when opened with
/// parameters, <see cref="OnOpen"/> at open start, <see cref="OnOpenFinished"/> at open end (which starts the
/// automatic close), <see cref="OnClose"/> at close end.
/// </summary>
public abstract class BaseDrawer : Component
{
    public bool autoClose = true;
    /// <summary>Seconds of real time from the end of opening to the automatic close.</summary>
    public float closeAfter = 2;

    private SlideDrawer? _drawer;
    private Canvas? _rootCanvas;
    private DelayedCall? _autoClose;

    public SlideDrawer Drawer => _drawer ??= GetComponent<SlideDrawer>()
        ?? throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} has no kit drawer beside it");

    /// <summary>The nearest canvas among the drawer's ancestors.</summary>
    public Canvas? RootCanvas => _rootCanvas is { IsAlive: true } ? _rootCanvas : _rootCanvas = SceneObject.Parent?.GetComponentInParent<Canvas>(includeInactive: true);

    public bool AutoClosePending => _autoClose is { IsPending: true };

    protected override void Awake()
    {
        Drawer.OpenStarted.AddListener(OnOpen);
        Drawer.OpenFinished.AddListener(OnOpenFinished);
        Drawer.CloseStarted.AddListener(CancelAutoClose);
        Drawer.CloseFinished.AddListener(OnClose);
    }

    public virtual void SetParams(object[] @params) { }
    public virtual void OnOpen() { }

    public virtual void OnOpenFinished()
    {
        if (autoClose) UpdateAutoClose();
    }

    public virtual void OnClose() => CancelAutoClose();

    /// <summary>Schedules the automatic close after <see cref="closeAfter"/> seconds of real time, replacing one already set.</summary>
    public virtual void UpdateAutoClose()
    {
        CancelAutoClose();
        if (Game.Current is { } game) _autoClose = game.Scheduler.After(closeAfter, AutoClose, this, realTime: true);
    }

    /// <summary>Asked when the automatic close is due; false keeps the drawer open.</summary>
    public virtual bool CheckWillClose() => true;

    public void Close() => Drawer.Close(false);

    private void AutoClose()
    {
        _autoClose = null;
        if (CheckWillClose()) Close();
    }

    private void CancelAutoClose()
    {
        _autoClose?.Cancel();
        _autoClose = null;
    }

    protected override void OnDestroy() => CancelAutoClose();

    // ---- opening by name

    public static void Open(string name) => OpenWith<BaseDrawer>(name, null);

    public static T? Open<T>(string name) where T : BaseDrawer => OpenWith<T>(name, null);

    public static void OpenWithParams(string name, object[] @params) => OpenWith<BaseDrawer>(name, @params);

    public static T? OpenWithParams<T>(string name, object[] @params) where T : BaseDrawer => OpenWith<T>(name, @params);

    private static T? OpenWith<T>(string name, object[]? @params) where T : BaseDrawer
    {
        var drawer = UIKit.Current?.FindDrawer(name);
        if (drawer is null)
        {
            Log.Error("Drawer " + name + " does not exist!");
            return null;
        }
        var screen = drawer.GetComponent<BaseDrawer>();
        if (@params is not null) screen?.SetParams(@params);
        drawer.Open(false);
        return screen as T;
    }
}
