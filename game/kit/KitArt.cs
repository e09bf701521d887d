using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>Small builders of the game's interface blocks in <see cref="KitStyle"/>: surfaces, labels, buttons, popup frames.</summary>
public static class KitArt
{
    /// <summary>The authored picture of that name, or none while only the drawn shapes exist.</summary>
    public static Picture? Art(string name) =>
        Pictures.Contains(name) || File.Exists(Pictures.PathOf(name)) ? Pictures.Get(name) : null;

    public static RectLayout Place(RectLayout rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.Set(anchor, anchor, new Vector2(0.5f), position, size);
        return rect;
    }

    /// <summary>A coloured surface: the named picture when it exists, else a drawn outlined box.</summary>
    public static Graphic Surface(SceneObject o, string picture, Color fill, float radius = KitStyle.Corner)
    {
        if (Art(picture) is { } art)
        {
            var image = o.AddComponent<Image>();
            image.Picture = art;
            image.Type = ImageType.Sliced;
            image.Border = new Vector4(art.Width / 3f, art.Height / 3f, art.Width / 3f, art.Height / 3f);
            image.Color = fill;
            return image;
        }
        var box = o.AddComponent<RoundedBox>();
        box.Color = fill;
        box.Radius = radius;
        return box;
    }

    public static RectLayout Panel(SceneObject parent, string name, Color fill, string picture = KitStyle.PanelPicture)
    {
        var rect = RectLayout.Create(name, parent);
        Surface(rect.SceneObject, picture, fill).PointerTarget = false;
        return rect;
    }

    /// <summary>A label showing a term of the translations table, stretched over its parent unless placed.</summary>
    public static LocalizedLabel Text(SceneObject parent, string name, string term, float size, Color color, bool bold = false,
        Alignment alignment = Alignment.MiddleCenter, params object?[] args)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Stretch();
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.PointerTarget = false;
        var loc = rect.SceneObject.AddComponent<LocalizedLabel>();
        loc.Bold = bold;
        loc.Set(term, args);
        return loc;
    }

    public static KitButton Button(SceneObject parent, string name, string term, Color fill, Vector2 size, string category = "Demo")
    {
        var rect = RectLayout.Create(name, parent);
        rect.SizeDelta = size;
        var surface = Surface(rect.SceneObject, KitStyle.ButtonPicture, fill);
        var button = rect.SceneObject.AddComponent<KitButton>();
        button.TargetGraphic = surface;
        button.Category = category;
        var label = Text(rect.SceneObject, "Caption", term, Math.Min(KitStyle.ButtonTextSize, size.Y * 0.36f), KitStyle.TextOn(fill), bold: true);
        label.GetComponent<Label>()!.Rect.Stretch(16, 10, 16, 10);
        button.Label = label.GetComponent<Label>();
        return button;
    }

    /// <summary>A round close button with a cross.</summary>
    public static KitButton CloseButton(SceneObject parent)
    {
        var rect = RectLayout.Create("Close", parent);
        rect.SizeDelta = KitStyle.CloseSize;
        Graphic look;
        if (Art(KitStyle.ClosePicture) is { } art)
        {
            var image = rect.SceneObject.AddComponent<Image>();
            image.Picture = art;
            look = image;
        }
        else
        {
            var shape = rect.SceneObject.AddComponent<ShapeGraphic>();
            shape.DesignSize = new Vector2(100, 100);
            shape.Add(ShapePart.Circle(new Vector2(0, -5), 50, KitStyle.Shade))
                .Add(ShapePart.Circle(Vector2.Zero, 50, KitStyle.Ink))
                .Add(ShapePart.Circle(Vector2.Zero, 42, KitStyle.Coral))
                .Add(ShapePart.Line(new Vector2(-17, -17), new Vector2(17, 17), 11, KitStyle.Paper))
                .Add(ShapePart.Line(new Vector2(-17, 17), new Vector2(17, -17), 11, KitStyle.Paper));
            look = shape;
        }
        var button = rect.SceneObject.AddComponent<KitButton>();
        button.TargetGraphic = look;
        button.Category = KitButton.GeneralCategory;
        return button;
    }
}
