namespace tevro;

// The kinds of reward line and how they apply.

/// <summary>The kinds of reward line and of granted-reward record.</summary>
public enum RewardType { None = 0, Currency = 1, Item = 2, Chest = 3, Stat = 4 }

/// <summary>An item line grants a named item, or one drawn from a random table.</summary>
public enum ItemRewardType { Specific = 0, Random = 1 }

/// <summary>How a stat line changes its stat: set it, or add to it.</summary>
public enum ApplyType { Override = 0, Addition = 1 }
