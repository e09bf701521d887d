namespace tevro;

/// <summary>How a currency, item or chest-key change was granted: on its own, or as one line of a reward bundle.</summary>
public enum UnitApplyType { Single = 0, Bundle = 1 }
