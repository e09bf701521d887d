namespace tevro;

/// <summary>The kinds of reward line and of granted-reward record.</summary>
public enum RewardType { None = 0, Currency = 1, Item = 2, Chest = 3, Stat = 4 }
