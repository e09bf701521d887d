namespace tevro.engine;

/// <summary>Files are replaced whole: written beside the target, flushed, then renamed over it.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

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

    private static string AsideName(string path, string reason)
    {
        // The stamp is part of a file name: invariant, so a Thai culture does not write Buddhist years.
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        for (var i = 1; File.Exists(target); i++) target = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}.{reason}-{stamp}-{i}");
        return target;
    }
}
