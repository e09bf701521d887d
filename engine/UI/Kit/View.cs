namespace tevro.engine;

/// <summary>
/// A full-screen view of the kit, found by <see cref="ViewName"/>. Events: <see cref="ShowStarted"/> once its
/// object is active, <see cref="ShowFinished"/>, <see cref="HideStarted"/>, and <see cref="HideFinished"/>
/// once its object is inactive. A canvas group on the same object fades it.
/// </summary>
public sealed class View : Component
{
    public const float FadeSeconds = 0.2f;

    private Tween? _motion;

    public string ViewName { get; set; } = "";
    public bool IsVisible { get; private set; }

    public UIEvent ShowStarted { get; private set; } = new();
    public UIEvent ShowFinished { get; private set; } = new();
    public UIEvent HideStarted { get; private set; } = new();
    public UIEvent HideFinished { get; private set; } = new();

    private UIKit? Kit => SceneObject?.Game is { } g ? UIKit.For(g) : null;

    public void Show(bool instant = false)
    {
        if (!IsAlive || IsVisible) return;
        _motion?.Kill();
        IsVisible = true;
        SceneObject.SetActive(true);
        ShowStarted.Invoke();
        Play(1, instant, () => { if (IsVisible) ShowFinished.Invoke(); });
    }

    public void Hide(bool instant = false)
    {
        if (!IsAlive || !IsVisible) return;
        _motion?.Kill();
        IsVisible = false;
        HideStarted.Invoke();
        Play(0, instant, () =>
        {
            if (IsVisible || !IsAlive) return;
            SceneObject.SetActive(false);
            HideFinished.Invoke();
        });
    }

    private void Play(float to, bool instant, Action done)
    {
        var group = GetComponent<CanvasGroup>();
        var tween = KitMotion.Play(Kit, this, group?.Alpha ?? 1 - to, to, FadeSeconds, Ease.OutQuad, instant || group is null,
            v => { if (group is { IsAlive: true }) group.Alpha = v; }, done);
        if (tween is not null) _motion = tween;
    }

    protected override void Awake() => IsVisible = SceneObject.ActiveSelf;

    protected override void OnDestroy() => _motion?.Kill();
}

/// <summary>One line of the navigation table: the game event, and the view it shows.</summary>
public sealed class ViewRoute
{
    public string gameEvent = "";
    public string view = "";
}

/// <summary>
/// The navigation table: while enabled it hears the kit's game events and shows the view each one names
/// ("GoToMain" shows the main view), hiding the other visible views when <see cref="hideOthers"/>.
/// </summary>
public sealed class ViewNavigation : Component
{
    public List<ViewRoute> routes = new();
    public bool hideOthers = true;

    private UIKit? _listening;

    public ViewNavigation Route(string gameEvent, string view)
    {
        routes.Add(new ViewRoute { gameEvent = gameEvent, view = view });
        return this;
    }

    protected override void OnEnable()
    {
        _listening = UIKit.For(SceneObject.Game!);
        _listening.GameEventSent += OnGameEvent;
    }

    protected override void OnDisable()
    {
        if (_listening is not null) _listening.GameEventSent -= OnGameEvent;
        _listening = null;
    }

    private void OnGameEvent(string name)
    {
        if (_listening is null) return;
        foreach (var route in routes)
        {
            if (route.gameEvent != name) continue;
            if (_listening.FindView(route.view) is not { } target)
            {
                Log.Warning($"ViewNavigation - no view named '{route.view}' for '{name}'");
                continue;
            }
            if (hideOthers)
                foreach (var other in SceneObject.Game!.FindAll<View>(includeInactive: true))
                    if (!ReferenceEquals(other, target) && other.IsVisible) other.Hide();
            target.Show();
        }
    }
}
