using System.Numerics;

namespace tevro.engine;

/// <summary>
/// What a draw command draws; a clip push limits the commands after it to its rectangle until the matching pop.
/// A strip is a run of coloured vertices kept in the draw list, each three in a row making a triangle.
/// </summary>
public enum DrawKind : byte { Rectangle, RoundedRectangle, Circle, Ring, Polygon, Line, Sprite, Text, Triangle, ClipPush, ClipPop, Strip }

/// <summary>One corner of a strip: where it is on screen and its colour, blended across the triangles it is part of.</summary>
public struct StripVertex(Vector2 position, Color color)
{
    public Vector2 Position = position;
    public Color Color = color;
}
