/// <summary>The kinds of shape on the board; the index of a shape pool.</summary>
public enum ShapeType { Bottle = 0, Case = 1, Eyeglass = 2, Purse = 3, Wallet = 4, Watch = 5, Boss = 6, COUNT = 7 }

/// <summary>The four timed boosters; the index of every booster array.</summary>
public enum BoosterType { Tapx10 = 0, Damagex2 = 1, Goldx2 = 2, Speedx2 = 3, Count = 4 }
