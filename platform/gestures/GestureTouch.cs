using System.Numerics;
using tevro.engine;

namespace tevro.platform;

/// <summary>A finger as the gesture recognizers see it, in screen pixels with y up.</summary>
public sealed class GestureTouch
{
    public GestureTouch(int fingerId) => FingerId = fingerId;

    public int FingerId { get; }
    public Vector2 Position { get; set; }
    public Vector2 DeltaPosition { get; set; }
    public TouchPhase Phase { get; set; }

    public override string ToString() => $"touch {FingerId} {Phase} at {Position}";
}
