using System.Runtime.InteropServices;

namespace tevro.engine;

/// <summary>
/// Files are replaced whole: written beside the target, flushed, renamed over it, and the folder
/// flushed so that a power cut cannot bring the previous file back.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>The end of the name of a write in progress beside its target.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + TempSuffix;
        try
        {
            using var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        catch
        {
            // A full disk leaves an empty or partial file; the target is untouched.
            TryDelete(temp);
            throw;
        }
        try { File.Move(temp, path, overwrite: true); }
        catch
        {
            TryDelete(temp);
            throw;
        }
        if (!string.IsNullOrEmpty(dir)) SyncFolder(dir);
    }

    /// <summary>Removes what interrupted writes left in a folder: the files ending in <see cref="TempSuffix"/> whose target name <paramref name="isOwn"/> accepts.</summary>
    /// <returns>How many were removed.</returns>
    public static int RemoveLeftovers(string folder, Func<string, bool> isOwn)
    {
        var removed = 0;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                if (!isOwn(Path.GetFileName(temp)[..^TempSuffix.Length])) continue;
                if (TryDelete(temp)) removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Flushes a folder's entries to disk (where the platform allows it).</summary>
    /// <returns>False when it could not be flushed.</returns>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var fd = open(folder, ORdOnly);
            if (fd < 0) return false;
            var ok = fsync(fd) == 0;
            _ = close(fd);
            return ok;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private const int ORdOnly = 0;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Moves an unreadable file out of the way so it is never overwritten; returns where it went.</summary>
    public static string? KeepAside(string path, string reason = "unreadable")
    {
        if (!File.Exists(path)) return null;
        var target = AsideName(path, reason);
        File.Move(path, target);
        return target;
    }

    /// <summary>Copies a file beside itself under a kept-aside name, leaving it in place; returns the copy's path.</summary>
    public static string? CopyAside(string path, string reason)
    {
        if (!File.Exists(path)) return null;
        var target = AsideName(path, reason);
        File.Copy(path, target);
        return target;
    }

    /// <summary>Writes a text under a kept-aside name of <paramref name="path"/> (which need not exist); returns the file's path.</summary>
    public static string WriteAside(string path, string reason, string text)
    {
        var target = AsideName(path, reason);
        WriteAllText(target, text);
        return target;
    }

    private static string AsideName(string path, string reason)
    {
        // The stamp is part of a file name: invariant, so a Thai culture does not write Buddhist years.
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        for (var i = 1; File.Exists(target); i++) target = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}.{reason}-{stamp}-{i}");
        return target;
    }
}
