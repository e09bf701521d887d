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

    // Every kind of image draws inside its rectangle.
    protected internal override bool TryGetDrawBounds(out Rect local)
    {
        local = Rect.Rect;
        return true;
    }

    protected internal override void Draw(CanvasDrawContext context)
    {
        var rect = DrawRect();
        if (!context.IsVisible(rect)) return;
        var color = DrawColor;
        switch (Type)
        {
            case ImageType.Sliced when _picture is not null && Border != Vector4.Zero:
                DrawSliced(context, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(context, rect, color);
                break;
            default:
                if (_picture is null) context.Rectangle(rect, color);
                else context.Sprite(_picture, rect, new Rect(0, 0, 1, 1), color);
                break;
        }
    }

    /// <summary>Nine parts: the corners at their size (shrunk evenly when the rectangle is too small), the rest stretched.</summary>
    private void DrawSliced(CanvasDrawContext context, Rect rect, Color color)
    {
        var p = _picture!;
        float left = Border.X, bottom = Border.Y, right = Border.Z, top = Border.W;
        var fitX = left + right > rect.width && left + right > 0 ? rect.width / (left + right) : 1;
        var fitY = bottom + top > rect.height && bottom + top > 0 ? rect.height / (bottom + top) : 1;
        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + left * fitX, rect.xMax - right * fitX, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + bottom * fitY, rect.yMax - top * fitY, rect.yMax };
        Span<float> us = stackalloc float[] { 0, left / p.Width, 1 - right / p.Width, 1 };
        Span<float> vs = stackalloc float[] { 0, bottom / p.Height, 1 - top / p.Height, 1 };
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            var part = tevro.engine.Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
            if (part.width <= 0 || part.height <= 0) continue;
            context.Sprite(p, part, tevro.engine.Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]), color);
        }
    }

    private void DrawFilled(CanvasDrawContext context, Rect rect, Color color)
    {
        var amount = _fillAmount;
        if (amount <= 0) return;
        if (FillMethod == FillMethod.Radial360)
        {
            DrawRadial(context, rect, color, amount);
            return;
        }
        var horizontal = FillMethod == FillMethod.Horizontal;
        var fromEnd = horizontal ? FillOrigin == FillOrigin.Right : FillOrigin == FillOrigin.Top;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (horizontal) { if (fromEnd) u0 = 1 - amount; else u1 = amount; }
        else { if (fromEnd) v0 = 1 - amount; else v1 = amount; }
        var part = tevro.engine.Rect.MinMax(rect.xMin + rect.width * u0, rect.yMin + rect.height * v0, rect.xMin + rect.width * u1, rect.yMin + rect.height * v1);
        if (_picture is null) context.Rectangle(part, color);
        else context.Sprite(_picture, part, tevro.engine.Rect.MinMax(u0, v0, u1, v1), color);
    }

    /// <summary>A pie from the centre, starting at the middle of the origin edge and sweeping the fill's share of a turn.</summary>
    private void DrawRadial(CanvasDrawContext context, Rect rect, Color color, float amount)
    {
        var start = FillOrigin switch { FillOrigin.Bottom => -90f, FillOrigin.Right => 0f, FillOrigin.Top => 90f, _ => 180f };
        var sweep = 360f * amount * (FillClockwise ? -1 : 1);
        var centre = rect.center;
        var half = rect.size / 2;
        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = start;
        // Rectangle corners inside the sweep bend the outline.
        Span<float> corners = stackalloc float[4];
        corners[0] = Deg(half.Y, half.X); corners[1] = Deg(half.Y, -half.X); corners[2] = Deg(-half.Y, -half.X); corners[3] = Deg(-half.Y, half.X);
        Span<float> along = stackalloc float[4];
        var n = 0;
        foreach (var corner in corners)
        {
            var d = (corner - start) * MathF.Sign(sweep);
            d = ((d % 360) + 360) % 360;
            if (d > 0 && d < MathF.Abs(sweep)) along[n++] = d;
        }
        along[..n].Sort();
        for (var i = 0; i < n; i++) angles[count++] = start + along[i] * MathF.Sign(sweep);
        angles[count++] = start + sweep;
        var previous = Edge(centre, half, angles[0]);
        for (var i = 1; i < count; i++)
        {
            var next = Edge(centre, half, angles[i]);
            context.Triangle(_picture, centre, previous, next, Uv(rect, centre), Uv(rect, previous), Uv(rect, next), color);
            previous = next;
        }
    }

    private static float Deg(float y, float x) => MathF.Atan2(y, x) * 180f / MathF.PI;

    private static Vector2 Edge(Vector2 centre, Vector2 half, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * Math.Min(tx, ty);
    }

    private static Vector2 Uv(Rect rect, Vector2 p) =>
        new(rect.width > 0 ? (p.X - rect.xMin) / rect.width : 0, rect.height > 0 ? (p.Y - rect.yMin) / rect.height : 0);
}
