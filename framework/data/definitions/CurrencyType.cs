namespace tevro;

public enum CurrencyType { Hard = 0, Soft = 1 }
