namespace tevro;

public enum ItemDrawMethod { Table = 0, Card = 1 }
