using System.Numerics;
using tevro.engine;

/// <summary>
/// The look of the game's interface in one place: a bright, flat style with bold dark outlines. Sizes are canvas
/// units of the 1080x1920 reference screen. Each surface also names the picture that replaces the drawn shape
/// once the art exists.
/// </summary>
public static class KitStyle
{
    // Colours.
    public static readonly Color Ink = Color.FromBytes(30, 36, 64);
    public static readonly Color Paper = Color.FromBytes(255, 255, 255);
    public static readonly Color Sky = Color.FromBytes(94, 200, 242);
    public static readonly Color SkyDeep = Color.FromBytes(64, 168, 226);
    public static readonly Color Sun = Color.FromBytes(255, 201, 60);
    public static readonly Color Grass = Color.FromBytes(57, 196, 107);
    public static readonly Color Coral = Color.FromBytes(255, 107, 107);
    public static readonly Color Orange = Color.FromBytes(255, 159, 28);
    public static readonly Color Grape = Color.FromBytes(142, 108, 239);
    public static readonly Color Ocean = Color.FromBytes(47, 128, 237);
    public static readonly Color Pink = Color.FromBytes(255, 95, 162);
    public static readonly Color Shade = Color.FromBytes(0, 0, 0, 70);
    public static readonly Color Dim = Color.FromBytes(12, 18, 40, 140);

    // Shapes.
    public const float Corner = 36;
    public const float Outline = 8;
    public const float ShadowDepth = 12;

    // Type.
    public const float TitleSize = 80;
    public const float HeadingSize = 60;
    public const float ButtonTextSize = 50;
    public const float BodySize = 42;
    public const float SmallSize = 38;

    // Blocks.
    public static readonly Vector2 ButtonSize = new(460, 150);
    public static readonly Vector2 WideButtonSize = new(940, 130);
    public static readonly Vector2 SmallButtonSize = new(370, 110);
    public static readonly Vector2 PopupSize = new(880, 920);
    public static readonly Vector2 RibbonSize = new(700, 130);
    public static readonly Vector2 CloseSize = new(110, 110);
    public static readonly Vector2 ToastLineSize = new(400, 84);
    public static readonly Vector2 TooltipSize = new(720, 150);

    // Pictures that take the place of the drawn shapes once they are authored.
    public const string PanelPicture = "panel";
    public const string ButtonPicture = "button";
    public const string PopupFramePicture = "popup-frame";
    public const string ClosePicture = "close-icon";

    /// <summary>Dark ink on light fills, white on dark ones.</summary>
    public static Color TextOn(Color fill) => 0.299f * fill.r + 0.587f * fill.g + 0.114f * fill.b > 0.62f ? Ink : Paper;
}
