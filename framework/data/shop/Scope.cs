namespace tevro;

public enum Scope { UserStat = 0, UserCurrency = 1 }
