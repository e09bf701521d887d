using System.Numerics;

namespace tevro.engine;

/// <summary>A part of a picture with a pivot: <see cref="Rect"/> in the picture's pixels (y up), <see cref="Pivot"/> in fractions of that part.</summary>
public sealed record Sprite(Picture Picture, Rect Rect, Vector2 Pivot)
{
    /// <summary>The part as fractions of the picture, as drawers take it.</summary>
    public Rect Source => new(Rect.x / Picture.Width, Rect.y / Picture.Height, Rect.width / Picture.Width, Rect.height / Picture.Height);
}
