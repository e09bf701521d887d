using System.Globalization;

namespace tevro.engine;

/// <summary>
/// Timestamps of the start's phases, for finding where a start spends its time. Off unless the environment variable
/// TEVRO_START_TRACE holds the launch's moment in Unix microseconds (the startup benchmark sets it as it starts the
/// program); then each mark writes "start-trace MS what" to stderr, MS being milliseconds since the launch.
/// </summary>
public static class StartTrace
{
    private static readonly long Launch = ReadLaunch();

    /// <summary>Whether marks are written; for marks whose text costs something to make.</summary>
    public static bool On => Launch > 0;

    public static void Mark(string what)
    {
        if (Launch <= 0) return;
        var micros = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10 - Launch;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-trace {micros / 1000.0:0.0} {what}"));
    }

    private static long ReadLaunch() =>
        long.TryParse(Environment.GetEnvironmentVariable("TEVRO_START_TRACE"), NumberStyles.None, CultureInfo.InvariantCulture, out var at) ? at : 0;
}
