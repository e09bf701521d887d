namespace tevro.engine;

public enum AssetLoadStatus { None, Succeeded, Failed }
