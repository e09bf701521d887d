namespace tevro.engine;

/// <summary>What a draw command draws; a clip push limits the commands after it to its rectangle until the matching pop.</summary>
public enum DrawKind : byte { Rectangle, RoundedRectangle, Circle, Ring, Polygon, Line, Sprite, Text, Triangle, ClipPush, ClipPop }
