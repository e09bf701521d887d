namespace tevro;

/// <summary>A point bar's change.</summary>
public delegate void PointUpdateEvent(int lastPoint, int currentPoint);
