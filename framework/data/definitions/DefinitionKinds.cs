namespace tevro;

// The kinds of currency and of the numbers a definition holds.

public enum CurrencyType { Hard = 0, Soft = 1 }

public enum NumericType { Number = 0, BigNumber = 1 }
