namespace tevro;

/// <summary>An item line grants a named item, or one drawn from a random table.</summary>
public enum ItemRewardType { Specific = 0, Random = 1 }
