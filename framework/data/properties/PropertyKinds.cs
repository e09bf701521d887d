namespace tevro;

// The kinds of the player's properties: what an attribute or an asset reference holds, what a stat's value is and how its progress runs.

public enum AssetType { Sprite = 0, Template = 1, Sound = 2 }

public enum AttributeType { String = 0, Sprite = 1, Template = 2 }

public enum StatProgressType { Passive = 0, Active = 1 }

public enum StatValueType { Int = 0, Float = 1 }
