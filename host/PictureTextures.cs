using Raylib_cs;
using tevro.engine;
using Image = Raylib_cs.Image;

namespace tevro.host;

/// <summary>
/// GPU copies of pictures, uploaded on first draw and again when a picture changes; kept for the run, as pictures are.
/// Art painted for the window lets go of its pixels once they are up: the driver holds them, and twice as much art
/// would otherwise stay resident.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    /// <summary>
    /// Pixels let go lie in the large-object heap, which only a full collection takes back, and once play has settled
    /// the collector runs one seldom: after this much of them, one is asked for.
    /// </summary>
    public const long CollectAfterBytes = 4L << 20;

    private readonly Dictionary<Picture, (Texture2D texture, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private long _released;

    public unsafe Texture2D Get(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var entry))
        {
            if (entry.version == picture.Version) return entry.texture;
            fixed (byte* p = picture.Pixels) Raylib.UpdateTexture(entry.texture, p);
            _textures[picture] = (entry.texture, picture.Version);
            return entry.texture;
        }
        Texture2D texture;
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[picture] = (texture, picture.Version);
        if (picture.ReleasePixels() && (_released += (long)picture.Width * picture.Height * 4) >= CollectAfterBytes)
        {
            _released = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        }
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
