using SkiaSharp;
using Svg.Skia;

namespace tevro.engine;

/// <summary>
/// One SVG file parsed once into a recorded drawing, then rasterised into pictures at any size.
/// Safe to rasterise from several threads at once: a recorded drawing is only read.
/// </summary>
internal sealed class SvgArt : IDisposable
{
    private readonly SKPicture _drawing;
    private readonly SKRect _bounds;

    private SvgArt(SKPicture drawing, SKRect bounds)
    {
        _drawing = drawing;
        _bounds = bounds;
        Width = Math.Max(1, (int)MathF.Round(bounds.Width));
        Height = Math.Max(1, (int)MathF.Round(bounds.Height));
    }

    /// <summary>The size the file gives itself (its width and height, else its view box), in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <exception cref="InvalidDataException">The text is not an SVG drawing this reader can use; the message says why.</exception>
    public static SvgArt Parse(string name, string text)
    {
        if (!text.Contains("<svg", StringComparison.Ordinal)) throw Bad(name, "not an SVG file");
        SKPicture? drawing;
        try
        {
            var document = Svg.SvgDocument.FromSvg<Svg.SvgDocument>(text);
            // A size in percent means "whatever holds it": there is nothing here to take a size from.
            if (document.ViewBox.Width <= 0 && (document.Width.Type == Svg.SvgUnitType.Percentage || document.Height.Type == Svg.SvgUnitType.Percentage))
                throw Bad(name, "it has no width and height, nor a view box");
            using var svg = new SKSvg();
            drawing = svg.FromSvgDocument(document);
            // The loader owns what it made; keep a copy that outlives it.
            drawing = drawing is null ? null : Copy(drawing);
        }
        catch (Exception ex) when (ex is not (OutOfMemoryException or InvalidDataException))
        {
            throw Bad(name, ex.Message);
        }
        if (drawing is null) throw Bad(name, "the file holds no drawing");
        var bounds = drawing.CullRect;
        if (!(bounds.Width >= 1 && bounds.Height >= 1)) { drawing.Dispose(); throw Bad(name, "it has no width and height, nor a view box"); }
        if (bounds.Width > PngCodec.MaxSide || bounds.Height > PngCodec.MaxSide) { drawing.Dispose(); throw Bad(name, $"size {bounds.Width}x{bounds.Height} is over {PngCodec.MaxSide}"); }
        return new SvgArt(drawing, bounds);
    }

    /// <summary>
    /// The drawing fitted whole into <paramref name="width"/> by <paramref name="height"/> pixels at its own aspect,
    /// centred, as straight (not premultiplied) RGBA.
    /// </summary>
    public Picture Rasterize(string name, int width, int height)
    {
        var picture = new Picture(name, width, height, Paint(name, width, height));
        picture.MarkChanged();
        return picture;
    }

    /// <summary>The same drawing's pixels as a new array.</summary>
    public byte[] Paint(string name, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var premultiplied = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(premultiplied) ?? throw new InvalidOperationException($"SVG '{name}': no drawing surface of {width}x{height}");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var scale = Math.Min(width / _bounds.Width, height / _bounds.Height);
        canvas.Translate((width - _bounds.Width * scale) / 2, (height - _bounds.Height * scale) / 2);
        canvas.Scale(scale);
        canvas.Translate(-_bounds.Left, -_bounds.Top);
        canvas.DrawPicture(_drawing);
        canvas.Flush();
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                if (!surface.ReadPixels(straight, (nint)p, width * 4, 0, 0))
                    throw new InvalidOperationException($"SVG '{name}': the pixels could not be read back");
            }
        }
        return pixels;
    }

    public void Dispose() => _drawing.Dispose();

    private static SKPicture Copy(SKPicture source)
    {
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(source.CullRect);
        canvas.DrawPicture(source);
        return recorder.EndRecording();
    }

    private static InvalidDataException Bad(string name, string why) => new($"SVG '{name}': {why}");
}
