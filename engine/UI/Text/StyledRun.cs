namespace tevro.engine;

/// <summary>A stretch of text in one style: <see cref="Length"/> characters of the plain text from <see cref="Start"/>.</summary>
public readonly record struct StyledRun(int Start, int Length, TextStyle Style);
