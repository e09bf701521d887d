using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Base of the controls the pointer works: it tracks hover and press and tints its target graphic by state.
/// A control takes input only while <see cref="Interactable"/> and every canvas group above it allows it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private SelectableState _shown = (SelectableState)(-1);
    private Tween? _tint;

    public bool Interactable { get => _interactable; set { _interactable = value; Refresh(instant: false); } }
    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public ColorTransition Colors { get; set; } = ColorTransition.Default;
    public bool TintByState { get; set; } = true;

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();

    public SelectableState State =>
        !IsInteractable() ? SelectableState.Disabled
        : _pointerDown && _pointerInside ? SelectableState.Pressed
        : _pointerInside ? SelectableState.Highlighted
        : SelectableState.Normal;

    /// <summary>Interactable itself and inside groups that allow interaction.</summary>
    public bool IsInteractable() => _interactable && SceneObject is not null && CanvasGroup.AllowsInteraction(SceneObject);

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        // A copy must not hold its original's blend, nor take the state that blend was heading to as shown.
        _tint = null;
        _shown = (SelectableState)(-1);
    }

    protected override void OnEnable() => Refresh(instant: true);

    protected override void OnDisable()
    {
        _pointerDown = _pointerInside = false;
        _tint?.Kill();
        _tint = null;
        if (TargetGraphic is { } g && g.IsAlive) g.TransitionTint = Color.White;
        _shown = (SelectableState)(-1);
    }

    // A canvas group above can change at any time; a changed state is picked up at the end of the frame.
    protected override void LateUpdate() => Refresh(instant: false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pointerDown = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Refresh(instant: false);
    }

    private void Refresh(bool instant)
    {
        if (SceneObject is null || !IsActiveAndEnabled) return;
        var state = State;
        if (state == _shown) return;
        _shown = state;
        if (!TintByState || TargetGraphic is not { IsAlive: true } graphic) return;
        Tint(graphic, Colors.For(state), instant);
    }

    // Apart from the early returns above: the tween's lambdas capture the graphic, and a captured
    // local there would make a closure on every call.
    private void Tint(Graphic g, Color tint, bool instant)
    {
        // Only the tint blend is replaced; other tweens on the graphic (a fade) go on.
        _tint?.Kill();
        _tint = null;
        if (instant || Colors.FadeSeconds <= 0) g.TransitionTint = tint;
        else _tint = Tweens.To(() => g.TransitionTint, c => g.TransitionTint = c, tint, Colors.FadeSeconds).SetEase(Ease.Linear).SetUnscaled().SetTarget(g);
    }
}
