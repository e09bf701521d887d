using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// Loads the promoted games' pictures: from the save-file store, else by one download per picture at a time that
/// every caller asking meanwhile shares. A downloaded picture is kept in the store for 7 days.
/// </summary>
public static class IGPResourceManager
{
    public const string Image = "img";
    public const string Icon = "ic";
    public const string FilePrefix = "igp_";
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(7);
    /// <summary>The store keeps raw pixels: a picture larger than this on a side is refused.</summary>
    public const int MaxSide = 1024;

    private sealed class State
    {
        public readonly Dictionary<string, List<TaskCompletionSource<Picture?>>> Waiting = new(StringComparer.Ordinal);
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    private static ISaveFileStore Store => GameServices.Current.Get<ISaveFileStore>();

    /// <summary>The pictures being downloaded now, by key, with the callers waiting for each.</summary>
    public static IReadOnlyDictionary<string, List<TaskCompletionSource<Picture?>>> textureCachings => Run.Waiting;

    /// <summary>
    /// The store's id of a game's picture: "igp_", the type, "_" and the game's id when that is a plain name;
    /// any other id from the server is hashed first, so it can never name a path.
    /// </summary>
    public static string FileId(IGPGameInfo game, string type) => FilePrefix + type + "_" + PlainId(game.Id);

    private static string PlainId(string id) =>
        id.Length is > 0 and <= 64 && SaveFileFolder.IsId(id) ? id : "h-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(id)))[..32];

    public static Task<Picture?> LoadTextureAsync(IGPGameInfo game, string type)
    {
        var key = type + "_" + game.Id;
        var waiting = Run.Waiting;
        if (waiting.TryGetValue(key, out var waiters))
        {
            var waiter = new TaskCompletionSource<Picture?>(TaskCreationOptions.RunContinuationsAsynchronously);
            waiters.Add(waiter);
            return waiter.Task;
        }
        var id = FileId(game, type);
        if (LoadTextureFromCached(id) is { } cached) return Task.FromResult<Picture?>(cached);
        var address = type == Image ? game.ImageUrl : game.IconUrl;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Task.FromResult<Picture?>(null);
        var list = new List<TaskCompletionSource<Picture?>>();
        waiting[key] = list;
        return Download(key, id, uri.AbsoluteUri, list, waiting);
    }

    private static async Task<Picture?> Download(string key, string id, string address, List<TaskCompletionSource<Picture?>> waiters,
        Dictionary<string, List<TaskCompletionSource<Picture?>>> waiting)
    {
        Picture? result = null;
        try
        {
            result = await TextureExt.CreateFromURL(address);
            if (result is not null && (result.Width > MaxSide || result.Height > MaxSide))
            {
                Log.Warning($"IGP: the picture {key} is {result.Width}x{result.Height}, over {MaxSide} on a side; not kept");
                result = null;
            }
            if (result is not null) SaveToFile(id, result);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"IGP: the picture {key} could not be kept: {ex.Message}");
            result = null;
        }
        finally
        {
            // Whatever happened, the next request tries again and nobody is left waiting.
            waiting.Remove(key);
            foreach (var waiter in waiters) waiter.TrySetResult(result);
        }
        return result;
    }

    /// <summary>Whether a valid entry exists; an entry that has expired, or cannot be read, is deleted.</summary>
    public static bool IsAvailableCached(IGPGameInfo game, string type)
    {
        var id = FileId(game, type);
        if (TryReadFromFile(id) is not { } entry) return false;
        if (entry.expiredTime > Time.LocalNow) return true;
        Store.Delete(id);
        return false;
    }

    /// <summary>The picture of an entry, whatever its age; none when there is none or it cannot be read.</summary>
    public static Picture? LoadTextureFromCached(string id)
    {
        if (TryReadFromFile(id) is not { } entry) return null;
        return new Picture(id, entry.width, entry.height, Convert.FromBase64String(entry.base64));
    }

    public static void SaveToFile(string id, Picture texture)
    {
        var entry = new JObject
        {
            ["base64"] = Convert.ToBase64String(texture.Pixels),
            ["expiredTime"] = (Time.LocalNow + Lifetime).ToString("o", CultureInfo.InvariantCulture),
            ["width"] = texture.Width,
            ["height"] = texture.Height,
            ["format"] = (int)texture.Format,
        };
        Store.Write(id, entry.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>The entry under the id; an entry that is not a picture of ours is logged and deleted.</summary>
    public static TextureData? TryReadFromFile(string id)
    {
        var store = Store;
        string? text;
        try { text = store.Read(id); }
        catch (IOException ex)
        {
            Log.Warning($"IGP: the cached picture {id} could not be read: {ex.Message}");
            return null;
        }
        if (text is null) return null;
        try
        {
            var json = JObject.Parse(text);
            var entry = new TextureData
            {
                base64 = (string?)json["base64"] ?? "",
                expiredTime = DateTime.Parse((string?)json["expiredTime"] ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToLocalTime(),
                width = (int?)json["width"] ?? 0,
                height = (int?)json["height"] ?? 0,
                format = (TextureFormat)((int?)json["format"] ?? 0),
            };
            if (entry.format != TextureFormat.RGBA32 || entry.width is < 1 or > MaxSide || entry.height is < 1 or > MaxSide
                || entry.base64.Length != (entry.width * entry.height * 4 + 2) / 3 * 4)
                throw new FormatException($"a {entry.width}x{entry.height} picture in format {(int)entry.format} does not fit its {entry.base64.Length} characters");
            return entry;
        }
        catch (Exception ex) when (ex is FormatException or Newtonsoft.Json.JsonException or ArgumentException or InvalidCastException or OverflowException)
        {
            Log.Warning($"IGP: the cached picture {id} is unreadable and goes: {ex.Message}");
            store.Delete(id);
            return null;
        }
    }
}
