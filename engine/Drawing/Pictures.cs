using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Pictures by name: those registered in code, else "pictures/NAME.png" under the assets folder, else the
/// art file "art/NAME.svg" (see <see cref="ArtFolder"/>), rasterised at the size asked for and kept per size.
/// A name keeps working whichever kind of file it comes from. Every file is read once; a bad one is one logged error.
/// </summary>
public static class Pictures
{
    private static readonly NamedRegistry<Picture> Registry = new(LoadFile);
    private static readonly HashSet<string> Failed = new(StringComparer.Ordinal);
    // Registered in code or read from a PNG: one size only. Art rasterised at its own size sits in the registry too.
    private static readonly ConcurrentDictionary<string, bool> OneSize = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<(SvgArt Art, Vector4 Border)?>> Sources = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<(string Name, int Width, int Height), Lazy<Picture>> Sized = new();
    private static readonly object IndexGate = new();
    private static ArtFolder? _art;

    public static void Register(Picture picture)
    {
        OneSize[picture.Name] = true;
        Registry.Register(picture.Name, picture);
    }

    /// <summary>The named picture at its own size; none (logged once) when it is neither registered nor a readable file.</summary>
    public static Picture? Get(string name) => Registry.Get(name);

    /// <summary>The named picture at its own size; a placeholder (the error logged once) when it is missing or broken.</summary>
    public static Picture Load(string name) => Get(name) ?? Placeholder(name, PlaceholderSide, PlaceholderSide);

    /// <summary>
    /// The named picture for <paramref name="width"/> by <paramref name="height"/> pixels: art is rasterised at that size
    /// (its aspect kept, centred) and kept, so the same size is made once; a registered or PNG picture has one size and comes
    /// as it is. Missing or broken: a placeholder of that size, the error logged once.
    /// </summary>
    public static Picture Load(string name, int width, int height)
    {
        if (width is < 1 or > PngCodec.MaxSide || height is < 1 or > PngCodec.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"picture '{name}' at {width}x{height}: each side must be between 1 and {PngCodec.MaxSide}");
        if (OneSize.ContainsKey(name) || PngExists(name)) return Load(name);
        return Sized.GetOrAdd((name, width, height), key => new Lazy<Picture>(() => Rasterize(key.Name, key.Width, key.Height) ?? Placeholder(key.Name, key.Width, key.Height))).Value;
    }

    /// <summary>
    /// Lets go of the pixels of every art picture painted and not changed since, as <see cref="Picture.ReleasePixels"/>
    /// does; returns their bytes. For a window whose start is over: what the preload painted and play has not drawn.
    /// </summary>
    public static long ReleasePaintedArt()
    {
        long bytes = 0;
        foreach (var made in Sized.Values)
            if (made.IsValueCreated && made.Value.ReleasePixels()) bytes += (long)made.Value.Width * made.Value.Height * 4;
        return bytes;
    }

    public static bool Contains(string name) => Registry.Contains(name);

    /// <summary>Whether a registered picture or a file answers the name; logs nothing.</summary>
    public static bool Exists(string name) => Registry.Contains(name) || (SafeName(name) && (PngExists(name) || Art.Find(name) is not null));

    public static string PathOf(string name) => Path.Combine(Assets.Root, "pictures", name + ".png");

    /// <summary>The names of every art file, sorted.</summary>
    public static IReadOnlyList<string> ArtNames => Art.Names;

    /// <summary>Every art picture at its own size, rasterised on worker threads; returns once all are ready.</summary>
    public static int PreloadArt()
    {
        var watch = Stopwatch.StartNew();
        var names = ArtNames;
        Preload(names.Select(n => (n, 0, 0)), StartupWork.Options);
        Log.Info($"Pictures: {names.Count} art pictures ready in {watch.ElapsedMilliseconds} ms");
        return names.Count;
    }

    /// <summary>
    /// Starts <see cref="PreloadArt"/> on worker threads and returns at once, so the first frame need not wait for
    /// every picture: a picture asked for before the workers reach it is made by the one asking, and one they are making
    /// is waited for alone.
    /// </summary>
    public static Task<int> PreloadArtInBackground() => Task.Run(() =>
    {
        try { return PreloadArt(); }
        catch (Exception ex)
        {
            Log.Error($"Pictures: making the art ready failed: {ex.Message}");
            return 0;
        }
    });

    /// <summary>
    /// Starts reading every art file on worker threads and returns at once: sizes and slice borders are then known
    /// without waiting, and nothing is painted (for a run that draws nothing).
    /// </summary>
    public static Task ReadArtInBackground() => Task.Run(() =>
    {
        try { Parallel.ForEach(ArtNames, StartupWork.Options, name => { if (Art.Find(name) is { } file) Source(name, file); }); }
        catch (Exception ex) { Log.Error($"Pictures: reading the art failed: {ex.Message}"); }
    });

    /// <summary>
    /// Makes the pictures ready on worker threads and returns once all are, so no frame later waits on a rasterisation.
    /// A size of 0 by 0 is the picture's own size.
    /// </summary>
    public static void Preload(IEnumerable<(string Name, int Width, int Height)> pictures) => Preload(pictures, new ParallelOptions());

    private static void Preload(IEnumerable<(string Name, int Width, int Height)> pictures, ParallelOptions options) =>
        Parallel.ForEach(pictures, options, p =>
        {
            // Read the pixels, so art is painted here and not on the first frame that draws it.
            if (p.Width != 0 || p.Height != 0) _ = Load(p.Name, p.Width, p.Height).Pixels;
            // Art straight into the per-size store: the by-name registry reads one file at a time.
            else if (!OneSize.ContainsKey(p.Name) && !PngExists(p.Name) && NaturalArt(p.Name) is { } art) _ = art.Pixels;
            else _ = Load(p.Name).Pixels;
        });

    private const int PlaceholderSide = 64;

    private static ArtFolder Art
    {
        get
        {
            lock (IndexGate)
            {
                var root = Assets.Root;
                if (_art is null || _art.Root != root) _art = ArtFolder.Scan(root);
                return _art;
            }
        }
    }

    private static Picture? LoadFile(string name)
    {
        if (!SafeName(name)) return Fail(name, $"refused picture name '{name}'");
        if (PngExists(name)) return ReadPng(name);
        if (Art.Find(name) is not null) return NaturalArt(name);
        return Fail(name, $"no picture named '{name}' ({PathOf(name)} and {Path.Combine(Assets.Root, ArtFolder.Folder, name + ".svg")} are missing)");
    }

    private static Picture? NaturalArt(string name) =>
        Art.Find(name) is { } file && Source(name, file) is { } source ? Load(name, source.Art.Width, source.Art.Height) : null;

    private static Picture? ReadPng(string name)
    {
        var file = PathOf(name);
        try
        {
            var picture = PngCodec.Decode(name, File.ReadAllBytes(file));
            OneSize[name] = true;
            picture.Border = SliceBorders.Read(Path.ChangeExtension(file, null), picture.Width, picture.Height, null);
            return picture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Fail(name, $"could not read '{file}': {ex.Message}");
        }
    }

    /// <summary>The art at a size, none when its file is missing or broken.</summary>
    private static Picture? Rasterize(string name, int width, int height)
    {
        if (!SafeName(name)) return Fail(name, $"refused picture name '{name}'");
        var file = Art.Find(name);
        if (file is null) return Fail(name, $"no picture named '{name}' ({Path.Combine(Assets.Root, ArtFolder.Folder, name + ".svg")} is missing)");
        if (Source(name, file) is not { } source) return null;
        // Painted when first drawn (or by the preload's workers), so a scene that is built and not drawn paints nothing.
        Picture picture = null!;
        picture = new Picture(name, width, height, () =>
        {
            try { return source.Art.Paint(name, width, height); }
            catch (InvalidOperationException ex)
            {
                Fail(name, ex.Message);
                picture.IsPlaceholder = true;
                return Checks(width, height);
            }
        });
        picture.Border = source.Border * Math.Min(width / (float)source.Art.Width, height / (float)source.Art.Height);
        return picture;
    }

    private static (SvgArt Art, Vector4 Border)? Source(string name, ArtFile file) =>
        Sources.GetOrAdd(name, _ => new Lazy<(SvgArt, Vector4)?>(() =>
        {
            try
            {
                var art = SvgArt.Parse(name, File.ReadAllText(file.Path));
                return (art, SliceBorders.Read(file.SidecarStem, art.Width, art.Height, file.NameBorder));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Fail(name, $"could not read '{file.Path}': {ex.Message}");
                return null;
            }
        })).Value;

    private static Picture? Fail(string name, string error)
    {
        lock (Failed)
            if (Failed.Add(name)) Log.Error($"Pictures: {error}");
        return null;
    }

    /// <summary>Magenta and dark squares, loud enough to be seen at once wherever a picture is missing.</summary>
    private static Picture Placeholder(string name, int width, int height) =>
        Sized.GetOrAdd(("\0placeholder:" + name, width, height), key => new Lazy<Picture>(() =>
        {
            var p = new Picture(name, width, height, Checks(width, height)) { IsPlaceholder = true };
            p.MarkChanged();
            return p;
        })).Value;

    private static byte[] Checks(int width, int height)
    {
        var cell = Math.Max(4, Math.Min(width, height) / 4);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = ((x / cell + y / cell) & 1) == 0 ? Color.FromBytes(255, 0, 220) : Color.FromBytes(40, 0, 50);
                var i = (y * width + x) * 4;
                pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
            }
        return pixels;
    }

    private static bool SafeName(string name) =>
        !string.IsNullOrWhiteSpace(name) && !name.Contains("..") && !Path.IsPathRooted(name) && name.IndexOfAny(Path.GetInvalidPathChars()) < 0 && !name.Contains('\0');

    private static bool PngExists(string name) => SafeName(name) && File.Exists(PathOf(name));
}
