using Raylib_cs;
using tevro.engine;
using Image = Raylib_cs.Image;

namespace tevro.host;

/// <summary>GPU copies of pictures, uploaded on first draw and again when a picture changes; kept for the run, as pictures are.</summary>
internal sealed class PictureTextures : IDisposable
{
    private readonly Dictionary<Picture, (Texture2D texture, int version)> _textures = new(ReferenceEqualityComparer.Instance);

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
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
