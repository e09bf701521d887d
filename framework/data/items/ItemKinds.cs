namespace tevro;

// The kinds the item definitions choose among.

public enum ItemDrawMethod { Table = 0, Card = 1 }

public enum MatchType { Or = 0, Must = 1 }

public enum RandomContentType { Item = 0, SubRandom = 1 }

public enum StorageType { Single = 0, Several = 1 }
