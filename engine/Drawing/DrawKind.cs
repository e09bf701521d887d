namespace tevro.engine;

public enum DrawKind : byte { Rectangle, RoundedRectangle, Circle, Ring, Polygon, Line, Sprite, Text }
