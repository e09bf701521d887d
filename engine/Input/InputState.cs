using System.Numerics;

namespace tevro.engine;

/// <summary>
/// The pointer (the mouse, standing in for the first finger) and typed text. A host or a test feeds
/// events at any time; the input phase of the next frame makes them that frame's. Two views:
/// the frame's events in order with went-down / went-up flags, so a press and release inside one
/// frame are both seen; and a touch whose phase changes at most once a frame, so a reader of phases
/// sees such a tap as began in one frame and ended in the next.
/// </summary>
public sealed class InputState
{
    private readonly List<PointerEvent> _pending = new();
    private readonly List<PointerEvent> _frame = new();
    private readonly List<PointerEvent> _touchBacklog = new();
    private int _touchHead;
    private readonly List<char> _pendingChars = new();
    private Vector2 _pendingScroll;
    private readonly List<char> _typed = new();
    private readonly List<KeyStroke> _pendingStrokes = new();
    private readonly List<KeyStroke> _strokes = new();
    private bool _held;
    private bool _touching;
    private Touch _touch;

    // ---- feeding (host and tests)

    public void PressPointer(Vector2 position) => Feed(PointerPhase.Down, position);
    public void MovePointer(Vector2 position) => Feed(PointerPhase.Move, position);
    public void ReleasePointer(Vector2 position) => Feed(PointerPhase.Up, position);
    /// <summary>The system took the pointer away (the window lost it mid-press).</summary>
    public void CancelPointer() => Feed(PointerPhase.Cancel, PointerPosition);

    /// <summary>The mouse wheel turned: notches, positive y away from the user.</summary>
    public void ScrollPointer(Vector2 notches)
    {
        if (float.IsFinite(notches.X) && float.IsFinite(notches.Y)) _pendingScroll += notches;
    }

    public void TypeChar(char c)
    {
        _pendingChars.Add(c);
        _pendingStrokes.Add(new KeyStroke(c, EditKey.None, false));
    }

    public void TypeText(string text)
    {
        foreach (var c in text) TypeChar(c);
    }

    /// <summary>An editing key (caret moves, selection, the clipboard), in typing order with the characters.</summary>
    public void PressKey(EditKey key, bool shift = false)
    {
        if (key != EditKey.None) _pendingStrokes.Add(new KeyStroke('\0', key, shift));
    }

    private void Feed(PointerPhase phase, Vector2 position)
    {
        var p = float.IsFinite(position.X) && float.IsFinite(position.Y) ? position : PointerPosition;
        _pending.Add(new PointerEvent(phase, p));
    }

    // ---- this frame

    public ReadOnlySpan<PointerEvent> PointerEvents => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frame);
    /// <summary>The pointer is held down after this frame's events.</summary>
    public bool IsPointerDown => _held;
    public bool WentDown { get; private set; }
    /// <summary>Released or cancelled this frame.</summary>
    public bool WentUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Wheel notches turned this frame, positive y away from the user.</summary>
    public Vector2 ScrollDelta { get; private set; }
    public ReadOnlySpan<char> TypedChars => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_typed);
    /// <summary>This frame's typed characters and editing keys, in the order they came.</summary>
    public ReadOnlySpan<KeyStroke> Strokes => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_strokes);

    public int TouchCount => _touching ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !_touching) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} is not on the screen");
        return _touch;
    }

    /// <summary>The input phase: the events fed since the last frame become this frame's.</summary>
    internal void BeginFrame()
    {
        _frame.Clear();
        _frame.AddRange(_pending);
        _touchBacklog.AddRange(_pending);
        _pending.Clear();
        _typed.Clear();
        _typed.AddRange(_pendingChars);
        _pendingChars.Clear();
        _strokes.Clear();
        _strokes.AddRange(_pendingStrokes);
        _pendingStrokes.Clear();
        ScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;

        WentDown = WentUp = false;
        foreach (var e in _frame)
        {
            PointerPosition = e.Position;
            switch (e.Phase)
            {
                case PointerPhase.Down: WentDown = true; _held = true; break;
                case PointerPhase.Up or PointerPhase.Cancel:
                    if (_held) WentUp = true;
                    _held = false;
                    break;
            }
        }
        AdvanceTouch();
    }

    private void AdvanceTouch()
    {
        if (_touching && _touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touching = false;
        var phase = TouchPhase.Stationary;
        var position = _touch.Position;
        var changed = false;
        for (; _touchHead < _touchBacklog.Count; _touchHead++)
        {
            var e = _touchBacklog[_touchHead];
            if (e.Phase == PointerPhase.Down)
            {
                if (changed) break;           // one change a frame: this press waits
                if (_touching) continue;      // already down: nothing new
                _touching = true;
                phase = TouchPhase.Began;
                _touch = _touch with { Position = e.Position };
                position = e.Position;
                changed = true;
            }
            else if (!_touching) continue;    // hovering
            else if (e.Phase == PointerPhase.Move)
            {
                if (phase is TouchPhase.Ended or TouchPhase.Canceled) break;
                position = e.Position;
                if (phase == TouchPhase.Stationary) phase = TouchPhase.Moved;
            }
            else
            {
                if (changed) break;           // pressed this frame: the release waits a frame
                phase = e.Phase == PointerPhase.Up ? TouchPhase.Ended : TouchPhase.Canceled;
                position = e.Position;
                changed = true;
            }
        }
        if (_touchHead == _touchBacklog.Count) { _touchBacklog.Clear(); _touchHead = 0; }
        if (!_touching) return;
        var delta = phase == TouchPhase.Began ? Vector2.Zero : position - _touch.Position;
        if (phase == TouchPhase.Moved && delta == Vector2.Zero) phase = TouchPhase.Stationary;
        _touch = new Touch(0, phase, position, delta);
    }
}
