namespace tevro;

/// <summary>How a stat line changes its stat: set it, or add to it.</summary>
public enum ApplyType { Override = 0, Addition = 1 }
