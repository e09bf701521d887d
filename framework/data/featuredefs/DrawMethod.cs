namespace tevro;

public enum DrawMethod { Table = 0, Tab = 1 }
