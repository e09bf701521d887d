namespace tevro;

public enum StatValueType { Int = 0, Float = 1 }
