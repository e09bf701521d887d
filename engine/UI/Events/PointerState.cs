using System.Numerics;

namespace tevro.engine;

/// <summary>One frame of the pointer (the mouse, or the first touch): position in screen pixels with y up, and the button.</summary>
public readonly record struct PointerState(
    Vector2 Position,
    bool IsDown,
    bool PressedThisFrame,
    bool ReleasedThisFrame,
    Vector2 Scroll,
    bool Present = true)
{
    public static readonly PointerState None = new(Vector2.Zero, false, false, false, Vector2.Zero, Present: false);
}
