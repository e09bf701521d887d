using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>One line of a toast; its animation's end ends the line.</summary>
public sealed class UIToastContent : Component
{
    public TweenAnimation? completeAnimation;
}

/// <summary>
/// What the toast and the tooltip share: a kit popup beside them, the one shown (<see cref="Ins"/>) between its
/// show start and hide end, and the hooks <see cref="OnShow"/>, <see cref="OnShowFinish"/>,
/// <see cref="OnHideStart"/> and <see cref="OnHide"/> (which raises <see cref="onHide"/>).
/// </summary>
public abstract class PopupOverlay<T> : Component where T : PopupOverlay<T>
{
    // The instance lives with its game: the next game starts with none.
    private sealed class Slot { public T? Value; }
    private static Slot? Current => Game.Current?.Services.GetOrAdd(static _ => new Slot());
    private static T? Stored { get => Current?.Value; set { if (Current is { } slot) slot.Value = value; } }

    public Action onHide = static () => { };

    private Popup? _popup;


    /// <summary>The one shown now; a destroyed one counts as none.</summary>
    public static T? Ins { get => Stored is { IsAlive: true } t ? t : null; private set => Stored = value; }

    public Popup Popup => _popup ??= GetComponent<Popup>()
        ?? throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} has no kit popup beside it");

    public bool Hiding { get; private set; }
    public bool Showing { get; private set; }

    protected override void Awake()
    {
        Popup.ShowStarted.AddListener(OnShow);
        Popup.ShowFinished.AddListener(OnShowFinish);
        Popup.HideStarted.AddListener(OnHideStart);
        Popup.HideFinished.AddListener(OnHide);
    }

    public virtual void SetParams(object[] @params) { }

    public virtual void OnShow()
    {
        Ins = (T)this;
        Showing = true;
    }

    public virtual void OnShowFinish() => Showing = false;
    public virtual void OnHideStart() => Hiding = true;

    public virtual void OnHide()
    {
        if (ReferenceEquals(Stored, this)) Ins = null;
        onHide();
    }
}

/// <summary>
/// A stack of short messages on a kit popup. Hooks: <see cref="OnShow"/> at show start (it becomes
/// <see cref="Ins"/> and adds the first line), <see cref="OnShowFinish"/>, <see cref="OnHideStart"/>,
/// <see cref="OnHide"/> at hide end. While one is shown, showing another adds a line to it instead.
/// </summary>
public class BaseToast : PopupOverlay<BaseToast>
{
    /// <summary>Lines that have no animation of their own keep the toast this long after it has shown.</summary>
    public const float PlainLineSeconds = 3;

    public UIToastContent? toastContent;
    public int maxContent = 10;

    private int count;

    public int Count => count;

    protected override void Awake()
    {
        toastContent?.SceneObject.SetActive(false);
        base.Awake();
    }

    public override void OnShow()
    {
        base.OnShow();
        AddContent();
    }

    /// <summary>One more line, unless <see cref="maxContent"/> lines are alive.</summary>
    public void AddContent()
    {
        if (count >= maxContent || toastContent is null) return;
        count++;
        var line = SceneObject.Instantiate(toastContent.SceneObject, Popup.Content.SceneObject).GetComponent<UIToastContent>()!;
        line.SceneObject.Name = toastContent.SceneObject.Name;
        if (line.completeAnimation is { } animation)
        {
            animation.raiseComplete = true;
            animation.OnComplete.AddListener(() => EndLine(line));
        }
        else Popup.HideAfter(PlainLineSeconds);
        line.SceneObject.SetActive(true);
    }

    private void EndLine(UIToastContent line)
    {
        count--;
        if (line.IsAlive) line.SceneObject.SetActive(false);
        if (count == 0) Popup.Hide(false);
    }

    // ---- showing by name

    public static void Show(string name) => Present(name, null);

    public static void ShowWithParams(string name, object[] @params) => Present(name, @params);

    private static void Present(string name, object[]? @params)
    {
        if (Ins is { } shown)
        {
            shown.AddContent();
            return;
        }
        var layer = UIKit.Current?.Popups;
        var popup = layer?.Get(name) ?? throw new InvalidOperationException("Toast " + name + " does not exist!");
        if (@params is not null) popup.GetComponent<BaseToast>()?.SetParams(@params);
        layer.Show(popup, addToQueue: false);
    }
}

/// <summary>
/// A bubble next to a scene node, on a kit popup. Hooks as for the toast. At show start it places its content
/// box on the side of the target that has room: pivot and offset follow the third of the screen the target is in.
/// </summary>
public class BaseTooltip : PopupOverlay<BaseTooltip>
{
    public SceneObject? Target;
    public Vector2 TargetPosition;
    public Vector2 offset;

    public override void OnShow()
    {
        Place();
        base.OnShow();
    }

    public void Hide() => Popup.Hide(false);

    /// <summary>Stores the target and its world position now.</summary>
    public void SetTarget(SceneObject target)
    {
        Target = target;
        TargetPosition = target.Transform.Position;
    }

    /// <summary>The content box's pivot and anchored position for the stored target position.</summary>
    public void Place()
    {
        // A canvas made this frame has not been fitted to the screen yet.
        Canvas.ForceUpdateCanvases();
        var content = Popup.Content;
        var screen = Game.Current?.Screen;
        float w = screen?.Width ?? 0, h = screen?.Height ?? 0;
        var canvas = content.Canvas?.RootCanvas;
        var point = canvas?.WorldToScreen(TargetPosition) ?? TargetPosition;
        var (pivot, shift) = Placement(point, new Vector2(w, h), offset);
        content.Pivot = pivot;
        var parent = content.ParentRect;
        var local = parent is not null && parent.ScreenToLocal(point, out var p) ? p : point;
        // Anchored positions count from the anchor point inside the parent.
        if (parent is not null)
        {
            var anchor = Vector2.Lerp(content.AnchorMin, content.AnchorMax, 0.5f);
            local -= parent.Rect.position + parent.Rect.size * anchor;
        }
        content.AnchoredPosition = local + shift;
    }

    /// <summary>
    /// Pivot x: x / W in the outer thirds, else 0.5, kept within 0..1 for a target off screen; pivot y: 1 in the
    /// top third, else 0. The offset points away from the screen edge the bubble is nearest to.
    /// </summary>
    public static (Vector2 pivot, Vector2 offset) Placement(Vector2 point, Vector2 screen, Vector2 offset)
    {
        float x = point.X, y = point.Y, w = screen.X, h = screen.Y;
        var pivotX = w > 0 && (x > 0.66f * w || x < 0.33f * w) ? Math.Clamp(x / w, 0f, 1f) : 0.5f;
        var top = y > 0.66f * h;
        var pivotY = top ? 1f : 0f;
        var dx = (pivotX > 0.6f && offset.X > 0) || (pivotX < 0.3f && offset.X < 0) ? -offset.X : offset.X;
        var dy = top ? -offset.Y : offset.Y;
        return (new Vector2(pivotX, pivotY), new Vector2(dx, dy));
    }

    // ---- showing by name

    public static void Show(string name, SceneObject target) => Present(name, target, null);

    public static void ShowWithParams(string name, SceneObject target, object[] @params) => Present(name, target, @params);

    private static void Present(string name, SceneObject target, object[]? @params)
    {
        if (Ins is { } shown && !ReferenceEquals(shown.Target, target)) shown.Hide();
        var layer = UIKit.Current?.Popups;
        var popup = layer?.Get(name) ?? throw new InvalidOperationException("Tooltip " + name + " does not exist!");
        if (popup.GetComponent<BaseTooltip>() is { } tooltip)
        {
            tooltip.SetTarget(target);
            if (@params is not null) tooltip.SetParams(@params);
        }
        layer.Show(popup, addToQueue: false);
    }
}
