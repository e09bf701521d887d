namespace tevro;

public enum AssetType { Sprite = 0, Template = 1, Sound = 2 }
