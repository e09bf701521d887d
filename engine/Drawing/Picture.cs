using System.Numerics;

namespace tevro.engine;

/// <summary>How a picture's pixels are laid out; every picture of this engine is 8-bit RGBA.</summary>
public enum TextureFormat { RGBA32 = 4 }

/// <summary>An RGBA image, 8 bits a channel, rows from the top down; generated in code or read from a PNG.</summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture '{name}' must be at least 1 by 1");
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException($"picture '{name}' needs {width * height * 4} bytes of RGBA, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
    }

    /// <summary>
    /// A picture whose pixels <paramref name="paint"/> makes when they are first read (a host drawing it, a copy), once,
    /// on the thread that reads them: a picture nobody draws is never painted.
    /// </summary>
    public Picture(string name, int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture '{name}' must be at least 1 by 1");
        Name = name;
        Width = width;
        Height = height;
        _paint = paint ?? throw new ArgumentNullException(nameof(paint));
        _gate = new object();
        Version = 1;
    }

    private byte[]? _pixels;
    private Func<byte[]>? _paint;
    private readonly object? _gate;

    /// <summary>A picture whose pixel (x, y), y counted from the top, is <paramref name="paint"/>(x, y).</summary>
    public static Picture Generate(string name, int width, int height, Func<int, int, Color> paint)
    {
        var p = new Picture(name, width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                p.SetPixel(x, y, paint(x, y));
        return p;
    }

    public string Name { get; }
    public TextureFormat Format => TextureFormat.RGBA32;
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Paint();
    /// <summary>Whether the pixels are made (always, but for a picture painted on first read that nobody has read, or whose pixels were let go).</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) is not null;

    /// <summary>
    /// Lets go of the pixels of a picture painted on first read and not changed since, so a host that keeps its own
    /// copy (a texture) does not hold them twice; a later read paints them again, the same. Any other picture keeps
    /// its pixels: false.
    /// </summary>
    public bool ReleasePixels()
    {
        if (_gate is null) return false;
        lock (_gate)
        {
            if (Version != 1 || _paint is null || _pixels is null) return false;
            Volatile.Write(ref _pixels, null);
            return true;
        }
    }

    /// <summary>Edges kept at their size when the picture is drawn sliced, in its pixels: left, bottom, right, top; zero when it is not sliced.</summary>
    public Vector4 Border { get; set; }
    /// <summary>Stands in for a picture that is missing or could not be read.</summary>
    public bool IsPlaceholder { get; internal set; }
    /// <summary>Goes up on every change, so a host knows to upload the pixels again.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        var px = Pixels;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Offset(x, y);
        var px = Pixels;
        px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = c.A8;
        Version++;
    }

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    private byte[] Paint()
    {
        lock (_gate!)
        {
            if (_pixels is { } done) return done;
            var pixels = _paint!();
            if (pixels.Length != Width * Height * 4)
                throw new InvalidOperationException($"picture '{Name}' was painted with {pixels.Length} bytes of RGBA, not {Width * Height * 4}");
            // The painter is kept: pixels let go are painted again from it.
            Volatile.Write(ref _pixels, pixels);
            return pixels;
        }
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside picture '{Name}'");
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
