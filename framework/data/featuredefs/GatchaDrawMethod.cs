namespace tevro;

public enum GatchaDrawMethod { Table = 0, Reward = 1 }
