using Newtonsoft.Json;

namespace tevro.engine;

/// <summary>
/// Configuration assets are JSON files under the assets folder, read into their class by field
/// names; a missing member keeps the constructor's value. Tests can put objects in place of files.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<string, object> Overrides = new(StringComparer.Ordinal);
    private static string? _root;

    public static readonly JsonSerializerSettings ConfigSettings = new()
    {
        ContractResolver = FieldContractResolver.Instance,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        MaxDepth = 64,
    };

    /// <summary>The assets folder: set explicitly, else $TEVRO_ASSETS, else the nearest "assets" folder at or above the program.</summary>
    public static string Root
    {
        get => _root ??= FindRoot();
        set => _root = value;
    }

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("TEVRO_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "GameAssets"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>Puts an object in place of the asset at a path, or takes it away again with null.</summary>
    public static void Override(string path, object? asset)
    {
        lock (Overrides)
        {
            if (asset is null) Overrides.Remove(path);
            else Overrides[path] = asset;
        }
    }

    public static void ClearOverrides() { lock (Overrides) Overrides.Clear(); }

    public static string FullPath(string path) => Path.Combine(Root, path + ".json");

    public static bool Exists(string path)
    {
        lock (Overrides) if (Overrides.ContainsKey(path)) return true;
        return File.Exists(FullPath(path));
    }

    /// <summary>Loads the asset at a path ("GameAssets/GlobalConfig") as <paramref name="type"/>; none when missing or broken.</summary>
    public static object? Load(string path, Type type)
    {
        lock (Overrides)
            if (Overrides.TryGetValue(path, out var o)) return type.IsInstanceOfType(o) ? o : null;
        if (path.Contains("..") || Path.IsPathRooted(path))
        {
            Log.Error($"Assets: refused asset path '{path}'");
            return null;
        }
        var (read, problem) = ReadOrTakeAhead(path, type);
        if (problem is not null) Log.Error(problem);
        if (StartTrace.On) StartTrace.Mark($"read {path}");
        return read;
    }

    private static (object? Asset, string? Problem) Read(string path, Type type)
    {
        var file = FullPath(path);
        if (!File.Exists(file)) return (null, null);
        try
        {
            var text = File.ReadAllText(file);
            var instance = Activator.CreateInstance(type, nonPublic: true)!;
            JsonConvert.PopulateObject(text, instance, ConfigSettings);
            if (instance is ConfigAsset asset && string.IsNullOrEmpty(asset.name)) asset.name = Path.GetFileName(path);
            return (instance, null);
        }
        // Whatever its shape, a broken asset is none: the JSON library and the asset's own read hooks
        // can fail in ways of their own (a null entry, a null type name).
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return (null, $"Assets: '{path}' could not be read: {ex.Message}");
        }
    }

    // An asset read ahead: whoever comes first, a worker or the load that wants it, reads it; the other waits or skips.
    private sealed record Result(object? Asset, string? Problem);

    private sealed class Ahead(Type type)
    {
        public readonly Type Type = type;
        public int Taken;
        public readonly TaskCompletionSource<Result> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private static readonly Dictionary<string, Ahead> Aheads = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading these assets on worker threads, in the order given, each into an object of its own that the
    /// first <see cref="Load(string, Type)"/> of its path and type takes (reading it itself when no worker has begun
    /// it, waiting when one has); later loads read the file again, as always. What a read has to say is said by that
    /// load, on its thread, so the log keeps its order. For the assets a start reads before its first screens.
    /// </summary>
    public static Task ReadAhead(IEnumerable<(string Path, Type Type)> assets)
    {
        var mine = new List<(string Path, Ahead Ahead)>();
        lock (Aheads)
            foreach (var (path, type) in assets)
                if (!path.Contains("..") && !Path.IsPathRooted(path) && !Aheads.ContainsKey(path))
                    mine.Add((path, Aheads[path] = new Ahead(type)));
        return Task.Run(() => Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(mine, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
            StartupWork.Options, item =>
            {
                if (Interlocked.Exchange(ref item.Ahead.Taken, 1) != 0) return;
                var (asset, problem) = Read(item.Path, item.Ahead.Type);
                item.Ahead.Done.SetResult(new Result(asset, problem));
            }));
    }

    private static (object? Asset, string? Problem) ReadOrTakeAhead(string path, Type type)
    {
        Ahead? ahead;
        lock (Aheads)
            if (Aheads.Remove(path, out ahead) && ahead.Type != type) ahead = null;
        if (ahead is null || Interlocked.Exchange(ref ahead.Taken, 1) == 0) return Read(path, type);
        var done = ahead.Done.Task.GetAwaiter().GetResult();
        return (done.Asset, done.Problem);
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;
}

/// <summary>Base of configuration assets (authored data read from JSON).</summary>
public abstract class ConfigAsset
{
    [JsonIgnore] public string name = "";
}
