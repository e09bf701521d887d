namespace tevro;

public enum NumericType { Number = 0, BigNumber = 1 }
