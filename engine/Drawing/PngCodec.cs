/*
 * Converts between PNG bytes and RGBA pixels with four bytes each, rows from the top down.
 * Decoding walks the chunks, gathers the compressed image data in one stream, inflates it whole,
 * then undoes the row filters and widens each pixel to RGBA, row by row. Encoding goes the other
 * way with one fixed format: 8-bit RGBA, unfiltered rows and a single data chunk. Both directions
 * share the signature and the checksum. Decoding reports malformed input as an
 * InvalidDataException that carries the picture's name.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace tevro.engine;

/// <summary>Reads non-interlaced PNG files of every colour type into RGBA, and writes RGBA as PNG.</summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>Largest side read, so a hostile header cannot ask for gigabytes.</summary>
    public const int MaxSide = 8192;

    /// <exception cref="InvalidDataException">The data is not a PNG this reader understands; the message says why.</exception>
    public static Picture Decode(string name, ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) throw Bad(name, "not a PNG file");
        var pos = Signature.Length;
        // Type stays -1 until a header chunk is read, which is how a missing header is noticed
        // after the loop.
        int width = 0, height = 0, depth = 0, type = -1;
        byte[]? palette = null, alpha = null;
        // Samples are never negative, so -1 matches no pixel and leaves the image opaque.
        var transparent = -1L;  // the 16-bit-per-channel key colour of grey and RGB images
        using var idat = new MemoryStream();
        var ended = false;
        while (!ended)
        {
            // A chunk takes at least 12 bytes: 4 of length, 4 of kind and 4 of checksum around its
            // data.
            if (pos + 12 > png.Length) throw Bad(name, "the file ends early");
            var length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // The sum is done in long because a length near the int limit would wrap negative and
            // pass the test.
            if (length < 0 || pos + 12L + length > png.Length) throw Bad(name, "a chunk runs past the end of the file");
            var kind = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, length);
            // The checksum covers the kind and the data but not the length field.
            if (Crc32(png.Slice(pos + 4, 4 + length)) != BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]))
                throw Bad(name, $"the {System.Text.Encoding.ASCII.GetString(kind)} chunk is damaged");
            pos += 12 + length;
            // Kinds without a case are skipped once their checksum has passed.
            switch (System.Text.Encoding.ASCII.GetString(kind))
            {
                case "IHDR":
                    if (length != 13) throw Bad(name, "bad header");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    type = data[9];
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw Bad(name, $"size {width}x{height} is not between 1 and {MaxSide}");
                    if (data[12] != 0) throw Bad(name, "interlaced PNGs are not supported");
                    if (!Supported(type, depth)) throw Bad(name, $"colour type {type} at {depth} bits is not a PNG format");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS":
                    // The chunk's meaning depends on the colour type, so the header must have been
                    // read before it. Palette images get one alpha byte per entry; grey and RGB
                    // images get a single colour that counts as fully transparent.
                    if (type == 3) alpha = data.ToArray();
                    else if (type == 0 && length >= 2) transparent = BinaryPrimitives.ReadUInt16BigEndian(data);
                    else if (type == 2 && length >= 6)
                        transparent = ((long)BinaryPrimitives.ReadUInt16BigEndian(data) << 32) | ((long)BinaryPrimitives.ReadUInt16BigEndian(data[2..]) << 16) | BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
                    break;
                // The compressed stream may be split over several chunks at any byte, so the
                // pieces are joined before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
        }
        if (type < 0) throw Bad(name, "no header");
        if (type == 3 && palette is null) throw Bad(name, "a palette image without a palette");

        var channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes.
        var stride = (width * bitsPerPixel + 7) / 8;
        // Filters look back by whole bytes, so pixels smaller than a byte use a distance of 1.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(long)height * (stride + 1)];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException) { throw Bad(name, "the image data is damaged or short"); }

        var picture = new Picture(name, width, height);
        var outPx = picture.Pixels;
        // The first row has none above it, and the filters then expect zeros, which a new array
        // holds.
        var prior = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1), stride + 1);
            Unfilter(row[0], row[1..], prior, line, bpp, name);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                switch (type)
                {
                    case 0:
                        var g = Sample(line, x, depth);
                        outPx[o] = outPx[o + 1] = outPx[o + 2] = Scale8(g, depth);
                        // The key is compared with the unscaled sample, since different 16-bit
                        // values can scale to the same byte.
                        outPx[o + 3] = g == transparent ? (byte)0 : (byte)255;
                        break;
                    case 2:
                        int r = Sample(line, x * 3, depth), gg = Sample(line, x * 3 + 1, depth), b = Sample(line, x * 3 + 2, depth);
                        outPx[o] = Scale8(r, depth); outPx[o + 1] = Scale8(gg, depth); outPx[o + 2] = Scale8(b, depth);
                        outPx[o + 3] = (((long)r << 32) | ((long)gg << 16) | (uint)b) == transparent ? (byte)0 : (byte)255;
                        break;
                    case 3:
                        var i = Sample(line, x, depth);
                        // A 12-byte palette holds entries 0 to 3: index 3 ends at byte 11, index 4
                        // would need byte 14 and is refused.
                        if (i * 3 + 2 >= palette!.Length) throw Bad(name, $"palette index {i} is past the palette");
                        outPx[o] = palette[i * 3]; outPx[o + 1] = palette[i * 3 + 1]; outPx[o + 2] = palette[i * 3 + 2];
                        // The alpha list may be shorter than the palette; entries past its end are
                        // opaque.
                        outPx[o + 3] = alpha is not null && i < alpha.Length ? alpha[i] : (byte)255;
                        break;
                    case 4:
                        outPx[o] = outPx[o + 1] = outPx[o + 2] = Scale8(Sample(line, x * 2, depth), depth);
                        outPx[o + 3] = Scale8(Sample(line, x * 2 + 1, depth), depth);
                        break;
                    default:
                        for (var c = 0; c < 4; c++) outPx[o + c] = Scale8(Sample(line, x * 4 + c, depth), depth);
                        break;
                }
            }
            (prior, line) = (line, prior);
        }
        return picture;
    }

    /// <summary>A PNG of RGBA pixels, rows from the top down.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixels do not match the size");
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; header[9] = 6; header[10] = 0; header[11] = 0; header[12] = 0;
        WriteChunk(output, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Disposing the compressor writes out its last bytes, so it must close before the
            // length is read; leaveOpen keeps the memory stream usable after that.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    // Filter 0 marks the row as stored unchanged.
                    z.WriteByte(0);
                    z.Write(rgba.Slice(y * stride, stride));
                }
            }
            // The buffer can be larger than what was written, so only the used part is passed on.
            WriteChunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    public static byte[] Encode(Picture picture) => Encode(picture.Width, picture.Height, picture.Pixels);

    private static bool Supported(int type, int depth) => type switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Restores one row into dst from left to right, because a reads bytes of dst already restored
    /// bpp places earlier. Sums are made in int and cut to a byte, so they wrap at 256.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> src, ReadOnlySpan<byte> prior, Span<byte> dst, int bpp, string name)
    {
        for (var i = 0; i < src.Length; i++)
        {
            int a = i >= bpp ? dst[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
            dst[i] = filter switch
            {
                0 => src[i],
                1 => (byte)(src[i] + a),
                2 => (byte)(src[i] + b),
                3 => (byte)(src[i] + ((a + b) >> 1)),
                4 => (byte)(src[i] + Paeth(a, b, c)),
                _ => throw Bad(name, $"unknown row filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 10 the estimate is 20, so b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The index-th sample of a row at a bit depth.</summary>
    private static int Sample(ReadOnlySpan<byte> line, int index, int depth) => depth switch
    {
        8 => line[index],
        16 => (line[index * 2] << 8) | line[index * 2 + 1],
        _ => (line[index * depth / 8] >> (8 - depth - index * depth % 8)) & ((1 << depth) - 1),
    };

    private static byte Scale8(int value, int depth) => depth switch
    {
        8 => (byte)value,
        16 => (byte)(value >> 8),
        _ => (byte)(value * 255 / ((1 << depth) - 1)),
    };

    private static void WriteChunk(Stream s, string kind, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(kind, head[4..]);
        s.Write(head);
        s.Write(data);
        // Skips the four length bytes, matching the range checked when decoding.
        var crc = Crc32(head[4..], data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Runs over a and then b as if they were joined, so a chunk's kind and data need not be copied
    /// together.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b = default)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in a) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static InvalidDataException Bad(string name, string why) => new($"PNG '{name}': {why}");
}
