/*
 * The outlines a ShapeDrawer can draw, one drawing call each.
 */
namespace tevro.engine;

public enum Shape : byte { Rectangle, RoundedRectangle, Circle, Ring, Polygon, Line }
