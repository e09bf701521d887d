using System.Numerics;
using tevro.engine;

/// <summary>
/// The look of the game's interface in one place: a bright, flat style with bold dark outlines. Sizes are canvas
/// units of the 1080x1920 reference screen. Each surface also names the picture that replaces the drawn shape
/// once the art exists.
/// </summary>
public static class KitStyle
{
    // Colours: the palette of the game's art.
    public static readonly Color Ink = Color.FromBytes(43, 35, 64);
    public static readonly Color Paper = Color.FromBytes(255, 255, 255);
    public static readonly Color Cream = Color.FromBytes(255, 244, 222);
    public static readonly Color Sky = Color.FromBytes(79, 180, 255);
    public static readonly Color SkyDeep = Color.FromBytes(44, 132, 219);
    public static readonly Color Sun = Color.FromBytes(255, 208, 63);
    public static readonly Color Grass = Color.FromBytes(61, 214, 140);
    /// <summary>Grass' shade: green text that stays readable on the light panels.</summary>
    public static readonly Color GrassDeep = Color.FromBytes(33, 168, 106);
    public static readonly Color Coral = Color.FromBytes(255, 90, 103);
    public static readonly Color Orange = Color.FromBytes(255, 154, 60);
    public static readonly Color Grape = Color.FromBytes(157, 107, 255);
    public static readonly Color Ocean = Color.FromBytes(44, 132, 219);
    public static readonly Color Pink = Color.FromBytes(255, 126, 196);
    public static readonly Color Night = Color.FromBytes(57, 64, 107);
    public static readonly Color Slate = Color.FromBytes(163, 169, 194);
    public static readonly Color Shade = Color.FromBytes(0, 0, 0, 70);
    public static readonly Color Dim = Color.FromBytes(20, 16, 40, 150);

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

    // Pictures of the game's art; where one is missing the drawn shape stands in. Frames are rasterised at their own
    // size times the scale beside them, one picture pixel to a canvas unit.
    public const string PanelPicture = "ui/panel";
    public const string ButtonPicture = "ui/button";
    public const string DisabledButtonPicture = "ui/button-disabled";
    public const string PopupFramePicture = "ui/popup-frame";
    public const string RibbonPicture = "ui/ribbon";
    public const string ClosePicture = "icons/close";
    public const string BarFramePicture = "ui/bar-frame";
    public const string BarFillPicture = "ui/bar-fill";
    public const float PanelScale = 1.5f;
    public const float ButtonScale = 1.6f;
    public const float PopupFrameScale = 2.2f;
    public const float RibbonScale = 1.8f;
    public const float BarScale = 1.4f;
    /// <summary>The top border of the popup frame is its header band.</summary>
    public const float PopupHeader = 72 * PopupFrameScale;

    // The art's name of each fill's hue: a frame's header band or a button in that fill is the picture of that
    // hue ("ui/button-sky"), so the art keeps the colour the caller chose; a fill listed twice takes the first that exists.
    private static readonly (Color Fill, string Hue)[] Hues =
    {
        (Coral, "cherry"), (Orange, "tangerine"), (Sun, "sun"), (Grass, "mint"), (Sky, "sky"), (Ocean, "ocean"), (Ocean, "sky"),
        (Grape, "grape"), (Pink, "pink"), (Night, "night"), (Paper, "cream"), (Cream, "cream"),
    };

    /// <summary>The picture <paramref name="picture"/> in the hue of <paramref name="fill"/> when the art has it, else <paramref name="picture"/>.</summary>
    public static string InHue(string picture, Color fill)
    {
        foreach (var (hue, name) in Hues)
            if (hue == fill && Pictures.Exists(picture + "-" + name)) return picture + "-" + name;
        return picture;
    }

    /// <summary>
    /// Text on a surface of the art in <paramref name="fill"/>: ink on the light hues (white on mint, sky or
    /// tangerine is hard to read), white on the deep ones.
    /// </summary>
    public static Color TextOnArt(Color fill) =>
        fill == Sun || fill == Paper || fill == Cream || fill == Grass || fill == Sky || fill == Orange || fill == Pink || fill == Slate ? Ink : Paper;

    /// <summary>Dark ink on light fills, white on dark ones.</summary>
    public static Color TextOn(Color fill) => 0.299f * fill.r + 0.587f * fill.g + 0.114f * fill.b > 0.62f ? Ink : Paper;
}
