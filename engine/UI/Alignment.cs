namespace tevro.engine;

/// <summary>Where content sits inside a box: three rows (upper, middle, lower) of three columns.</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
