using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace tevro.bench;

/// <summary>
/// Resident memory of the game in a real window (run it under xvfb-run) while it plays, beside a bare window of the
/// same size running at the same time: the program `scripts/run` builds, in its "play" scene (the game after its boot,
/// played through the pointer: levels end, popups open and close, ads are watched), from a fresh data folder. Both are
/// sampled every 50 ms for their first seconds and every second after. The figures past the first two minutes say
/// whether play keeps growing: the growth from then to the end and the least-squares slope per minute. Linux only
/// (it reads /proc).
/// </summary>
internal static class WindowMemory
{
    private const int StartSeconds = 10, SettleSeconds = 120;

    public static int Run(TextWriter o, int seconds, string? program)
    {
        var repo = Repo();
        var game = program ?? Path.Combine(repo, "app/bin/Release/native/tevro");
        if (!File.Exists(game))
        {
            o.WriteLine($"{game} is missing: run scripts/run --help first");
            return 2;
        }
        var self = Environment.ProcessPath!;
        var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? $"\"{typeof(WindowMemory).Assembly.Location}\" " : "";
        // A folder of this run's own: a new player each time, and another run at the same time keeps its own.
        var data = Path.Combine(Path.GetTempPath(), $"tevro-bench-memory-{Environment.ProcessId}");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
        o.WriteLine($"{seconds} s of each, side by side; load average at the start: {load}");
        var bare = new Sampled("bare window", Start(self, selfArgs + $"bare-window {seconds}", null));
        var played = new Sampled("game, played", Start(game, $"--scene play --frames {seconds * 60} --data-dir \"{data}\"", ("TEVRO_ASSETS", Path.Combine(repo, "assets"))));
        Sample([bare, played], seconds);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        o.WriteLine($"load average at the end: {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?")}");
        o.WriteLine(bare.Report());
        o.WriteLine(played.Report());
        if (bare.Kb.Count > 0 && played.Kb.Count > 0)
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio of the last samples: {(double)played.Kb[^1].Kb / bare.Kb[^1].Kb:0.00}"));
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

    private static Process Start(string file, string args, (string Name, string Value)? env)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (env is { } e) info.Environment[e.Name] = e.Value;
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>One process's samples: the peak of its first seconds apart, then (seconds, kB) once a second.</summary>
    private sealed class Sampled(string name, Process process)
    {
        public readonly string Name = name;
        public readonly Process Process = process;
        public readonly List<(double Seconds, long Kb)> Kb = new();
        public long StartPeak;

        public string Report()
        {
            var inv = CultureInfo.InvariantCulture;
            if (Kb.Count == 0) return $"{Name}: no samples";
            static double Mb(double kb) => kb / 1000;
            var settled = Kb.Where(s => s.Seconds >= SettleSeconds).ToList();
            var line = string.Create(inv,
                $"{Name}: peak in the first {StartSeconds} s {Mb(StartPeak):0.0} MB, peak after {Mb(Kb.Max(s => s.Kb)):0.0} MB, last {Mb(Kb[^1].Kb):0.0} MB");
            if (settled.Count < 20) return line + $" (too short for the figures past {SettleSeconds} s)";
            // Ten seconds at each end, so one sample caught mid-frame does not set the growth.
            var from = Median(settled.Take(10));
            var to = Median(settled.TakeLast(10));
            // A collection that gives much back at once tilts the whole slope; the second half's says whether it still grows.
            var secondHalf = settled.Skip(settled.Count / 2).ToList();
            return line + string.Create(inv,
                $"; from {SettleSeconds} s to the end ({(settled[^1].Seconds - SettleSeconds) / 60:0.0} min): {Mb(from):0.0} -> {Mb(to):0.0} MB, growth {Mb(to - from):+0.00;-0.00} MB, slope {Slope(settled):+0.000;-0.000} MB a minute, {Slope(secondHalf):+0.000;-0.000} over its second half");
        }

        private static double Median(IEnumerable<(double Seconds, long Kb)> samples)
        {
            var kb = samples.Select(s => s.Kb).Order().ToArray();
            return kb[kb.Length / 2];
        }

        // Least squares over all the samples, in MB a minute.
        private static double Slope(List<(double Seconds, long Kb)> samples)
        {
            double mx = samples.Average(s => s.Seconds), my = samples.Average(s => (double)s.Kb);
            double sxy = 0, sxx = 0;
            foreach (var (x, y) in samples)
            {
                sxy += (x - mx) * (y - my);
                sxx += (x - mx) * (x - mx);
            }
            return sxx == 0 ? 0 : sxy / sxx * 60 / 1000;
        }
    }

    // VmRSS of every process, every 50 ms for the first seconds (only their peaks kept), then once a second until all
    // have ended or the time is up; those still running then are stopped.
    private static void Sample(Sampled[] all, int seconds)
    {
        var watch = Stopwatch.StartNew();
        bool Running() => all.Any(s => !s.Process.HasExited);
        while (watch.Elapsed.TotalSeconds < StartSeconds && Running())
        {
            foreach (var s in all)
                if (ResidentKb(s.Process) is { } kb) s.StartPeak = Math.Max(s.StartPeak, kb);
            Thread.Sleep(50);
        }
        for (var next = (double)StartSeconds; next < seconds && Running(); next++)
        {
            var wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            foreach (var s in all)
                if (ResidentKb(s.Process) is { } kb) s.Kb.Add((watch.Elapsed.TotalSeconds, kb));
        }
        foreach (var s in all)
        {
            if (!s.Process.HasExited) s.Process.Kill();
            s.Process.WaitForExit();
            s.Process.Dispose();
        }
    }

    private static long? ResidentKb(Process p)
    {
        if (p.HasExited) return null;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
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
