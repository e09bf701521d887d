using System.Numerics;

namespace tevro.engine;

/// <summary>One thing the pointer did, at a position in screen pixels with y up.</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position);
