using System.Diagnostics;
using System.Globalization;

namespace tevro.bench;

/// <summary>
/// The native program's start beside native baselines, in turn, run after run: a hello world (launch to its line,
/// its whole run), the game headless (launch to "Main - scene started"), and with a display a bare Raylib-cs window
/// of the game's size (launch to its first frame drawn) and the game in a window (launch to "Main - scene started",
/// with and without the boot's specified waits: 0.5 s before its first step and 1 s after the remote configuration's
/// fetch). Each is a process of its own started cold in turn, with a data folder the warm-up run has filled, so the
/// game starts as a returning player's. The game is the program `scripts/run` builds, so build it first.
/// </summary>
internal static class Startup
{
    public const string MainStarted = "Main - scene started";
    /// <summary>Seconds of the boot's own waits: before its first step, and after the remote configuration's fetch.</summary>
    public const double BootDelay = 0.5, SettleWait = 1.0;

    public static int Run(TextWriter o, int runs)
    {
        var repo = Repo.Find();
        var game = Path.Combine(repo, "app/bin/Release/native/tevro");
        if (!File.Exists(game))
        {
            o.WriteLine($"{game} is missing: run scripts/run --help first");
            return 2;
        }
        var hello = Baselines.Native(repo, "Hello");
        var window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        var bare = window ? Baselines.Native(repo, "BareWindow") : null;
        var data = Path.Combine(Path.GetTempPath(), "tevro-bench-startup");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var headless = $"--headless --frames 200 --profile Development --data-dir \"{data}\"";
        var windowed = $"--frames 200 --profile Development --data-dir \"{data}\"";

        var inv = CultureInfo.InvariantCulture;
        o.WriteLine(string.Create(inv, $"load average at the start: {BoardScale.LoadAverage()}"));
        // The warm-up run makes the data folder a returning player's and brings the files into the page cache.
        ToLine(game, headless, MainStarted);
        ToLine(hello, "", "Hello");
        var times = new Dictionary<string, List<double>>();
        void Add(string what, double ms) => (times.TryGetValue(what, out var l) ? l : times[what] = new()).Add(ms);
        for (var r = 0; r < runs; r++)
        {
            var (helloLine, helloWhole) = ToLine(hello, "", "Hello");
            Add("hello world: launch to its line", helloLine);
            Add("hello world: whole run", helloWhole);
            Add("game headless: launch to the main scene", ToLine(game, headless, MainStarted).Line);
            if (bare is null) continue;
            Add("bare window: launch to its first frame", ToLine(bare, "", "first frame").Line);
            Add("game in a window: launch to the main scene", ToLine(game, windowed, MainStarted).Line);
        }
        double Median(string what)
        {
            var sorted = times[what].Order().ToArray();
            return sorted[sorted.Length / 2];
        }
        o.WriteLine(string.Create(inv, $"{runs} runs of each, in turn; medians:"));
        foreach (var what in times.Keys) o.WriteLine(string.Create(inv, $"  {what}: {Median(what):0.0} ms (from {times[what].Min():0.0} to {times[what].Max():0.0})"));
        var helloMs = Median("hello world: whole run");
        var headlessMs = Median("game headless: launch to the main scene");
        o.WriteLine(string.Create(inv, $"headless: {headlessMs / helloMs:0.0}x the hello world's whole run (goal 5x)"));
        if (bare is not null)
        {
            var bareMs = Median("bare window: launch to its first frame");
            var windowMs = Median("game in a window: launch to the main scene");
            o.WriteLine(string.Create(inv, $"in a window, less the 1 s wait: {(windowMs - SettleWait * 1000) / bareMs:0.0}x the bare window's first frame (goal 2x)"));
            o.WriteLine(string.Create(inv, $"in a window, less both waits ({BootDelay + SettleWait:0.0} s): {(windowMs - (BootDelay + SettleWait) * 1000) / bareMs:0.0}x"));
        }
        else o.WriteLine("no display: the windowed runs were left out (run under xvfb-run -a)");
        o.WriteLine(string.Create(inv, $"load average at the end: {BoardScale.LoadAverage()}"));
        return 0;
    }

    /// <summary>Milliseconds from the launch to the first line holding <paramref name="line"/>, and to the process's end.</summary>
    private static (double Line, double Whole) ToLine(string file, string args, string line)
    {
        var watch = new Stopwatch();
        var seen = -1.0;
        using var p = new Process { StartInfo = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true } };
        void Read(string? text)
        {
            if (text is not null && seen < 0 && text.Contains(line, StringComparison.Ordinal)) seen = watch.Elapsed.TotalMilliseconds;
        }
        p.OutputDataReceived += (_, e) => Read(e.Data);
        p.ErrorDataReceived += (_, e) => Read(e.Data);
        watch.Start();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        var whole = watch.Elapsed.TotalMilliseconds;
        if (seen < 0) throw new InvalidOperationException($"{Path.GetFileName(file)} {args} ended (code {p.ExitCode}) without printing \"{line}\"");
        return (seen, whole);
    }
}

/// <summary>The native baseline programs under bench/baselines, published ahead of time when their sources are newer than their build.</summary>
internal static class Baselines
{
    public static string Native(string repo, string name)
    {
        var dir = Path.Combine(repo, "bench", "baselines", name);
        var output = Path.Combine(dir, "bin", "native");
        var exe = Path.Combine(output, name);
        var newest = Directory.GetFiles(dir, "*.cs*").Max(File.GetLastWriteTimeUtc);
        if (File.Exists(exe) && File.GetLastWriteTimeUtc(exe) > newest) return exe;
        var rid = System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        using var p = Process.Start(new ProcessStartInfo("dotnet", $"publish \"{dir}\" -c Release -r {rid} -p:PublishAot=true -o \"{output}\" -nologo -v q")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var said = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(exe)) throw new InvalidOperationException($"the {name} baseline did not build:\n{said.Result}{errors.Result}");
        return exe;
    }
}

/// <summary>The repository the benchmark was built in.</summary>
internal static class Repo
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tevro.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above the benchmark");
    }
}
