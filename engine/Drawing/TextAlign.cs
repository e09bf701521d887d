namespace tevro.engine;

/// <summary>Where a line of text stands against its anchor point.</summary>
public enum TextAlign : byte { Left, Center, Right }
