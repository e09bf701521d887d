using System.Numerics;

namespace tevro.engine;

/// <summary>A finger on the screen this frame, in screen pixels with y up; the delta is the move since the last frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
