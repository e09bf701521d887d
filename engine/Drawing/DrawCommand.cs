using System.Numerics;

namespace tevro.engine;

/// <summary>
/// One thing to draw, in screen pixels with y up and the origin at the bottom-left. Which fields
/// count depends on <see cref="Kind"/>; angles are degrees counter-clockwise.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Color Color;
    /// <summary>Rectangles and sprites: the area before rotation, which turns it about its centre; clip pushes: the clip area.</summary>
    public Rect Rect;
    /// <summary>Circles, rings and polygons: the centre; lines: the start; text: the left end of the baseline; triangles: the first corner.</summary>
    public Vector2 A;
    /// <summary>Lines: the end; triangles: the second corner.</summary>
    public Vector2 B;
    /// <summary>Triangles: the third corner (corners run counter-clockwise).</summary>
    public Vector2 C;
    /// <summary>Textured triangles: where each corner falls in the picture, in fractions of its size with y up.</summary>
    public Vector2 UvA, UvB, UvC;
    /// <summary>Rectangles and sprites turn about their centre, polygons put their first corner at it, text turns its baseline about its left end (<see cref="A"/>).</summary>
    public float Rotation;
    /// <summary>Circles, rings, polygons: the outer radius; rounded rectangles: the corner radius.</summary>
    public float Radius;
    /// <summary>Rings: the inner radius; lines: the thickness.</summary>
    public float Width;
    /// <summary>Rings: the arc from <see cref="StartAngle"/> to <see cref="EndAngle"/>; a full ring is 0 to 360.</summary>
    public float StartAngle, EndAngle;
    /// <summary>Polygons: the number of sides.</summary>
    public int Sides;
    public Picture? Picture;
    /// <summary>Sprites: the part of the picture drawn, in fractions of its size with y up (0, 0, 1, 1 is all).</summary>
    public Rect Source;
    public string? Text;
    /// <summary>Text kept in a reused buffer instead of a string (a label whose text changes every frame); when set, <see cref="Text"/> is none.</summary>
    public char[]? Chars;
    /// <summary>Text: the characters of <see cref="Text"/> (or <see cref="Chars"/>) drawn, so one string can carry many lines.</summary>
    public int TextStart, TextLength;
    public FontFace? Font;
    public float FontSize;
    /// <summary>Strips: where their vertices start in the list's vertices, and how many (see <see cref="DrawList.Vertices"/>).</summary>
    public int VertexStart, VertexCount;
    public int Layer;
    public int Order;
    public float Depth;

    public readonly ReadOnlySpan<char> TextSpan => Chars is not null ? Chars.AsSpan(TextStart, TextLength) : Text.AsSpan(TextStart, TextLength);
}
