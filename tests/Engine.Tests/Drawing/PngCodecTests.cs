using System.Buffers.Binary;
using System.IO.Compression;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Drawing;

public class PngCodecTests
{
    /// <summary>A PNG assembled by hand: each row is its filter byte followed by the filtered bytes.</summary>
    private static byte[] Png(int width, int height, int depth, int type, byte[][] rows, (string kind, byte[] data)[]? extra = null, int interlace = 0)
    {
        using var s = new MemoryStream();
        s.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth; header[9] = (byte)type; header[12] = (byte)interlace;
        Chunk(s, "IHDR", header);
        foreach (var (kind, data) in extra ?? []) Chunk(s, kind, data);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            foreach (var row in rows) z.Write(row);
        Chunk(s, "IDAT", packed.ToArray());
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    private static void Chunk(Stream s, string kind, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(kind, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngCodec.Crc32(head.AsSpan(4), data));
        s.Write(crc);
    }

    private static string Hex(Picture p, int x, int y) => p.GetPixel(x, y).ToHex();

    [Fact]
    public void WrittenPicturesReadBackTheSame()
    {
        var original = Picture.Generate("round", 7, 5, (x, y) => Color.FromBytes((byte)(x * 30), (byte)(y * 50), (byte)(x * y), (byte)(255 - x)));
        var back = PngCodec.Decode("round", PngCodec.Encode(original));
        Assert.Equal((7, 5), (back.Width, back.Height));
        Assert.Equal(original.Pixels, back.Pixels);
    }

    [Fact]
    public void ReadsPalettesWithTransparencyAndSubBytePixels()
    {
        // 2 bits a pixel: indices 0 1 2 3 in one byte; index 1 is half transparent, 2 and 3 opaque.
        var png = Png(4, 1, 2, 3, [[0, 0b00_01_10_11]],
            [("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9]), ("tRNS", [0, 128])]);
        var p = PngCodec.Decode("palette", png);
        Assert.Equal(new[] { "#FF000000", "#00FF0080", "#0000FFFF", "#090909FF" }, Enumerable.Range(0, 4).Select(x => Hex(p, x, 0)));
    }

    [Fact]
    public void UndoesEveryRowFilterOnSixteenBitGrey()
    {
        // Two bytes a pixel, so the filters look two bytes back. Every row decodes to 0x1000, 0x3000.
        byte[] plain = [0x10, 0, 0x30, 0];
        var rows = new byte[][]
        {
            [0, .. plain],
            [1, 0x10, 0, 0x20, 0],              // sub: +left
            [2, 0, 0, 0, 0],                    // up: +above
            [3, 0x08, 0, 0x10, 0],              // average of left and above
            [4, 0, 0, 0, 0],                    // paeth predicts the pixel above for both
        };
        var p = PngCodec.Decode("grey16", Png(2, 5, 16, 0, rows));
        for (var y = 0; y < 5; y++)
            Assert.Equal(("#101010FF", "#303030FF"), (Hex(p, 0, y), Hex(p, 1, y)));
    }

    [Fact]
    public void AColourKeyMakesThosePixelsClear()
    {
        var png = Png(2, 1, 8, 2, [[0, 1, 2, 3, 4, 5, 6]], [("tRNS", [0, 4, 0, 5, 0, 6])]);
        var p = PngCodec.Decode("key", png);
        Assert.Equal(("#010203FF", "#04050600"), (Hex(p, 0, 0), Hex(p, 1, 0)));
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = Png(1, 1, 8, 6, [[0, 1, 2, 3, 4]]);
        var damaged = (byte[])good.Clone();
        damaged[^20] ^= 0xFF; // inside the IDAT data, so its checksum no longer matches
        return new()
        {
            { "not a png", "GIF89a and so on"u8.ToArray(), "not a PNG file" },
            { "damaged", damaged, "chunk is damaged" },
            { "cut short", good[..^16], "runs past the end" },
            { "no end", good[..^12], "ends early" },
            { "interlaced", Png(1, 1, 8, 6, [[0, 1, 2, 3, 4]], interlace: 1), "interlaced" },
            { "odd depth", Png(1, 1, 4, 2, [[0, 1, 2]]), "colour type 2 at 4 bits" },
            { "huge", Png(9000, 1, 8, 0, [[0]]), "size 9000x1" },
            { "short data", Png(2, 2, 8, 0, [[0, 1, 2]]), "damaged or short" },
            { "past the palette", Png(1, 1, 8, 3, [[0, 5]], [("PLTE", [1, 2, 3])]), "palette index 5" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesFailWithTheReason(string name, byte[] data, string reason)
    {
        var ex = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(name, data));
        Assert.Contains(reason, ex.Message);
        Assert.StartsWith($"PNG '{name}'", ex.Message);
    }

    [Fact]
    public void PicturesAreReadByNameFromTheAssetsFolderAndBadOnesAreLoggedOnce()
    {
        using var t = TestGame.Create();
        var root = Assets.Root;
        try
        {
            Assets.Root = Path.Combine(t.DataFolder, "assets");
            Directory.CreateDirectory(Path.Combine(Assets.Root, "pictures", "ui"));
            File.WriteAllBytes(Pictures.PathOf("ui/png-test-dot"), PngCodec.Encode(1, 1, [1, 2, 3, 255]));
            File.WriteAllText(Pictures.PathOf("png-test-broken"), "not a picture");

            Assert.Equal("#010203FF", Hex(Pictures.Get("ui/png-test-dot")!, 0, 0));
            Assert.Null(Pictures.Get("png-test-broken"));
            Assert.Null(Pictures.Get("png-test-broken"));
            Assert.Null(Pictures.Get("../png-test-outside"));
            Assert.Single(t.Log.Errors, e => e.Contains("png-test-broken") && e.Contains("not a PNG file"));
            Assert.Single(t.Log.Errors, e => e.Contains("refused picture name '../png-test-outside'"));
        }
        finally { Assets.Root = root; }
    }
}
