using System.Runtime.InteropServices;
using Raylib_cs;
using tevro.engine;
using Image = Raylib_cs.Image;

namespace tevro.host;

/// <summary>
/// GPU copies of pictures, uploaded on first draw and again when a picture changes. Art painted for the window lets
/// go of its pixels once they are up: the driver holds them, and twice as much art would otherwise stay resident.
/// A texture not drawn for <see cref="IdleSeconds"/> is let go too and made again when next drawn (art is painted
/// again, the same), so what stays resident is what play has shown lately, not everything it has ever shown.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    /// <summary>
    /// Pixels let go lie in the large-object heap, which only a full collection takes back, and once play has settled
    /// the collector runs one seldom: after this much of them, one is asked for.
    /// </summary>
    public const long CollectAfterBytes = 4L << 20;

    /// <summary>How long, in the game's unscaled time, a texture may go undrawn before it is let go.</summary>
    public const double IdleSeconds = 120;

    /// <summary>How often the textures are looked over for idle ones.</summary>
    public const double SweepSeconds = 10;

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
        public double DrawnAt;
    }

    private readonly Dictionary<Picture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _idle = new();
    private long _released;
    private double _now, _sweptAt;
    private bool _preloadReleased;

    /// <summary>How many pictures are on the GPU, and their bytes.</summary>
    public int Count => _textures.Count;
    public long Bytes { get; private set; }

    /// <summary>Whether the picture is on the GPU now.</summary>
    public bool Holds(Picture picture) => _textures.ContainsKey(picture);

    /// <summary>Starts a frame at <paramref name="now"/> (seconds); lets go of the textures left undrawn for long.</summary>
    public void BeginFrame(double now)
    {
        _now = now;
        if (now - _sweptAt < SweepSeconds) return;
        _sweptAt = now;
        // By then the start is over, and the art its preload painted that play has not drawn need not stay painted.
        if (!_preloadReleased && now >= IdleSeconds)
        {
            _preloadReleased = true;
            Pictures.ReleasePaintedArt();
        }
        foreach (var (picture, entry) in _textures)
            if (now - entry.DrawnAt >= IdleSeconds) _idle.Add(picture);
        foreach (var picture in _idle)
        {
            Raylib.UnloadTexture(_textures[picture].Texture);
            _textures.Remove(picture);
            Bytes -= SizeOf(picture);
        }
        _idle.Clear();
    }

    public unsafe Texture2D Get(Picture picture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, picture);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry))
        {
            entry.DrawnAt = _now;
            if (entry.Version == picture.Version) return entry.Texture;
            fixed (byte* p = picture.Pixels) Raylib.UpdateTexture(entry.Texture, p);
            entry.Version = picture.Version;
            return entry.Texture;
        }
        Texture2D texture;
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[picture] = new Entry { Texture = texture, Version = picture.Version, DrawnAt = _now };
        Bytes += SizeOf(picture);
        if (picture.ReleasePixels() && (_released += SizeOf(picture)) >= CollectAfterBytes)
        {
            _released = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        }
        return texture;
    }

    private static long SizeOf(Picture picture) => (long)picture.Width * picture.Height * 4;

    public void Dispose()
    {
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
        Bytes = 0;
    }
}
