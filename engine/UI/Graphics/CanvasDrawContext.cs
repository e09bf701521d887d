using System.Numerics;

namespace tevro.engine;

/// <summary>What a graphic draws with: the frame's draw list, where its local space lands on screen, and the fade of the groups above it.</summary>
public sealed class CanvasDrawContext
{
    internal CanvasDrawContext(DrawList list) => List = list;

    public DrawList List { get; }
    /// <summary>The graphic's local space to screen pixels.</summary>
    public Matrix3x2 Matrix { get; private set; }
    /// <summary>The product of the canvas group alphas above the graphic.</summary>
    public float Alpha { get; private set; } = 1;
    /// <summary>The screen area still visible: the screen, cut down by the masks above.</summary>
    public Rect Clip { get; private set; }

    /// <summary>Canvas units to screen pixels along the graphic's axes (the larger of the two).</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>Degrees the graphic's space is turned on screen, counter-clockwise.</summary>
    public float Rotation { get; private set; }

    internal void Set(Matrix3x2 matrix, float alpha, Rect clip)
    {
        Matrix = matrix;
        Alpha = alpha;
        Clip = clip;
        var sx = new Vector2(matrix.M11, matrix.M12).Length();
        var sy = new Vector2(matrix.M21, matrix.M22).Length();
        Scale = Math.Max(sx, sy);
        Rotation = MathF.Atan2(matrix.M12, matrix.M11) * 180f / MathF.PI;
    }

    /// <summary>A colour with the group fade applied.</summary>
    public Color Fade(Color c) => Alpha >= 1 ? c : c with { a = c.a * Alpha };

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, Matrix);

    /// <summary>A local rectangle as a screen rectangle to be turned by <see cref="Rotation"/> about its centre.</summary>
    public Rect ToScreen(Rect local)
    {
        var centre = ToScreen(local.center);
        var sx = new Vector2(Matrix.M11, Matrix.M12).Length();
        var sy = new Vector2(Matrix.M21, Matrix.M22).Length();
        var w = local.width * sx;
        var h = local.height * sy;
        return new Rect(centre.X - w / 2, centre.Y - h / 2, w, h);
    }

    /// <summary>Whether any of a local rectangle can be seen.</summary>
    public bool IsVisible(Rect local)
    {
        if (local.width <= 0 || local.height <= 0) return false;
        var r = ToScreen(local);
        if (Rotation != 0)
        {
            var reach = MathF.Sqrt(r.width * r.width + r.height * r.height);
            r = new Rect(r.center.X - reach / 2, r.center.Y - reach / 2, reach, reach);
        }
        return r.Overlaps(Clip);
    }

    public void Rectangle(Rect local, Color color)
    {
        if (color.a * Alpha <= 0) return;
        List.AddRectangle(ToScreen(local), Fade(color), Rotation);
    }

    /// <summary>Part of a picture (<paramref name="source"/> in fractions, y up) over a local rectangle.</summary>
    public void Sprite(Picture picture, Rect local, Rect source, Color tint)
    {
        if (tint.a * Alpha <= 0) return;
        List.AddSprite(picture, ToScreen(local), source, Fade(tint), Rotation);
    }

    /// <summary>A triangle in local space, cut from a picture when one is given.</summary>
    public void Triangle(Picture? picture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        if (tint.a * Alpha <= 0) return;
        List.AddTriangle(picture, ToScreen(a), ToScreen(b), ToScreen(c), uvA, uvB, uvC, Fade(tint));
    }
}
