using System.Numerics;

namespace tevro.host;

/// <summary>
/// The game's screen scaled to fit a window whole, centred, with bars on the two spare sides;
/// maps window points (y down, origin top-left) to game points (y up, origin bottom-left).
/// </summary>
internal readonly record struct ScreenFit(float Scale, float OffsetX, float OffsetY, int GameWidth, int GameHeight)
{
    public static ScreenFit Of(int windowWidth, int windowHeight, int gameWidth, int gameHeight)
    {
        var scale = Math.Min(windowWidth / (float)gameWidth, windowHeight / (float)gameHeight);
        if (!(scale > 0)) scale = 1;
        return new ScreenFit(scale, (windowWidth - gameWidth * scale) / 2, (windowHeight - gameHeight * scale) / 2, gameWidth, gameHeight);
    }

    public float Width => GameWidth * Scale;
    public float Height => GameHeight * Scale;

    public Vector2 WindowToGame(Vector2 window) =>
        new((window.X - OffsetX) / Scale, GameHeight - (window.Y - OffsetY) / Scale);
}
