using System.Globalization;
using System.Runtime.InteropServices;

namespace tevro.host;

/// <summary>
/// The resident pages of the program's own files: the executable's code and read-only data, and the libraries beside
/// it. The start runs code and reads tables that play never comes back to (the configuration's readers, the boot,
/// the packed type tables the runtime unpacks into memory of its own), and the kernel keeps every page it once
/// mapped: measured in a window, 15 MB of the native executable's 40 resident. Letting go of the pages that are still
/// the file's own drops them from the resident set; the page cache keeps them, so what play does run comes back at
/// the cost of a minor fault. A mapping with pages written since it was made (relocations, the stack guard's cookie)
/// or that was ever writable is left alone, since letting go of those pages would lose what was written. Linux only.
/// </summary>
public static partial class ProgramPages
{
    private const int DontNeed = 4;   // MADV_DONTNEED
    private static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>Lets go of the program's unwritten file pages; the bytes of the mappings let go (0 where it cannot).</summary>
    public static long Release()
    {
        if (_missing || Environment.ProcessPath is not { } exe || Path.GetDirectoryName(exe) is not { } folder) return 0;
        List<(nint Start, nuint Length)> ranges;
        try
        {
            using var smaps = new StreamReader("/proc/self/smaps");
            ranges = Unwritten(smaps, path => Path.GetDirectoryName(path) == folder);
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
        long released = 0;
        try
        {
            foreach (var (start, length) in ranges)
                if (madvise(start, length, DontNeed) == 0) released += (long)length;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
        return released;
    }

    /// <summary>
    /// The mappings in <paramref name="smaps"/> (the kernel's /proc/PID/smaps) of files <paramref name="ours"/> accepts
    /// that are readable, not writable, never were, and hold no page of their own.
    /// </summary>
    internal static List<(nint Start, nuint Length)> Unwritten(TextReader smaps, Func<string, bool> ours)
    {
        var found = new List<(nint, nuint)>();
        (ulong Start, ulong End)? candidate = null;
        var anonymous = 0L;
        for (var line = smaps.ReadLine(); line != null; line = smaps.ReadLine())
        {
            if (Header(line) is { } header)
            {
                candidate = header.Perms[0] == 'r' && header.Perms[1] != 'w' && ours(header.Path) ? (header.Start, header.End) : null;
                anonymous = 0;
            }
            else if (candidate == null) continue;
            else if (line.StartsWith("Anonymous:", StringComparison.Ordinal))
                anonymous = long.TryParse(line.AsSpan(10).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : 1;
            else if (line.StartsWith("VmFlags:", StringComparison.Ordinal))
            {
                // The last line of a mapping; "ac" marks one that was writable at some time.
                var flags = line.AsSpan(8);
                var everWritable = false;
                foreach (var range in flags.Split(' '))
                    everWritable |= flags[range].SequenceEqual("ac");
                if (anonymous == 0 && !everWritable)
                    found.Add(((nint)candidate.Value.Start, (nuint)(candidate.Value.End - candidate.Value.Start)));
                candidate = null;
            }
        }
        return found;
    }

    // "start-end perms offset dev inode path": a mapping's first line; its other lines are "Key: value".
    private static (ulong Start, ulong End, string Perms, string Path)? Header(string line)
    {
        int dash = line.IndexOf('-'), space = line.IndexOf(' '), colon = line.IndexOf(':');
        if (dash <= 0 || space < dash || (colon >= 0 && colon < space)) return null;
        if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start)
            || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end))
            return null;
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5 || fields[1].Length < 4) return null;
        return (start, end, fields[1], fields.Length == 6 ? fields[5].Trim() : "");
    }

    [LibraryImport("libc.so.6")]
    private static partial int madvise(nint addr, nuint length, int advice);
}
