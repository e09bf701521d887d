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
        _ = ToLine(game, headless, MainStarted);
        _ = ToLine(hello, "", "Hello");
        var times = new Dictionary<string, List<double>>();
        void Add(string what, double ms) => (times.TryGetValue(what, out var l) ? l : times[what] = new()).Add(ms);
        var phases = new Dictionary<string, Dictionary<string, List<double>>>();
        void AddPhases(string run, IReadOnlyDictionary<string, double> at)
        {
            var of = phases.TryGetValue(run, out var p) ? p : phases[run] = new();
            var last = 0.0;
            foreach (var (name, from, to) in Phases)
            {
                if (!at.TryGetValue(to, out var end)) continue;
                var begin = from is null ? last : at.GetValueOrDefault(from, last);
                (of.TryGetValue(name, out var l) ? l : of[name] = new()).Add(end - begin);
                last = end;
            }
        }
        for (var r = 0; r < runs; r++)
        {
            var (helloLine, helloWhole, _) = ToLine(hello, "", "Hello");
            Add("hello world: launch to its line", helloLine);
            Add("hello world: whole run", helloWhole);
            var quiet = ToLine(game, headless, MainStarted);
            Add("game headless: launch to the main scene", quiet.Line);
            AddPhases("headless", quiet.Marks);
            if (bare is null) continue;
            Add("bare window: launch to its first frame", ToLine(bare, "", "first frame").Line);
            var shown = ToLine(game, windowed, MainStarted);
            Add("game in a window: launch to the main scene", shown.Line);
            AddPhases("in a window", shown.Marks);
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
        foreach (var (run, of) in phases)
        {
            o.WriteLine($"the game's start {run}, phase by phase (medians):");
            foreach (var (name, ms) in of)
                o.WriteLine(string.Create(inv, $"  {name}: {ms.Order().ElementAt(ms.Count / 2):0.0} ms"));
        }
        o.WriteLine(string.Create(inv, $"load average at the end: {BoardScale.LoadAverage()}"));
        return 0;
    }

    /// <summary>
    /// The game's phases: each from the mark named (or the end of the phase before) to the next; the marks are the game's
    /// start trace (TEVRO_START_TRACE, in its own clock from the launch) and the boot's log lines (as read here).
    /// </summary>
    private static readonly (string Name, string? From, string To)[] Phases =
    [
        ("launch to the program's first line (the runtime's own start)", null, "main"),
        ("options, assets and configuration read, the game made", null, "host made"),
        ("the window opened (none headless)", null, "host open"),
        ("the boot scene built, its first frame", null, "frame 1"),
        ("to the first boot step (0.5 s of game time in a window)", null, "Boot - Step [System Boot]"),
        ("the boot's steps to the remote configuration's report", null, "GameSystemsInit - remote configuration fetched"),
        ("to the login", null, "UpdateUserLogin - "),
        ("to the end of the boot (1 s of game time in a window)", null, "Boot - Completed"),
        ("the main scene built, to its start", null, MainStarted),
    ];

    private const string TraceVariable = "TEVRO_START_TRACE", TracePrefix = "start-trace ";

    /// <summary>
    /// Milliseconds from the launch to the first line holding <paramref name="line"/>, and to the process's end; with
    /// the game's own start marks and the first moment each of the phases' log lines came.
    /// </summary>
    private static (double Line, double Whole, IReadOnlyDictionary<string, double> Marks) ToLine(string file, string args, string line)
    {
        var watch = new Stopwatch();
        var seen = -1.0;
        var marks = new Dictionary<string, double>();
        using var p = new Process { StartInfo = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true } };
        void Read(string? text)
        {
            if (text is null) return;
            var now = watch.Elapsed.TotalMilliseconds;
            lock (marks)
            {
                if (text.StartsWith(TracePrefix, StringComparison.Ordinal))
                {
                    var rest = text[TracePrefix.Length..];
                    var space = rest.IndexOf(' ');
                    if (space > 0 && double.TryParse(rest[..space], CultureInfo.InvariantCulture, out var ms)) marks.TryAdd(rest[(space + 1)..], ms);
                    return;
                }
                foreach (var (_, _, to) in Phases)
                    if (text.StartsWith(to, StringComparison.Ordinal)) marks.TryAdd(to, now);
                if (seen < 0 && text.Contains(line, StringComparison.Ordinal)) seen = now;
            }
        }
        p.OutputDataReceived += (_, e) => Read(e.Data);
        p.ErrorDataReceived += (_, e) => Read(e.Data);
        // The launch's moment in the game's clock: the program measures its marks from it.
        p.StartInfo.Environment[TraceVariable] = ((DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10).ToString(CultureInfo.InvariantCulture);
        watch.Start();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        var whole = watch.Elapsed.TotalMilliseconds;
        if (seen < 0) throw new InvalidOperationException($"{Path.GetFileName(file)} {args} ended (code {p.ExitCode}) without printing \"{line}\"");
        return (seen, whole, marks);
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
