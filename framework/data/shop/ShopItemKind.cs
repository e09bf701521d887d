namespace tevro;

public enum ShopItemKind { One = 0, Many = 1 }
