using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>Pictures from render targets, files in the data folders and web addresses.</summary>
public static class TextureExt
{
    /// <summary>Largest picture download accepted, in bytes.</summary>
    public static int MaxDownloadBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>What sends picture downloads; none uses the engine's shared client.</summary>
    public static HttpMessageInvoker? DownloadTransport { get; set; }

    /// <summary>A copy of the target's pixels; the active target is restored afterwards.</summary>
    public static Picture ToTexture(this RenderTarget renderTarget)
    {
        ArgumentNullException.ThrowIfNull(renderTarget);
        var texture = new Picture(renderTarget.Picture.Name, renderTarget.Width, renderTarget.Height);
        var previous = RenderTarget.Active;
        RenderTarget.Active = renderTarget;
        try { RenderTarget.ReadPixels(new Rect(0, 0, renderTarget.Width, renderTarget.Height), texture, 0, 0); }
        finally { RenderTarget.Active = previous; }
        return texture;
    }

    /// <summary>Writes the picture as PNG to a path under the persistent data folder ("/shots/a.png"), replacing any file.</summary>
    public static void WriteToFile(this Picture texture, string filename) => Write(texture, Application.PersistentDataPath, filename);

    /// <summary>The same under the assets folder, for tools.</summary>
    public static void SaveToAsset(this Picture texture, string filename) => Write(texture, Assets.Root, filename);

    /// <summary>Reads a PNG under the persistent data folder; a missing or unreadable file throws.</summary>
    public static Picture CreateFromFile(string filename)
    {
        var path = Resolve(Application.PersistentDataPath, filename);
        return PngCodec.Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
    }

    /// <summary>Downloads a PNG over http or https; none for a refused address, a failed or oversized download or an unreadable picture.</summary>
    public static async Task<Picture?> CreateFromURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"TextureExt: refused to download '{url}' (only http and https addresses)");
            return null;
        }
        try
        {
            using var request = HttpRequest.Get(uri.AbsoluteUri);
            request.MaxResponseBytes = MaxDownloadBytes;
            request.Transport = DownloadTransport;
            await request.SendWebRequest();
            if (request.Result != HttpRequestResult.Success)
            {
                Log.Warning($"TextureExt: no picture from {uri}: {request.Error}");
                return null;
            }
            return PngCodec.Decode(uri.AbsoluteUri, request.Data);
        }
        catch (Exception ex)
        {
            Log.Warning($"TextureExt: the picture from {uri} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>A sprite over the whole picture, pivot at the centre.</summary>
    public static Sprite CreateSprite(this Picture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }

    private static void Write(Picture texture, string folder, string filename)
    {
        ArgumentNullException.ThrowIfNull(texture);
        AtomicFile.WriteAllBytes(Resolve(folder, filename), PngCodec.Encode(texture));
    }

    /// <summary>The file a name given relative to a folder stands for; a name that would leave the folder is refused.</summary>
    private static string Resolve(string folder, string filename)
    {
        if (string.IsNullOrWhiteSpace(filename) || filename.Contains("..") || filename.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            throw new ArgumentException($"TextureExt: refused file name '{filename}'", nameof(filename));
        var relative = filename.TrimStart('/');
        if (relative.Length == 0 || Path.IsPathRooted(relative))
            throw new ArgumentException($"TextureExt: refused file name '{filename}'", nameof(filename));
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"TextureExt: refused file name '{filename}' (outside the data folder)", nameof(filename));
        return full;
    }
}
