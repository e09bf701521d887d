using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// Small builders of the game's interface blocks in <see cref="KitStyle"/>: surfaces, icons, labels, buttons. Each
/// surface is the named picture of the game's art when it exists, else a drawn outlined box in the given colour.
/// </summary>
public static class KitArt
{
    public static RectLayout Place(RectLayout rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.Set(anchor, anchor, new Vector2(0.5f), position, size);
        return rect;
    }

    /// <summary>A nine-sliced frame of the art at <paramref name="scale"/> times its own size, or the drawn box.</summary>
    public static Graphic Surface(SceneObject o, string picture, Color fill, float scale = KitStyle.PanelScale)
    {
        if (Pictures.Exists(picture))
        {
            var own = Pictures.Load(picture);
            var art = Pictures.Load(picture, Math.Max(1, (int)MathF.Round(own.Width * scale)), Math.Max(1, (int)MathF.Round(own.Height * scale)));
            var image = o.AddComponent<Image>();
            image.Picture = art;
            if (art.Border != Vector4.Zero)
            {
                image.Type = ImageType.Sliced;
                image.Border = art.Border;
            }
            return image;
        }
        var box = o.AddComponent<RoundedBox>();
        box.Color = fill;
        return box;
    }

    /// <summary>
    /// Shows a surface of <see cref="Surface"/> as another picture of the art at the size it has; the drawn box
    /// stands in with the grass fill for the button and slate for any other.
    /// </summary>
    public static void Repaint(Graphic surface, string picture)
    {
        if (surface is Image { Picture: { } shown } image && Pictures.Exists(picture))
        {
            image.Picture = Pictures.Load(picture, shown.Width, shown.Height);
            return;
        }
        surface.Color = picture == KitStyle.ButtonPicture ? KitStyle.Grass : KitStyle.Slate;
    }

    public static RectLayout Panel(SceneObject parent, string name, Color fill, string picture = KitStyle.PanelPicture, float scale = KitStyle.PanelScale)
    {
        var rect = RectLayout.Create(name, parent);
        Surface(rect.SceneObject, picture, fill, scale).PointerTarget = false;
        return rect;
    }

    /// <summary>A picture of the art in a square box, or the shapes <paramref name="fallback"/> draws.</summary>
    public static RectLayout Icon(SceneObject parent, string picture, float size, Action<ShapeGraphic> fallback)
    {
        var rect = RectLayout.Create(picture, parent);
        rect.SizeDelta = new Vector2(size);
        if (Pictures.Exists(picture))
        {
            var image = rect.SceneObject.AddComponent<Image>();
            image.Picture = Pictures.Load(picture, (int)size, (int)size);
            image.PreserveAspect = true;
            image.PointerTarget = false;
            return rect;
        }
        var shape = rect.SceneObject.AddComponent<ShapeGraphic>();
        shape.DesignSize = new Vector2(220, 220);
        shape.PointerTarget = false;
        fallback(shape);
        return rect;
    }

    /// <summary>A label for text that is no term (names, numbers), stretched over its parent.</summary>
    public static Label Plain(SceneObject parent, string name, float size, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Stretch();
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.PointerTarget = false;
        return label;
    }

    /// <summary>A label showing a term of the translations table, stretched over its parent.</summary>
    public static LocalizedLabel Text(SceneObject parent, string name, string term, float size, Color color, bool bold = false,
        Alignment alignment = Alignment.MiddleCenter, params object?[] args)
    {
        var label = Plain(parent, name, size, color, alignment);
        var loc = label.SceneObject.AddComponent<LocalizedLabel>();
        loc.Bold = bold;
        loc.Set(term, args);
        return loc;
    }

    /// <summary>A button: the art's button when it exists (its face above its lip holds the caption), else a drawn one in <paramref name="fill"/>.</summary>
    public static KitButton Button(SceneObject parent, string name, string term, Color fill, Vector2 size, string category = "Demo")
    {
        var rect = RectLayout.Create(name, parent);
        rect.SizeDelta = size;
        var picture = KitStyle.InHue(KitStyle.ButtonPicture, fill);
        var surface = Surface(rect.SceneObject, picture, fill, KitStyle.ButtonScale);
        var button = rect.SceneObject.AddComponent<KitButton>();
        button.TargetGraphic = surface;
        button.Category = category;
        var art = surface is Image;
        // A fill the art has no button of is drawn in a hue it has (ocean as sky): the caption reads on that one.
        var drawn = picture.EndsWith("-sky", StringComparison.Ordinal) ? KitStyle.Sky : fill;
        var label = Text(rect.SceneObject, "Caption", term, Math.Min(KitStyle.ButtonTextSize, size.Y * 0.36f), art ? KitStyle.TextOnArt(drawn) : KitStyle.TextOn(fill), bold: true);
        var lip = art ? ((Image)surface).Border.Y / 3 : 0;
        label.GetComponent<Label>()!.Rect.Stretch(16, 10 + lip, 16, 10);
        button.Label = label.GetComponent<Label>();
        return button;
    }

    /// <summary>A button of the general sound placed in its parent, with its click handler.</summary>
    public static KitButton Button(SceneObject parent, string name, string term, Color fill, Vector2 anchor, Vector2 at, Vector2 size, Action onClick)
    {
        var button = Button(parent, name, term, fill, size, KitButton.GeneralCategory);
        Place(button.Rect, anchor, at, size);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round close button with a cross.</summary>
    public static KitButton CloseButton(SceneObject parent)
    {
        var rect = Icon(parent, KitStyle.ClosePicture, KitStyle.CloseSize.X, static shape =>
        {
            shape.DesignSize = new Vector2(100, 100);
            shape.Add(ShapePart.Circle(new Vector2(0, -5), 50, KitStyle.Shade))
                .Add(ShapePart.Circle(Vector2.Zero, 50, KitStyle.Ink))
                .Add(ShapePart.Circle(Vector2.Zero, 42, KitStyle.Coral))
                .Add(ShapePart.Line(new Vector2(-17, -17), new Vector2(17, 17), 11, KitStyle.Paper))
                .Add(ShapePart.Line(new Vector2(-17, 17), new Vector2(17, -17), 11, KitStyle.Paper));
        });
        rect.SceneObject.Name = "Close";
        var look = rect.SceneObject.GetComponent<Graphic>()!;
        look.PointerTarget = true;
        var button = rect.SceneObject.AddComponent<KitButton>();
        button.TargetGraphic = look;
        button.Category = KitButton.GeneralCategory;
        return button;
    }

    /// <summary>Makes a rectangle a masked vertical scroll view for a recycled list, its content anchored at its top.</summary>
    public static ScrollRectExt ListViewport(RectLayout rect)
    {
        rect.SceneObject.AddComponent<Image>().Color = Color.Clear;
        rect.SceneObject.AddComponent<RectMask>();
        var scroll = rect.SceneObject.AddComponent<ScrollRectExt>();
        (scroll.Horizontal, scroll.Vertical) = (false, true);
        var content = RectLayout.Create("Content", rect.SceneObject);
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A screen of views: a canvas in the views order over a flat background.</summary>
    public static SceneObject Screen(Color background)
    {
        var canvas = new SceneObject("Views").AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder.Views;
        canvas.AddComponent<CanvasScaler>();
        var back = RectLayout.Create("Background", canvas.SceneObject);
        back.Stretch();
        back.SceneObject.AddComponent<Image>().Color = background;
        return canvas.SceneObject;
    }

    /// <summary>The title ribbon hung from the top of the screen.</summary>
    public static RectLayout Banner(SceneObject screen, string term, float fromTop)
    {
        var banner = Place(Panel(screen, "Title", KitStyle.Coral, KitStyle.RibbonPicture, KitStyle.RibbonScale), new Vector2(0.5f, 1), new Vector2(0, fromTop), new Vector2(820, 170));
        Text(banner.SceneObject, "Text", term, KitStyle.TitleSize, KitStyle.Paper, bold: true).GetComponent<Label>()!.Rect.Stretch(0, 40, 0, 10);
        return banner;
    }

    /// <summary>
    /// A popup's dimming blocker and its frame (the popup's content) with a close button in the header band and
    /// the title term there; the header band is in <paramref name="ribbon"/> (the art's frame of that hue, or a drawn band).
    /// </summary>
    public static (RectLayout frame, LocalizedLabel title, KitButton close, ClickBlocker blocker) PopupFrame(
        Popup popup, Color ribbon, Vector2 size, string titleTerm, params object?[] titleArgs)
    {
        var blocker = ClickBlocker.Create(popup.SceneObject, KitStyle.Dim);
        var frame = Panel(popup.SceneObject, "Frame", KitStyle.Cream, KitStyle.InHue(KitStyle.PopupFramePicture, ribbon), KitStyle.PopupFrameScale);
        frame.SizeDelta = size;
        popup.Content = frame;
        var header = RectLayout.Create("Header", frame.SceneObject);
        header.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, KitStyle.PopupHeader));
        if (frame.SceneObject.GetComponent<RoundedBox>() is not null) Surface(header.SceneObject, "", ribbon).PointerTarget = false;
        var title = Text(header.SceneObject, "Title", titleTerm, KitStyle.HeadingSize, KitStyle.TextOnArt(ribbon), bold: true, args: titleArgs);
        title.GetComponent<Label>()!.Rect.Stretch(120, 12, 120, 0);
        var close = CloseButton(frame.SceneObject);
        Place(close.Rect, new Vector2(1, 1), new Vector2(-70, -KitStyle.PopupHeader / 2 + 6), KitStyle.CloseSize);
        return (frame, title, close, blocker);
    }

    /// <summary>A bar of the art (frame and horizontal fill) whose fill the returned kit bar sets.</summary>
    public static UIProgressBar ProgressBar(SceneObject parent, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var image = FilledBar(parent, anchor, at, size);
        var bar = image.Rect.ParentRect!.SceneObject.AddComponent<UIProgressBar>();
        bar.image = image;
        return bar;
    }

    /// <summary>A bar of the art: its frame, and the horizontal fill inside it, which is returned.</summary>
    public static Image FilledBar(SceneObject parent, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var frame = Place(Panel(parent, "Bar", KitStyle.Night, KitStyle.BarFramePicture, KitStyle.BarScale), anchor, at, size);
        var fill = RectLayout.Create("Fill", frame.SceneObject);
        fill.Stretch(9, 9, 9, 9);
        var image = fill.SceneObject.AddComponent<Image>();
        image.PointerTarget = false;
        if (Pictures.Exists(KitStyle.BarFillPicture)) image.Picture = Pictures.Load(KitStyle.BarFillPicture, 256, 52);
        else image.Color = KitStyle.Grass;
        (image.Type, image.FillMethod) = (ImageType.Filled, FillMethod.Horizontal);
        return image;
    }
}
