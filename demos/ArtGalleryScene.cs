using System.Numerics;
using tevro.engine;

/// <summary>
/// Every art picture with its name: the objects in a grid of cards, then the nine-slice frames stretched to
/// sizes they are not drawn at, so their corners can be checked.
/// </summary>
public static class ArtGalleryScene
{
    public const string Name = "art";

    private const float Width = 1080, Height = 1920;
    private const int Columns = 8;
    private const float CardWidth = 126, CardHeight = 160, Gap = 6, PictureBox = 100;
    /// <summary>Cards have the panel's corners at half its size.</summary>
    private const float CardCorner = 0.5f;
    private static readonly Color Background = Color.FromBytes(74, 88, 166);
    private static readonly Color CardTint = Color.FromBytes(112, 128, 214);
    private static readonly Color Ink = Color.FromBytes(255, 255, 255);
    private static readonly Color Dim = Color.FromBytes(200, 210, 250);

    /// <summary>A frame shown stretched: where (top-left corner, canvas units), and its on-screen scale over its own size.</summary>
    private readonly record struct Frame(string Name, float X, float Y, float W, float H, float Scale, string? Caption = null, string? Inside = null);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var screen = Game.Current!.Screen;
        var canvas = new SceneObject("Art gallery").AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(Width, Height);
        // Screen pixels per canvas unit: pictures are asked for at the pixel size they cover, so they stay sharp.
        var pixels = scaler.ComputeScale(screen.Width, screen.Height);
        var root = canvas.SceneObject;

        var background = RectLayout.Create("Background", root);
        background.Stretch();
        background.SceneObject.AddComponent<Image>().Color = Background;

        var names = Pictures.ArtNames;
        var objects = names.Where(n => !n.StartsWith("ui/", StringComparison.Ordinal)).ToList();
        var frames = FrameLayout(1262);
        var shown = frames.Select(f => f.Name).ToHashSet();
        // A frame the layout does not place still shows, as a card.
        objects.AddRange(names.Where(n => n.StartsWith("ui/", StringComparison.Ordinal) && !shown.Contains(n)));

        Pictures.Preload(objects.Select(n => Fitted(n, PictureBox * pixels))
            .Concat(frames.Select(f => Scaled(f.Name, f.Scale / pixels)))
            .Append(Scaled("ui/panel", CardCorner / pixels)));

        Title(root, pixels, names.Count);
        var left = (Width - (Columns * CardWidth + (Columns - 1) * Gap)) / 2;
        for (var i = 0; i < objects.Count; i++)
            Card(root, objects[i], left + i % Columns * (CardWidth + Gap), 180 + i / Columns * (CardHeight + Gap), pixels);

        var framesTop = 180 + (objects.Count + Columns - 1) / Columns * (CardHeight + Gap);
        Text(root, "Frames heading", "Frames, stretched (nine-slice)", 30, Dim, left, framesTop + 4, 600, 40, Alignment.UpperLeft);
        foreach (var frame in FrameLayout(framesTop + 44)) Sliced(root, frame, pixels);
        foreach (var (hued, at) in new[] { (ButtonHues, 574f), (FrameHues, 660f) })
            Text(root, "Hues caption", string.Join(", ", hued), 16, Ink, 33, framesTop + 44 + at, 1014, 38, Alignment.UpperCenter).Wrap = true;
        Log.Info($"Art gallery - {names.Count} pictures");
    }

    /// <summary>Rows of frames below the cards; the bar fill sits inside the bar frame.</summary>
    private static List<Frame> FrameLayout(float top)
    {
        const float left = 33;
        return
        [
            new("ui/panel", left, top, 230, 200, 1),
            new("ui/popup-frame", left + 244, top, 320, 230, 1, Inside: "Reward"),
            new("ui/ribbon", left + 578, top + 60, 430, 108, 0.75f, Inside: "Level up!"),
            new("ui/button", left, top + 270, 320, 100, 0.7f, Inside: "Collect"),
            new("ui/button-pressed", left + 344, top + 270, 320, 100, 0.7f, Inside: "Collect"),
            new("ui/button-disabled", left + 688, top + 270, 320, 100, 0.7f, Inside: "Collect"),
            new("ui/tab", left, top + 412, 230, 90, 1, Inside: "Trucks"),
            new("ui/tab-selected", left + 244, top + 412, 230, 90, 1, Inside: "Cars"),
            new("ui/bar-frame", left + 508, top + 426, 500, 60, 0.75f, "ui/bar-frame, ui/bar-fill"),
            new("ui/bar-fill", left + 518, top + 436, 312, 40, 20 / 26f, ""),
            .. Hued(ButtonHues, left, top + 524, 150, 48, 0.45f),
            .. Hued(FrameHues, left, top + 600, 110, 56, 0.4f),
        ];
    }

    // The frames drawn again in other hues, small, in one row each under one caption.
    private static string[] ButtonHues => Pictures.ArtNames.Where(n => n.StartsWith("ui/button-", StringComparison.Ordinal) && n is not ("ui/button-pressed" or "ui/button-disabled")).ToArray();
    private static string[] FrameHues => Pictures.ArtNames.Where(n => n.StartsWith("ui/popup-frame-", StringComparison.Ordinal)).ToArray();

    private static IEnumerable<Frame> Hued(string[] names, float left, float top, float w, float h, float scale)
    {
        var gap = names.Length < 2 ? 0 : (1014 - names.Length * w) / (names.Length - 1);
        return names.Select((n, i) => new Frame(n, left + i * (w + gap), top, w, h, scale, ""));
    }

    private static void Title(SceneObject root, float pixels, int count)
    {
        Sliced(root, new Frame("ui/ribbon", 190, 24, 700, 108, 0.75f, "", "Art gallery"), pixels);
        Text(root, "Count", $"{count} pictures, each under the name the game asks for", 28, Dim, 0, 132, Width, 36, Alignment.UpperCenter);
    }

    private static void Card(SceneObject root, string name, float x, float y, float pixels)
    {
        var panel = Scaled("ui/panel", CardCorner / pixels);
        var card = Picture(root, name + " card", Pictures.Load(panel.Name, panel.Width, panel.Height), x, y, CardWidth, CardHeight, sliced: true);
        card.Color = CardTint;
        var size = Fitted(name, PictureBox * pixels);
        var picture = Pictures.Load(name, size.Width, size.Height);
        var w = size.Width / pixels;
        var h = size.Height / pixels;
        Picture(root, name, picture, x + (CardWidth - w) / 2, y + 10 + (PictureBox - h) / 2, w, h, sliced: false);
        var slash = name.LastIndexOf('/');
        Text(root, name + " folder", slash < 0 ? "" : name[..(slash + 1)], 20, Dim, x, y + PictureBox + 14, CardWidth, 22, Alignment.MiddleCenter);
        Text(root, name + " name", $"<b>{name[(slash + 1)..]}</b>", 22, Ink, x, y + PictureBox + 34, CardWidth, 24, Alignment.MiddleCenter);
    }

    private static void Sliced(SceneObject root, Frame frame, float pixels)
    {
        var size = Scaled(frame.Name, frame.Scale / pixels);
        var image = Picture(root, frame.Name, Pictures.Load(frame.Name, size.Width, size.Height), frame.X, frame.Y, frame.W, frame.H, sliced: true);
        if (frame.Inside is { } inside) Inside(image, inside, frame.Name);
        if (frame.Caption == "") return;
        Text(root, frame.Name + " name", frame.Caption ?? frame.Name, 24, Ink, frame.X, frame.Y + frame.H + 4, frame.W, 28, Alignment.UpperCenter);
    }

    /// <summary>Words on a frame where the game puts them: on a header band or a ribbon's middle, else centred; dark on light frames.</summary>
    private static void Inside(Image frame, string text, string name)
    {
        var picture = frame.Picture!;
        var dark = name is "ui/tab-selected" or "ui/panel";
        var label = RectLayout.Create(name + " text", frame.SceneObject).SceneObject.AddComponent<Label>();
        var height = frame.Rect.Size.Y;
        // The raised part of each frame: the popup's header, the ribbon's middle band, a button's face above its lip.
        var (bottom, over) = name switch
        {
            "ui/popup-frame" => (height - picture.Border.W, 0f),
            "ui/ribbon" => (height * 0.22f, height * 0.08f),
            "ui/button-pressed" => (picture.Border.Y / 3 - 10, 0f),
            "ui/tab" or "ui/tab-selected" => (0f, height * 0.14f),
            _ => (picture.Border.Y / 3, 0f),
        };
        label.Rect.Stretch(picture.Border.X / 2, bottom, picture.Border.Z / 2, over);
        label.Text = $"<b>{text}</b>";
        label.FontSize = name == "ui/ribbon" && frame.Rect.Size.X > 600 ? 52 : 40;
        label.Color = dark ? Color.FromBytes(43, 35, 64) : Ink;
        label.Alignment = Alignment.MiddleCenter;
        label.PointerTarget = false;
    }

    /// <summary>
    /// An image with its top-left corner at (x, y) below the canvas' top edge. A sliced image's borders are the picture's,
    /// one of its pixels to a canvas unit, so a frame is rasterised at its on-screen scale over the canvas' scale.
    /// </summary>
    private static Image Picture(SceneObject root, string name, Picture picture, float x, float y, float w, float h, bool sliced)
    {
        var rect = RectLayout.Create(name, root);
        rect.Set(new(0, 1), new(0, 1), new(0, 1), new(x, -y), new(w, h));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Picture = picture;
        image.PointerTarget = false;
        if (sliced && picture.Border != Vector4.Zero)
        {
            image.Type = ImageType.Sliced;
            image.Border = picture.Border;
        }
        return image;
    }

    private static Label Text(SceneObject root, string name, string text, float size, Color color, float x, float y, float w, float h, Alignment alignment)
    {
        var rect = RectLayout.Create(name, root);
        rect.Set(new(0, 1), new(0, 1), new(0, 1), new(x, -y), new(w, h));
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.PointerTarget = false;
        return label;
    }

    /// <summary>The pixel size that fits the picture's own aspect into a square of <paramref name="box"/> pixels.</summary>
    private static (string Name, int Width, int Height) Fitted(string name, float box)
    {
        var own = Pictures.Load(name);
        var scale = box / Math.Max(own.Width, own.Height);
        return (name, Math.Max(1, (int)MathF.Round(own.Width * scale)), Math.Max(1, (int)MathF.Round(own.Height * scale)));
    }

    private static (string Name, int Width, int Height) Scaled(string name, float scale)
    {
        var own = Pictures.Load(name);
        return (name, Math.Max(1, (int)MathF.Round(own.Width * scale)), Math.Max(1, (int)MathF.Round(own.Height * scale)));
    }
}
