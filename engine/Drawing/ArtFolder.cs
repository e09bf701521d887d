using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace tevro.engine;

/// <summary>One art file: its path, the slice borders its file name gives, and where a slice sidecar would sit.</summary>
internal sealed record ArtFile(string Path, Vector4? NameBorder, string SidecarStem);

/// <summary>
/// The SVG files under "art/" of the assets folder by picture name: the path below "art/" without ".svg", and without a
/// slice part such as ".slice-24" ("ui/panel.slice-24.svg" is the picture "ui/panel"). Scanned once per assets folder.
/// </summary>
internal sealed partial class ArtFolder
{
    public const string Folder = "art";
    private readonly Dictionary<string, ArtFile> _files;

    private ArtFolder(string root, Dictionary<string, ArtFile> files)
    {
        Root = root;
        _files = files;
        Names = files.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    public string Root { get; }
    public IReadOnlyList<string> Names { get; }

    public ArtFile? Find(string name) => _files.GetValueOrDefault(name);

    public static ArtFolder Scan(string root)
    {
        var files = new Dictionary<string, ArtFile>(StringComparer.Ordinal);
        var folder = System.IO.Path.Combine(root, Folder);
        if (!Directory.Exists(folder)) return new ArtFolder(root, files);
        var paths = Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var relative = System.IO.Path.GetRelativePath(folder, path).Replace('\\', '/');
            var stem = relative[..^".svg".Length];
            Vector4? border = null;
            var slice = SlicePart().Match(stem);
            if (slice.Success)
            {
                stem = slice.Groups["name"].Value;
                border = SliceBorders.FromName(slice.Groups["sides"].Value, path);
            }
            if (files.TryGetValue(stem, out var first))
            {
                Log.Error($"Pictures: '{path}' and '{first.Path}' are both the picture '{stem}'; the first is used");
                continue;
            }
            files[stem] = new ArtFile(path, border, System.IO.Path.Combine(folder, stem));
        }
        return new ArtFolder(root, files);
    }

    [GeneratedRegex(@"^(?<name>.+)\.slice-(?<sides>[0-9.\-]+)$", RegexOptions.CultureInvariant)]
    private static partial Regex SlicePart();
}

/// <summary>
/// Nine-slice borders of a picture, in the units of its file: from the file name (".slice-A": every side; ".slice-H-V":
/// left and right, bottom and top; ".slice-L-B-R-T") or from a sidecar "NAME.slice.json" beside the file
/// ({"left": 24, "bottom": 24, "right": 24, "top": 24}, a missing side being 0). A bad one is an error and no slicing.
/// </summary>
internal static class SliceBorders
{
    public const string SidecarSuffix = ".slice.json";

    public static Vector4? FromName(string sides, string path)
    {
        var parts = sides.Split('-');
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !(values[i] >= 0))
                return Bad(path, $"'{sides}' is not 1, 2 or 4 numbers of 0 or more");
        }
        return values.Length switch
        {
            1 => new Vector4(values[0]),
            2 => new Vector4(values[0], values[1], values[0], values[1]),
            4 => new Vector4(values[0], values[1], values[2], values[3]),
            _ => Bad(path, $"'{sides}' is not 1, 2 or 4 numbers"),
        };
    }

    /// <summary>The borders for a picture of <paramref name="width"/> by <paramref name="height"/> file units: the name's, else the sidecar's, else none.</summary>
    public static Vector4 Read(string stem, int width, int height, Vector4? fromName)
    {
        var sidecar = stem + SidecarSuffix;
        var border = fromName ?? (File.Exists(sidecar) ? FromSidecar(sidecar) : null);
        if (border is not { } b) return default;
        if (b.X + b.Z > width || b.Y + b.W > height)
        {
            Bad(fromName is null ? sidecar : stem, $"borders {b.X}, {b.Y}, {b.Z}, {b.W} do not fit in {width}x{height}");
            return default;
        }
        return b;
    }

    private static Vector4? FromSidecar(string path)
    {
        try
        {
            var json = JObject.Parse(File.ReadAllText(path));
            var sides = new float[4];
            string[] keys = ["left", "bottom", "right", "top"];
            foreach (var property in json.Properties())
            {
                var i = Array.IndexOf(keys, property.Name);
                if (i < 0) return Bad(path, $"unknown key '{property.Name}' (left, bottom, right, top)");
                if (property.Value.Type is not (JTokenType.Integer or JTokenType.Float) || !((sides[i] = property.Value.Value<float>()) >= 0))
                    return Bad(path, $"'{property.Name}' is not a number of 0 or more");
            }
            return new Vector4(sides[0], sides[1], sides[2], sides[3]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            return Bad(path, ex.Message);
        }
    }

    private static Vector4? Bad(string path, string why)
    {
        Log.Error($"Pictures: slice borders of '{path}': {why}; the picture is not sliced");
        return null;
    }
}
