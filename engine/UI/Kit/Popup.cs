using System.Numerics;

namespace tevro.engine;

public enum PopupState { Hidden, Showing, Shown, Hiding }

/// <summary>
/// A popup of the kit: the root of one instance made by the <see cref="PopupLayer"/> from its template.
/// Events, in order: <see cref="ShowStarted"/> when it starts showing (its object is active by then),
/// <see cref="ShowFinished"/> when the show animation ends, <see cref="HideStarted"/>, and
/// <see cref="HideFinished"/> once it is hidden (its object inactive). Animations run on real time.
/// </summary>
public sealed class Popup : Component
{
    public const float ShowSeconds = 0.25f;
    public const float HideSeconds = 0.18f;
    private const float HiddenScale = 0.85f;

    private RectLayout? _content;
    private Tween? _motion;
    private DelayedCall? _autoHide;
    private float _autoHideSeconds;

    public string PopupName { get; internal set; } = "";
    /// <summary>Destroyed once hidden (the template's setting); a kept popup can be shown again.</summary>
    public bool DestroyAfterHide { get; set; } = true;
    public PopupState State { get; private set; }
    public bool IsVisible => State != PopupState.Hidden;
    /// <summary>It has been shown and has finished hiding since.</summary>
    public bool HasHidden { get; private set; }

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();
    /// <summary>The box that holds what the popup shows (pivot and anchored position can be set); the root when not set.</summary>
    public RectLayout Content { get => _content is { SceneObject.IsAlive: true } c ? c : Rect; set => _content = value; }

    public UIEvent ShowStarted { get; private set; } = new();
    public UIEvent ShowFinished { get; private set; } = new();
    public UIEvent HideStarted { get; private set; } = new();
    public UIEvent HideFinished { get; private set; } = new();

    internal PopupLayer? Layer { get; set; }

    private bool IsAliveTransform => SceneObject is { IsAlive: true };

    /// <summary>Shows through the layer: appended to the queue, or at once over whatever is visible.</summary>
    public void Show(bool addToQueue = true, bool instant = false)
    {
        if (Layer is null) throw new InvalidOperationException($"Popup {PopupName} was not made by a popup layer");
        Layer.Show(this, addToQueue, instant);
    }

    public void Hide(bool instant = false)
    {
        if (!IsAliveTransform) return;
        if (State == PopupState.Hiding)
        {
            if (instant) _motion?.Complete();
            return;
        }
        if (State == PopupState.Hidden) return;
        CancelAutoHide();
        _motion?.Kill();
        _motion = null;
        State = PopupState.Hiding;
        HideStarted.Invoke();
        if (State != PopupState.Hiding) return; // a hide-start listener hid it already
        Animate(0, HideSeconds, Ease.InSine, instant, FinishHide);
    }

    /// <summary>
    /// Hides by itself <paramref name="seconds"/> of real time after it has shown (from now when it is shown
    /// already); setting it again replaces the timer, 0 or less cancels it.
    /// </summary>
    public void HideAfter(float seconds)
    {
        _autoHideSeconds = seconds;
        CancelAutoHide();
        if (State == PopupState.Shown) ArmAutoHide();
    }

    internal void BeginShow(bool instant)
    {
        if (!IsAliveTransform || State != PopupState.Hidden) return;
        HasHidden = false;
        State = PopupState.Showing;
        SceneObject.SetAsLastSibling();
        SceneObject.SetActive(true);
        ShowStarted.Invoke();
        if (State != PopupState.Showing) return; // hidden from a show-start listener
        Animate(1, ShowSeconds, Ease.OutBack, instant, FinishShow);
    }

    private void FinishShow()
    {
        _motion = null;
        if (State != PopupState.Showing) return;
        State = PopupState.Shown;
        ShowFinished.Invoke();
        if (State == PopupState.Shown && _autoHideSeconds > 0) ArmAutoHide();
    }

    private void FinishHide()
    {
        _motion = null;
        if (State != PopupState.Hiding) return;
        State = PopupState.Hidden;
        HasHidden = true;
        if (IsAliveTransform) SceneObject.SetActive(false);
        HideFinished.Invoke();
        Layer?.OnHidden(this);
        if (DestroyAfterHide && IsAliveTransform) SceneObject.Destroy(SceneObject);
    }

    private void Animate(float to, float seconds, Ease ease, bool instant, Action done)
    {
        // Finishing at once may start the next motion from a listener; that one is kept.
        if (KitMotion.Play(Layer?.Kit, this, 1 - to, to, seconds, ease, instant, Apply, done) is { } tween) _motion = tween;
    }

    // 0 is hidden (transparent, a little smaller), 1 fully shown.
    private void Apply(float t)
    {
        if (!IsAliveTransform) return;
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = Math.Clamp(t, 0, 1);
        Content.LocalScale = new Vector2(HiddenScale + (1 - HiddenScale) * t);
    }

    private void ArmAutoHide()
    {
        CancelAutoHide();
        if (SceneObject?.Game is { } game) _autoHide = game.Scheduler.After(_autoHideSeconds, () => Hide(), this, realTime: true);
    }

    private void CancelAutoHide()
    {
        _autoHide?.Cancel();
        _autoHide = null;
    }

    protected override void OnDestroy()
    {
        CancelAutoHide();
        _motion?.Kill();
        _motion = null;
        Layer?.OnDestroyed(this);
    }
}
