using System.Numerics;
using tevro.engine;

namespace tevro.host;

/// <summary>
/// Turns the mouse button as sampled once a frame into pointer events. A click that came and went
/// between two samples shows only as "released" (or nothing held), and a quick release and press
/// as "pressed" while still held; both are put back as a full press and release.
/// </summary>
internal sealed class PointerTracker
{
    private bool _held;
    private Vector2 _last = new(float.NaN, float.NaN);

    public void Update(InputState input, Vector2 position, bool down, bool pressed, bool released)
    {
        var moved = position != _last;
        _last = position;
        if (!_held)
        {
            if (down || pressed || released)
            {
                input.PressPointer(position);
                _held = true;
            }
            else if (moved) input.MovePointer(position);
        }
        else
        {
            if (moved) input.MovePointer(position);
            if (pressed)
            {
                input.ReleasePointer(position);
                input.PressPointer(position);
            }
        }
        if (_held && !down)
        {
            input.ReleasePointer(position);
            _held = false;
        }
    }
}
