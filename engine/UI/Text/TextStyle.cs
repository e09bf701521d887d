namespace tevro.engine;

/// <summary>The look of a stretch of label text: size and weight, and a colour of its own when <see cref="HasColor"/> (else the label's).</summary>
public readonly record struct TextStyle(float Size, bool Bold = false, Color Color = default, bool HasColor = false);
