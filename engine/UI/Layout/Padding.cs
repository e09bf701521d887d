namespace tevro.engine;

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
public readonly record struct Padding(int Left, int Right, int Top, int Bottom)
{
    public static Padding All(int value) => new(value, value, value, value);
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
