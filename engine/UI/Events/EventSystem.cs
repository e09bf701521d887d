using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Turns the pointer into events on canvas elements, once a frame in the input phase. The pointer hits the
/// topmost pointer target of the topmost canvas, so a popup canvas blocks the views below it. A press goes
/// to the first down (or click) handler from the hit object up; a release over the same handler without a
/// drag is a click. A press over a drag handler starts a potential drag, which begins once the pointer has
/// moved <see cref="DragThreshold"/> pixels from the press point; a drag takes the press over and never clicks.
/// </summary>
public sealed class EventSystem
{
    private const double DoubleClickSeconds = 0.3;

    private readonly UISystem _system;
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _chain = new();
    private bool _pressed;
    private bool _hasPosition;
    private int _hitFrame = -1;
    private Vector2 _hitPosition;
    private SceneObject? _hit;

    internal EventSystem(UISystem system) => _system = system;

    /// <summary>The event system of the running game, or none.</summary>
    public static EventSystem? Current => UISystem.Current?.Events;

    /// <summary>Distance in screen pixels the pointer must travel from the press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The state of the pointer as last processed.</summary>
    public PointerEventData Pointer => _data;

    public bool IsPointerPressed => _pressed;

    /// <summary>Whether the pointer is over a canvas element that takes the pointer (game code checks before it acts on a tap).</summary>
    public static bool IsPointerOverUI()
    {
        var events = Current;
        return events is { _hasPosition: true } && events.HitAt(events._data.Position) is not null;
    }

    /// <summary>The topmost pointer target under a screen point, or none.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        var canvases = _system.SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var world = canvas.ScreenToWorld(screen);
            if (!AncestorsLetThrough(canvas.SceneObject, world, out var parentMatrix)) continue;
            SceneObject? best = null;
            Walk(canvas.SceneObject, world, parentMatrix, isStart: true, ref best);
            if (best is not null) return best;
        }
        return null;
    }

    // The hit of this frame at this point is kept, so that game code asking every frame costs one walk.
    private SceneObject? HitAt(Vector2 screen)
    {
        var frame = _system.Game.Time.FrameCount;
        if (frame != _hitFrame || screen != _hitPosition)
        {
            _hit = Raycast(screen);
            _hitFrame = frame;
            _hitPosition = screen;
        }
        return _hit;
    }

    /// <summary>The input phase: this frame's pointer events from the game's input, in the order they happened.</summary>
    internal void Process()
    {
        var input = _system.Game.Input;
        foreach (var e in input.PointerEvents)
        {
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    MoveTo(e.Position, drag: false);
                    Press(_data.CurrentTarget);
                    break;
                case PointerPhase.Move:
                    MoveTo(e.Position, drag: true);
                    break;
                case PointerPhase.Up:
                    MoveTo(e.Position, drag: true);
                    if (_pressed) Release(_data.CurrentTarget);
                    break;
                case PointerPhase.Cancel:
                    // Taken away by the system: no click, but a drag ends.
                    _data.EligibleForClick = false;
                    if (_pressed) Release(null);
                    break;
            }
        }
        if (input.ScrollDelta != Vector2.Zero && _hasPosition)
        {
            _data.ScrollDelta = input.ScrollDelta;
            EventRouting.ExecuteHierarchy<IScrollHandler>(HitAt(_data.Position), _data, static (h, d) => h.OnScroll(d));
            _data.ScrollDelta = Vector2.Zero;
        }
        // Handlers may have opened or closed something; the next question hits afresh.
        _hitFrame = -1;
    }

    private void MoveTo(Vector2 position, bool drag)
    {
        _data.Reset();
        _data.Delta = _hasPosition ? position - _data.Position : Vector2.Zero;
        _data.Position = position;
        _hasPosition = true;
        _hitFrame = -1;
        var hit = HitAt(position);
        _data.CurrentTarget = hit;
        UpdateHover(hit);
        if (drag && _pressed) ProcessDrag();
    }

    private void Press(SceneObject? hit)
    {
        if (_pressed) Release(hit);
        _pressed = true;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.UseDragThreshold = true;
        _data.EligibleForClick = true;
        _data.PressPosition = _data.Position;
        _data.PressTarget = hit;

        var press = EventRouting.ExecuteHierarchy<IPointerDownHandler>(hit, _data, static (h, d) => h.OnPointerDown(d))
            ?? EventRouting.GetHandler<IPointerClickHandler>(hit);
        var now = _system.Game.Time.UnscaledTime;
        _data.ClickCount = press is not null && press == _data.PointerPress && now - _data.ClickTime < DoubleClickSeconds ? _data.ClickCount + 1 : 1;
        _data.ClickTime = now;
        _data.PointerPress = press;

        _data.PointerDrag = EventRouting.GetHandler<IDragHandler>(hit);
        if (_data.PointerDrag is not null)
            EventRouting.Execute<IInitializePotentialDragHandler>(_data.PointerDrag, _data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void ProcessDrag()
    {
        if (_data.PointerDrag is not { IsAlive: true } drag) return;
        var moved = _data.Delta != Vector2.Zero;
        if (!_data.Dragging && moved && (!_data.UseDragThreshold || Vector2.DistanceSquared(_data.PressPosition, _data.Position) >= DragThreshold * DragThreshold))
        {
            EventRouting.Execute<IBeginDragHandler>(drag, _data, static (h, d) => h.OnBeginDrag(d));
            _data.Dragging = true;
        }
        if (!_data.Dragging) return;
        // A drag is never a click; a control other than the dragged one lets go of the press.
        _data.EligibleForClick = false;
        if (_data.PointerPress is { } press && press != drag)
        {
            EventRouting.Execute<IPointerUpHandler>(press, _data, static (h, d) => h.OnPointerUp(d));
            _data.PointerPress = null;
        }
        if (moved && _data.PointerDrag is { IsAlive: true })
            EventRouting.Execute<IDragHandler>(_data.PointerDrag, _data, static (h, d) => h.OnDrag(d));
    }

    private void Release(SceneObject? hit)
    {
        var press = _data.PointerPress;
        EventRouting.Execute<IPointerUpHandler>(press, _data, static (h, d) => h.OnPointerUp(d));
        if (press is not null && _data.EligibleForClick && EventRouting.GetHandler<IPointerClickHandler>(hit) == press)
            EventRouting.Execute<IPointerClickHandler>(press, _data, static (h, d) => h.OnPointerClick(d));
        if (_data.Dragging && _data.PointerDrag is not null)
            EventRouting.Execute<IEndDragHandler>(_data.PointerDrag, _data, static (h, d) => h.OnEndDrag(d));
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
        _pressed = false;
    }

    /// <summary>Exit to the objects the pointer left, deepest first, then enter to those it reached.</summary>
    private void UpdateHover(SceneObject? hit)
    {
        _chain.Clear();
        for (var o = hit; o is not null; o = o.Parent) _chain.Add(o);
        for (var i = 0; i < _hovered.Count; i++)
            if (!_chain.Contains(_hovered[i]))
                EventRouting.Execute<IPointerExitHandler>(_hovered[i], _data, static (h, d) => h.OnPointerExit(d));
        for (var i = _chain.Count - 1; i >= 0; i--)
            if (!_hovered.Contains(_chain[i]))
                EventRouting.Execute<IPointerEnterHandler>(_chain[i], _data, static (h, d) => h.OnPointerEnter(d));
        _hovered.Clear();
        _hovered.AddRange(_chain);
    }

    // ---- hit testing

    /// <summary>For a canvas nested in another: the groups and masks above it may hide it from the pointer.</summary>
    private static bool AncestorsLetThrough(SceneObject start, Vector2 world, out Matrix3x2 parentMatrix)
    {
        parentMatrix = start.Parent?.Transform.LocalToWorld ?? Matrix3x2.Identity;
        for (var o = start.Parent; o is not null; o = o.Parent)
        {
            if (Blocks(o)) return false;
            if (HasMask(o) && o.Transform is RectLayout r && !Contains(r, r.LocalToWorld, world)) return false;
        }
        return true;
    }

    private static void Walk(SceneObject o, Vector2 world, Matrix3x2 parent, bool isStart, ref SceneObject? best)
    {
        if (!o.ActiveSelf) return;
        var components = o.Components;
        if (!isStart)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas { OverrideSorting: true } c && c.IsActiveAndEnabled) return;
        if (Blocks(o)) return;
        var matrix = o.Transform.LocalMatrix * parent;
        if (o.Transform is RectLayout rect)
        {
            if (HasMask(o) && !Contains(rect, matrix, world)) return;
            if (Matrix3x2.Invert(matrix, out var inverse))
            {
                var local = Vector2.Transform(world, inverse);
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is Graphic { PointerTarget: true } g && g.IsActiveAndEnabled && g.HitTest(local)) { best = o; break; }
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], world, matrix, false, ref best);
    }

    private static bool Contains(RectLayout rect, Matrix3x2 matrix, Vector2 world) =>
        Matrix3x2.Invert(matrix, out var inverse) && rect.Rect.Contains(Vector2.Transform(world, inverse));

    private static bool Blocks(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { BlocksPointer: false } g && g.IsActiveAndEnabled) return true;
        return false;
    }

    private static bool HasMask(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectMask m && m.IsActiveAndEnabled) return true;
        return false;
    }
}
