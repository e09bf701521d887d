using System.Numerics;

namespace tevro.engine;

public enum DrawerEdge { Top, Bottom, Left, Right }

/// <summary>
/// A drawer of the kit: a panel that slides in from an edge, found by <see cref="DrawerName"/>. Its object is
/// active only while open. Events: <see cref="OpenStarted"/> once the object is active, <see cref="OpenFinished"/>
/// when it has slid in, <see cref="CloseStarted"/>, and <see cref="CloseFinished"/> once the object is inactive.
/// </summary>
public sealed class SlideDrawer : Component
{
    public const float SlideSeconds = 0.3f;

    private Tween? _motion;
    private Vector2? _rest;

    public string DrawerName { get; set; } = "";
    public DrawerEdge Edge { get; set; } = DrawerEdge.Top;
    /// <summary>The box that slides; the drawer's own rectangle when not set.</summary>
    public RectLayout? Panel { get; set; }
    public bool IsOpen { get; private set; }
    public bool IsClosing { get; private set; }

    public UIEvent OpenStarted { get; private set; } = new();
    public UIEvent OpenFinished { get; private set; } = new();
    public UIEvent CloseStarted { get; private set; } = new();
    public UIEvent CloseFinished { get; private set; } = new();

    private RectLayout Box => Panel is { SceneObject.IsAlive: true } p ? p : SceneObject.UseTransform<RectLayout>();
    private UIKit? Kit => SceneObject?.Game is { } g ? UIKit.For(g) : null;

    public void Open(bool instant = false)
    {
        if (!IsAlive || (IsOpen && !IsClosing)) return;
        _motion?.Kill();
        IsOpen = true;
        IsClosing = false;
        SceneObject.SetActive(true);
        _rest ??= Box.AnchoredPosition;
        OpenStarted.Invoke();
        Slide(1, instant, () => { if (IsOpen && !IsClosing) OpenFinished.Invoke(); });
    }

    public void Close(bool instant = false)
    {
        if (!IsAlive || !IsOpen || IsClosing) return;
        _motion?.Kill();
        IsClosing = true;
        CloseStarted.Invoke();
        Slide(0, instant, () =>
        {
            if (!IsClosing || !IsAlive) return;
            IsOpen = IsClosing = false;
            SceneObject.SetActive(false);
            CloseFinished.Invoke();
        });
    }

    // 0 is out of sight past the edge, 1 at rest.
    private void Slide(float to, bool instant, Action done)
    {
        var box = Box;
        var rest = _rest ?? box.AnchoredPosition;
        var away = Edge switch
        {
            DrawerEdge.Top => new Vector2(0, box.Size.Y),
            DrawerEdge.Bottom => new Vector2(0, -box.Size.Y),
            DrawerEdge.Left => new Vector2(-box.Size.X, 0),
            _ => new Vector2(box.Size.X, 0),
        };
        var tween = KitMotion.Play(Kit, this, 1 - to, to, SlideSeconds, to > 0 ? Ease.OutCubic : Ease.InSine, instant,
            v => { if (box.SceneObject.IsAlive) box.AnchoredPosition = rest + away * (1 - v); }, done);
        if (tween is not null) _motion = tween;
    }

    protected override void OnDestroy() => _motion?.Kill();
}
