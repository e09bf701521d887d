/*
 * Pairs a width with a height; scaling multiplies both into a new value.
 */
namespace tevro;

/// <summary>A width and a height.</summary>
[Serializable]
public struct Size
{
    public float width;
    public float height;

    public Size(float width, float height)
    {
        this.width = width;
        this.height = height;
    }

    public static Size operator *(Size size, float factor) => new(size.width * factor, size.height * factor);

    /// <summary>
    /// Numbers follow the current culture, so the decimal separator can vary.
    /// </summary>
    public override readonly string ToString() => $"({width}, {height})";
}
