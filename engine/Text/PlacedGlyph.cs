namespace tevro.engine;

/// <summary>A glyph to draw: its codepoint (the fallback for a missing one), pen x from the start of the line and advance, in pixels.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Advance);
