namespace tevro;

public enum StorageType { Single = 0, Several = 1 }
