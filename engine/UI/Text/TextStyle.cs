namespace tevro.engine;

/// <summary>The look of a stretch of label text: colour, size and weight.</summary>
public readonly record struct TextStyle(Color Color, float Size, bool Bold);
