namespace tevro;

public enum QuestRefeshType { None = 0, OnTime = 1, OnCompleted = 2 }
