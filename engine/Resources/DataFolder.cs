namespace tevro.engine;

/// <summary>Whether the game may write in its data folder; a folder it cannot write is read, never written.</summary>
public static class DataFolder
{
    /// <summary>Makes the folder when it is missing and checks that files can be made in it.</summary>
    /// <returns>Why nothing can be saved there, or none.</returns>
    /// <remarks>
    /// A folder without any write permission counts as read-only even for a user who may write anyway (root):
    /// the owner asked for it to be left alone.
    /// </remarks>
    public static string? WriteProblem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            if (!OperatingSystem.IsWindows()
                && (File.GetUnixFileMode(folder) & (UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0)
                return "it is read-only";
            var probe = Path.Combine(folder, $".write-check-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }
}
