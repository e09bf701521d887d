using System.Numerics;

namespace tevro.engine;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Corners kept at their size, edges and centre stretched.</summary>
    Sliced,
    /// <summary>Only a part of the picture shown, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for horizontal fills left or right, for vertical bottom or top, for radial fills the edge the sweep starts from.</summary>
public enum FillOrigin { Left = 0, Bottom = 1, Right = 2, Top = 3 }

/// <summary>A picture, or a plain colour without one, tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Picture? _picture;
    private float _fillAmount = 1;

    /// <summary>Nothing draws a plain rectangle of the colour.</summary>
    public Picture? Picture { get => _picture; set { if (_picture == value) return; _picture = value; SetLayoutDirty(); } }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Edges of the picture, in its pixels, that a sliced image keeps at their size: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }
    /// <summary>Draws the picture at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the picture.</summary>
    public void SetNativeSize()
    {
        if (_picture is null) return;
        Rect.SetSizeWithCurrentAnchors(0, _picture.Width);
        Rect.SetSizeWithCurrentAnchors(1, _picture.Height);
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => Type == ImageType.Sliced ? Border.X + Border.Z : 0;
    public float PreferredWidth => _picture?.Width ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => Type == ImageType.Sliced ? Border.Y + Border.W : 0;
    public float PreferredHeight => _picture?.Height ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The part of the rectangle the picture covers once its aspect is kept.</summary>
    public Rect DrawRect()
    {
        var r = Rect.Rect;
        if (!PreserveAspect || _picture is null || r.width <= 0 || r.height <= 0) return r;
        var aspect = _picture.Width / (float)_picture.Height;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * Rect.Pivot.X, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * Rect.Pivot.Y, r.width, h);
    }
}
