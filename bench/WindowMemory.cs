using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace tevro.bench;

/// <summary>
/// Resident memory of the game in a real window (run it under xvfb-run), beside a bare window of the same size in the
/// same run: the program `scripts/run` builds, from its default start, sampled every 50 ms for its first seconds and
/// every second after; the last samples show whether it has stopped growing. Linux only (it reads /proc).
/// </summary>
internal static class WindowMemory
{
    public static int Run(TextWriter o, int seconds)
    {
        var repo = Repo();
        var game = Path.Combine(repo, "app/bin/Release/native/tevro");
        if (!File.Exists(game))
        {
            o.WriteLine($"{game} is missing: run scripts/run --help first");
            return 2;
        }
        var self = Environment.ProcessPath!;
        var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? $"\"{typeof(WindowMemory).Assembly.Location}\" " : "";
        var bare = Sample(self, selfArgs + $"bare-window {seconds}", seconds, null, out var bareStart);
        var data = Path.Combine(Path.GetTempPath(), "tevro-bench-memory");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var played = Sample(game, $"--frames {seconds * 60} --data-dir \"{data}\"", seconds, ("TEVRO_ASSETS", Path.Combine(repo, "assets")), out var playedStart);
        var inv = CultureInfo.InvariantCulture;
        string Line(string name, List<long> kb, long start) => kb.Count == 0 ? $"{name}: no samples" : string.Create(inv,
            $"{name}: last {kb[^1] / 1000.0:0.0} MB, peak in the first {StartSeconds} s {start / 1000.0:0.0} MB, peak after {kb.Max() / 1000.0:0.0} MB, a minute before the end {kb[Math.Max(0, kb.Count - 61)] / 1000.0:0.0} MB");
        o.WriteLine(Line("bare window", bare, bareStart));
        o.WriteLine(Line("game, default start", played, playedStart));
        if (bare.Count > 0 && played.Count > 0) o.WriteLine(string.Create(inv, $"ratio of the last samples: {(double)played[^1] / bare[^1]:0.00}"));
        return 0;
    }

    /// <summary>A window of the game's size that only clears itself, for the baseline.</summary>
    public static int BareWindow(int seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        var watch = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && watch.Elapsed.TotalSeconds < seconds + 2)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }

    private const int StartSeconds = 10;

    // VmRSS in kB, every 50 ms for the first seconds (only their peak kept), then once a second until the process
    // ends or the time is up.
    private static List<long> Sample(string file, string args, int seconds, (string Name, string Value)? env, out long startPeak)
    {
        startPeak = 0;
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (env is { } e) info.Environment[e.Name] = e.Value;
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // The start's peak lasts a few hundred milliseconds: its first seconds are sampled every 50 ms and kept apart.
        var samples = new List<long>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < StartSeconds && !p.WaitForExit(50))
            if (ResidentKb(p.Id) is { } kb) startPeak = Math.Max(startPeak, kb);
        for (var s = StartSeconds; s < seconds && !p.WaitForExit(1000); s++)
            if (ResidentKb(p.Id) is { } kb) samples.Add(kb);
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        return samples;
    }

    private static long? ResidentKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return null;
    }

    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tevro.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above the benchmark");
    }
}
