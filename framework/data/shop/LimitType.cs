namespace tevro;

public enum LimitType { Unlimit = 0, ByAmount = 1 }
