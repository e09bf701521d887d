using System.Diagnostics;

namespace tevro.tests.documents;

/// <summary>
/// A real file system of a few kilobytes (a memory file system mounted for the test), to fill up
/// as a full disk would. Mounting needs the right to mount, which the test machine's root has.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    public TinyDisk(int kilobytes)
    {
        Folder = Path.Combine(Path.GetTempPath(), "tevro-tiny-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var (code, error) = Sh("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Folder);
        if (code != 0)
        {
            Directory.Delete(Folder);
            throw new InvalidOperationException($"a tiny file system cannot be mounted here: {error}");
        }
    }

    public string Folder { get; }

    /// <summary>Fills what space is left with one file.</summary>
    public void Fill()
    {
        // Unbuffered, so that nothing is left to flush when the space runs out.
        using var fs = new FileStream(Path.Combine(Folder, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try { while (true) fs.Write(block); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        Sh("umount", Folder);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private static (int, string) Sh(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, error.Trim());
    }
}
