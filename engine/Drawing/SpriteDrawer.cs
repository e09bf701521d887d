using System.Numerics;

namespace tevro.engine;

/// <summary>A picture centred on its object, turned and scaled with it, tinted by <see cref="Drawer.Color"/>.</summary>
public sealed class SpriteDrawer : Drawer
{
    private Picture? _picture;
    private string? _pictureName;

    /// <summary>Set directly, or found by <see cref="PictureName"/> on first draw.</summary>
    public Picture? Picture { get => _picture ??= _pictureName is null ? null : Pictures.Get(_pictureName); set => _picture = value; }

    public string? PictureName
    {
        get => _picture?.Name ?? _pictureName;
        set { _pictureName = value; _picture = null; }
    }

    /// <summary>Drawn size before scaling; none means the picture's own size in pixels.</summary>
    public Vector2? Size { get; set; }
    /// <summary>The part of the picture drawn, in fractions of its size, y up.</summary>
    public Rect Source { get; set; } = new(0, 0, 1, 1);

    protected override void Draw(DrawList list)
    {
        if (Picture is not { } picture) return;
        var t = Transform;
        var at = t.Position;
        var scale = t.LossyScale;
        var size = (Size ?? new Vector2(picture.Width * Source.width, picture.Height * Source.height)) * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
        list.AddSprite(picture, new Rect(at.X - size.X / 2, at.Y - size.Y / 2, size.X, size.Y), Source, Color, t.Rotation);
    }
}
