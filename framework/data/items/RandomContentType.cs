namespace tevro;

public enum RandomContentType { Item = 0, SubRandom = 1 }
