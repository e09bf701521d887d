namespace tevro.engine;

/// <summary>Pictures by name: those registered in code, else "pictures/NAME.png" under the assets folder, read once.</summary>
public static class Pictures
{
    private static readonly NamedRegistry<Picture> Registry = new(LoadFile);
    private static readonly HashSet<string> Failed = new(StringComparer.Ordinal);

    public static void Register(Picture picture) => Registry.Register(picture.Name, picture);

    /// <summary>The named picture; none (logged once) when it is neither registered nor a readable PNG.</summary>
    public static Picture? Get(string name) => Registry.Get(name);

    public static bool Contains(string name) => Registry.Contains(name);

    public static string PathOf(string name) => Path.Combine(Assets.Root, "pictures", name + ".png");

    private static Picture? LoadFile(string name)
    {
        lock (Failed)
        {
            if (Failed.Contains(name)) return null;
            var error = Read(name, out var picture);
            if (error is null) return picture;
            Failed.Add(name);
            Log.Error($"Pictures: {error}");
            return null;
        }
    }

    private static string? Read(string name, out Picture? picture)
    {
        picture = null;
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..") || Path.IsPathRooted(name) || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            return $"refused picture name '{name}'";
        var file = PathOf(name);
        if (!File.Exists(file)) return $"no picture named '{name}' ({file})";
        try
        {
            picture = PngCodec.Decode(name, File.ReadAllBytes(file));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return $"could not read '{file}': {ex.Message}";
        }
    }
}
