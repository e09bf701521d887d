using System.Numerics;

namespace tevro.engine;

/// <summary>The input of the current game's frame.</summary>
public static class Input
{
    private static readonly InputState Fallback = new();
    private static InputState S => Game.Current?.Input ?? Fallback;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool IsPointerDown => S.IsPointerDown;
    public static bool PointerWentDown => S.WentDown;
    public static bool PointerWentUp => S.WentUp;
    public static Vector2 ScrollDelta => S.ScrollDelta;
    public static ReadOnlySpan<char> TypedChars => S.TypedChars;
}
