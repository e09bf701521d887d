using System.Text.RegularExpressions;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The save-file store used without a password: texts kept under plain ids, one file each, that outlive the run.
/// Ids are letters, digits, '_' and '-' only (at most 128), so an id never names a path.
/// </summary>
public interface ISaveFileStore
{
    bool Exists(string id);
    /// <summary>The text saved under the id; none when there is none.</summary>
    string? Read(string id);
    /// <summary>Replaces what is saved under the id; a failure throws.</summary>
    void Write(string id, string text);
    void Delete(string id);
}

/// <summary>The desktop's store: a file per id in a folder of the data folder, each written whole or not at all.</summary>
public sealed partial class SaveFileFolder(string folder) : ISaveFileStore
{
    public string Folder { get; } = folder;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,128}$")]
    private static partial Regex IdPattern();

    public static bool IsId(string? id) => id is not null && IdPattern().IsMatch(id);

    public bool Exists(string id) => File.Exists(PathOf(id));

    public string? Read(string id)
    {
        var path = PathOf(id);
        try { return File.ReadAllText(path); }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return null; }
    }

    public void Write(string id, string text)
    {
        var path = PathOf(id);
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(path, text);
    }

    public void Delete(string id)
    {
        var path = PathOf(id);
        if (File.Exists(path)) File.Delete(path);
    }

    private string PathOf(string id) =>
        IsId(id) ? Path.Combine(Folder, id + ".json") : throw new ArgumentException($"SaveFileFolder: refused id '{id}' (letters, digits, '_' and '-' only)", nameof(id));
}
