namespace tevro;

public enum QuestGroupType { List = 0, Slot = 1 }
