namespace tevro;

// The kinds the progression features' definitions choose among: a quest group's kind, refresh and drawing, and
// what a spin or a lucky box draws from.

public enum QuestGroupType { List = 0, Slot = 1 }

public enum QuestRefeshType { None = 0, OnTime = 1, OnCompleted = 2 }

public enum DrawMethod { Table = 0, Tab = 1 }

public enum GatchaDrawMethod { Table = 0, Reward = 1 }
