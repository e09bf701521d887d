namespace tevro.engine;

/// <summary>Characters of the plain text drawn in one style on one line, <see cref="X"/> from the line's start.</summary>
public readonly record struct TextPiece(int Start, int Length, TextStyle Style, float X, float Width, int Line);
