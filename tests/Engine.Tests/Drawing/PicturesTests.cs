using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Drawing;

/// <summary>Pictures by name from SVG art: sizes, the per-size store, slice borders and bad files.</summary>
public sealed class PicturesTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly string _oldRoot = Assets.Root;
    // Names are process-wide; a fresh prefix per test keeps one test's pictures out of another's.
    private readonly string _prefix = "t" + Guid.NewGuid().ToString("N")[..8];

    public PicturesTests()
    {
        Assets.Root = Path.Combine(_t.DataFolder, "assets");
        Directory.CreateDirectory(Path.Combine(Assets.Root, "art", _prefix));
        Directory.CreateDirectory(Path.Combine(Assets.Root, "pictures", _prefix));
    }

    public void Dispose()
    {
        Assets.Root = _oldRoot;
        _t.Dispose();
    }

    /// <summary>A 40x20 drawing: the left half opaque red, the right half blue at half opacity.</summary>
    private const string TwoHalves =
        "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20' viewBox='0 0 4 2'>" +
        "<rect x='0' y='0' width='2' height='2' fill='#ff0000'/><rect x='2' y='0' width='2' height='2' fill='#0000ff' fill-opacity='0.5'/></svg>";

    private string Art(string file, string text)
    {
        File.WriteAllText(Path.Combine(Assets.Root, "art", _prefix, file), text);
        return _prefix + "/" + file.Split('.')[0];
    }

    private static string Square(int side) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='{side}' height='{side}'><rect width='{side}' height='{side}' fill='#ffffff'/></svg>";

    [Fact]
    public void ArtRasterisesAtItsOwnSizeInStraightAlphaAndKeepsItsAspectAtOtherSizes()
    {
        var name = Art("halves.svg", TwoHalves);

        var own = Pictures.Get(name)!;
        Assert.Equal((40, 20, false), (own.Width, own.Height, own.IsPlaceholder));
        Assert.Equal(Color.FromBytes(255, 0, 0), own.GetPixel(5, 10));
        var blue = own.GetPixel(35, 10);
        Assert.Equal((0, 0, 255), (blue.R8, blue.G8, blue.B8));
        Assert.InRange(blue.A8, 126, 129);

        // Into a square the drawing fits whole, centred: bands of nothing above and below.
        var square = Pictures.Load(name, 40, 40);
        Assert.Equal(0, square.GetPixel(5, 3).A8);
        Assert.Equal(Color.FromBytes(255, 0, 0), square.GetPixel(5, 20));
        Assert.Equal(0, square.GetPixel(5, 37).A8);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void EachSizeIsRasterisedOnceAndKept()
    {
        var name = Art("kept.svg", TwoHalves);

        var small = Pictures.Load(name, 20, 10);
        var large = Pictures.Load(name, 80, 40);
        Assert.NotSame(small, large);
        Assert.Equal((20, 10, 80, 40), (small.Width, small.Height, large.Width, large.Height));
        Assert.Same(small, Pictures.Load(name, 20, 10));
        Assert.Same(large, Pictures.Load(name, 80, 40));
        // The own size is the same picture whichever way it is asked for.
        Assert.Same(Pictures.Get(name), Pictures.Load(name, 40, 20));
        Assert.Same(Pictures.Load(name), Pictures.Get(name));
    }

    [Fact]
    public void ANameWorksTheSameForAPngAndAnSvg()
    {
        var svg = Art("either.svg", TwoHalves);
        var png = _prefix + "/raster";
        File.WriteAllBytes(Pictures.PathOf(png), PngCodec.Encode(2, 1, [9, 8, 7, 255, 1, 2, 3, 255]));

        Assert.True(Pictures.Exists(svg) && Pictures.Exists(png));
        Assert.Equal(Color.FromBytes(9, 8, 7), Pictures.Load(png).GetPixel(0, 0));
        // A raster picture has one size: asking for another gives it as it is.
        Assert.Same(Pictures.Load(png), Pictures.Load(png, 64, 64));
        Assert.Equal(Color.FromBytes(255, 0, 0), Pictures.Load(svg).GetPixel(0, 0));
        Assert.Contains(svg, Pictures.ArtNames);
        Assert.Empty(_t.Log.Errors);
    }

    public static TheoryData<string, string, string> BadArt => new()
    {
        { "garbage.svg", "this is not a drawing at all", "not an SVG file" },
        { "unclosed.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='4'", "SVG '" },
        { "sizeless.svg", "<svg xmlns='http://www.w3.org/2000/svg'><rect width='4' height='4'/></svg>", "no width and height" },
    };

    [Theory]
    [MemberData(nameof(BadArt))]
    public void ABrokenFileIsOnePlaceholderAndOneError(string file, string text, string reason)
    {
        var name = Art(file, text);

        Assert.Null(Pictures.Get(name));
        var placeholder = Pictures.Load(name, 30, 20);
        Assert.True(placeholder.IsPlaceholder);
        Assert.Equal((30, 20), (placeholder.Width, placeholder.Height));
        Assert.NotEqual(0, placeholder.GetPixel(0, 0).A8);
        Assert.True(Pictures.Load(name).IsPlaceholder);
        Assert.Same(placeholder, Pictures.Load(name, 30, 20));
        var error = Assert.Single(_t.Log.Errors);
        Assert.Contains(name, error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AMissingOrRefusedNameIsOnePlaceholderAndOneError()
    {
        var missing = _prefix + "/nowhere";
        Assert.True(Pictures.Load(missing, 16, 16).IsPlaceholder);
        Assert.True(Pictures.Load(missing).IsPlaceholder);
        Assert.True(Pictures.Load("../outside", 16, 16).IsPlaceholder);
        Assert.False(Pictures.Exists(missing));
        Assert.Single(_t.Log.Errors, e => e.Contains($"no picture named '{missing}'"));
        Assert.Single(_t.Log.Errors, e => e.Contains("refused picture name '../outside'"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pictures.Load(missing, 0, 16));
    }

    public static TheoryData<string, string?, float[]> Slices => new()
    {
        { "all.slice-12.svg", null, [12, 12, 12, 12] },
        { "pair.slice-10-6.svg", null, [10, 6, 10, 6] },
        { "four.slice-1-2-3-4.svg", null, [1, 2, 3, 4] },
        { "side.svg", """{ "left": 8, "top": 5.5 }""", [8, 0, 0, 5.5f] },
        { "plain.svg", null, [0, 0, 0, 0] },
    };

    /// <summary>Borders in file units on a 48x48 drawing; at twice the size they are twice as wide.</summary>
    [Theory]
    [MemberData(nameof(Slices))]
    public void SliceBordersComeFromTheFileNameOrASidecar(string file, string? sidecar, float[] sides)
    {
        var name = Art(file, Square(48));
        if (sidecar is not null) File.WriteAllText(Path.Combine(Assets.Root, "art", name + ".slice.json"), sidecar);

        var expected = new Vector4(sides[0], sides[1], sides[2], sides[3]);
        Assert.Equal(expected, Pictures.Get(name)!.Border);
        Assert.Equal(expected * 2, Pictures.Load(name, 96, 96).Border);
        Assert.Empty(_t.Log.Errors);
    }

    public static TheoryData<string, string?, string> BadSlices => new()
    {
        { "three.slice-1-2-3.svg", null, "not 1, 2 or 4 numbers" },
        { "wide.slice-30.svg", null, "do not fit in 48x48" },
        { "keys.svg", """{ "middle": 3 }""", "unknown key 'middle'" },
        { "words.svg", """{ "left": "wide" }""", "'left' is not a number" },
        { "broken.svg", "{ left: ", "slice borders of" },
    };

    [Theory]
    [MemberData(nameof(BadSlices))]
    public void BadSliceBordersAreAnErrorAndThePictureStillLoads(string file, string? sidecar, string reason)
    {
        var name = Art(file, Square(48));
        if (sidecar is not null) File.WriteAllText(Path.Combine(Assets.Root, "art", name + ".slice.json"), sidecar);

        var picture = Pictures.Load(name, 48, 48);
        Pictures.Load(name, 96, 96);
        Assert.False(picture.IsPlaceholder);
        Assert.Equal(Vector4.Zero, picture.Border);
        Assert.Contains(reason, Assert.Single(_t.Log.Errors));
    }

    [Fact]
    public void APngTakesItsSliceBordersFromASidecar()
    {
        var name = _prefix + "/frame";
        File.WriteAllBytes(Pictures.PathOf(name), PngCodec.Encode(4, 4, new byte[64]));
        File.WriteAllText(Path.ChangeExtension(Pictures.PathOf(name), ".slice.json"), """{ "left": 1, "bottom": 1, "right": 1, "top": 1 }""");

        Assert.Equal(new Vector4(1), Pictures.Load(name).Border);
    }

    [Fact]
    public void PreloadMakesEverySizeReadyOnWorkers()
    {
        var a = Art("first.svg", TwoHalves);
        var b = Art("second.svg", Square(10));

        Assert.False(Pictures.Load(b, 20, 20).IsPainted);
        Pictures.Preload([(a, 0, 0), (a, 12, 6), (b, 0, 0), (b, 33, 33)]);

        Assert.True(Pictures.Load(a, 12, 6).IsPainted && Pictures.Load(b, 33, 33).IsPainted);
        Assert.False(Pictures.Load(b, 20, 20).IsPainted);
        Assert.Equal(40, Pictures.Get(a)!.Width);
        Assert.Equal(12, Pictures.Load(a, 12, 6).Width);
        Assert.Equal(10, Pictures.Get(b)!.Width);
        Assert.Equal(33, Pictures.Load(b, 33, 33).Width);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void ArtIsPaintedOnceWhenItsPixelsAreFirstRead()
    {
        var name = Art("later.svg", TwoHalves);

        var picture = Pictures.Load(name, 40, 20);
        Assert.False(picture.IsPainted);
        Assert.Equal(1, picture.Version);
        var pixels = new byte[][] { [], [], [], [] };
        Parallel.For(0, pixels.Length, i => pixels[i] = picture.Pixels);

        Assert.True(picture.IsPainted);
        Assert.All(pixels, p => Assert.Same(picture.Pixels, p));
        Assert.Equal(Color.FromBytes(255, 0, 0), picture.GetPixel(5, 10));
        Assert.Equal(1, picture.Version);
    }

    [Fact]
    public void ArtLetsGoOfItsPixelsAndPaintsThemAgainTheSameWhileAChangedOrMadePictureKeepsThem()
    {
        var otherName = Art("released-too.svg", TwoHalves);
        var art = Pictures.Load(Art("released.svg", TwoHalves), 40, 20);
        Assert.False(art.ReleasePixels());      // nothing painted yet
        var first = art.Pixels.ToArray();
        Assert.True(art.ReleasePixels());
        Assert.False(art.IsPainted);
        Assert.Equal(first, art.Pixels);
        Assert.Equal(1, art.Version);

        art.SetPixel(0, 0, Color.Blue);
        Assert.False(art.ReleasePixels());
        Assert.Equal(Color.Blue, art.GetPixel(0, 0));
        var made = Picture.Generate("made", 2, 2, (_, _) => Color.Red);
        Assert.False(made.ReleasePixels());
        Assert.True(made.IsPainted);

        // All at once: the art painted and unchanged since lets go; the changed one keeps its pixels.
        var other = Pictures.Load(otherName, 8, 4);
        var pixels = other.Pixels.ToArray();
        Assert.True(Pictures.ReleasePaintedArt() >= 8 * 4 * 4);
        Assert.Equal((false, true), (other.IsPainted, art.IsPainted));
        Assert.Equal(pixels, other.Pixels);
        Assert.Equal(Color.Blue, art.GetPixel(0, 0));
    }

    [Fact]
    public void APaintOfTheWrongSizeIsRefusedAndTriedAgainOnTheNextRead()
    {
        var calls = 0;
        var picture = new Picture("odd", 2, 2, () => ++calls == 1 ? new byte[3] : new byte[16]);

        Assert.Contains("3 bytes", Assert.Throws<InvalidOperationException>(() => picture.Pixels).Message);
        Assert.False(picture.IsPainted);
        Assert.Equal(16, picture.Pixels.Length);
    }

    [Fact]
    public void ReadingTheArtAheadPaintsNothing()
    {
        var name = Art("ahead.svg", TwoHalves);

        var reading = Pictures.ReadArtInBackground();
        // Frames run the game's queue; the reading itself is on workers.
        for (var i = 0; i < 100_000 && !reading.IsCompleted; i++) _t.Step();
        Assert.True(reading.IsCompletedSuccessfully);

        var own = Pictures.Get(name)!;
        Assert.Equal((40, 20, false), (own.Width, own.Height, own.IsPainted));
        Assert.Empty(_t.Log.Errors);
    }
}
