using System.Numerics;

namespace tevro.engine;

/// <summary>
/// The kit's button. A pointer click performs the whole click: the button's own game events, its actions,
/// its click listeners, then the report to <see cref="UIKit.ButtonAction"/>. Holding it for
/// <see cref="LongClickSeconds"/> raises the long click instead of the click. It shrinks a little while pressed.
/// </summary>
public class KitButton : Button
{
    public const string GeneralCategory = "General";

    private DelayedCall? _longPress;
    private bool _longClicked;
    private Tween? _scale;
    private string? _name;

    /// <summary>Buttons outside "General" are reported to click tracking.</summary>
    public string Category { get; set; } = GeneralCategory;
    /// <summary>The name reported; the object's name when not set.</summary>
    public string ButtonName { get => _name ?? SceneObject?.Name ?? ""; set => _name = value; }
    public Label? Label { get; set; }
    public string Text { get => Label?.Text ?? ""; set { if (Label is not null) Label.Text = value; } }

    public float PressScale { get; set; } = 0.92f;
    /// <summary>Held this long (real time) a press is a long click; 0 or less switches long clicks off.</summary>
    public float LongClickSeconds { get; set; } = 0.6f;

    /// <summary>Game events sent, by name, by every performed click.</summary>
    public List<string> gameEvents = new();
    /// <summary>Run by every performed click before the click listeners.</summary>
    public List<Action> actions = new();

    public UIEvent OnLongClick { get; private set; } = new();
    public UIEvent OnPointerDownEvent { get; private set; } = new();
    public UIEvent OnPointerUpEvent { get; private set; } = new();

    private UIKit? Kit => SceneObject?.Game is { } g ? UIKit.For(g) : null;

    /// <summary>The whole click from code, as the pointer does it; nothing while not interactable.</summary>
    public void PerformClick()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var kit = Kit;
        foreach (var e in gameEvents.ToArray()) kit?.SendGameEvent(e);
        foreach (var a in actions.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, $"KitButton - an action of {ButtonName} failed"); }
        }
        OnClick.Invoke();
        kit?.ReportButton(this, ButtonBehavior.Click);
    }

    /// <summary>Only the click listeners: no game events, no actions, no report.</summary>
    public void RaiseClickListeners() => OnClick.Invoke();

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (_longClicked) return;
        PerformClick();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _longClicked = false;
        ScaleTo(PressScale);
        _longPress?.Cancel();
        if (LongClickSeconds > 0 && SceneObject.Game is { } game)
            _longPress = game.Scheduler.After(LongClickSeconds, LongClick, this, realTime: true);
        OnPointerDownEvent.Invoke();
        Kit?.ReportButton(this, ButtonBehavior.PointerDown);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        _longPress?.Cancel();
        _longPress = null;
        ScaleTo(1);
        if (!IsInteractable()) return;
        OnPointerUpEvent.Invoke();
        Kit?.ReportButton(this, ButtonBehavior.PointerUp);
    }

    private void LongClick()
    {
        _longPress = null;
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _longClicked = true;
        OnLongClick.Invoke();
        Kit?.ReportButton(this, ButtonBehavior.LongClick);
    }

    private void ScaleTo(float scale)
    {
        _scale?.Kill();
        _scale = null;
        var rect = Rect;
        if (Kit?.InstantAnimations == true) rect.LocalScale = new Vector2(scale);
        else _scale = rect.ScaleTo(scale, 0.08f).SetEase(Ease.OutQuad).SetUnscaled().SetTarget(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _longPress?.Cancel();
        _longPress = null;
        _scale?.Kill();
        _scale = null;
        if (SceneObject.IsAlive) Rect.LocalScale = Vector2.One;
    }
}
