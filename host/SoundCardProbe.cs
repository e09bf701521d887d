namespace tevro.host;

/// <summary>
/// Looks for a sound device before the audio library is opened: on Linux it otherwise tries every
/// backend in turn and prints a page of errors on stderr when there is no sound card at all.
/// </summary>
internal static class SoundCardProbe
{
    /// <returns>Why no sound can play here, or none when a device may be there.</returns>
    public static string? Problem() => OperatingSystem.IsLinux()
        ? Problem(ReadOrNull("/proc/asound/cards"), Environment.GetEnvironmentVariable, File.Exists)
        : null;

    /// <param name="cards">The kernel's list of sound cards; none when it cannot be read.</param>
    public static string? Problem(string? cards, Func<string, string?> environment, Func<string, bool> fileExists)
    {
        if (HasCard(cards)) return null;
        // A sound server may play through a card this machine cannot see (a container's socket, a remote server).
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return null;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        return "no sound card was found";
    }

    // Each card is a line beginning with its number; a machine without one says " --- no soundcards ---".
    private static bool HasCard(string? cards) =>
        cards is not null && cards.Split('\n').Any(l => l.TrimStart().Length > 0 && char.IsAsciiDigit(l.TrimStart()[0]));

    private static string? ReadOrNull(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
