using System.Diagnostics;
using tevro.app;

namespace tevro.tests;

/// <summary>The built program, run as a user would: its exit codes, what it prints, and what it leaves behind.</summary>
public sealed class ProgramExitTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tevro-home-" + Guid.NewGuid().ToString("N"));

    public ProgramExitTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>The built program with the arguments of a line, where HOME stands for a temporary home folder.</summary>
    internal static ProcessStartInfo Program(string line, string home)
    {
        var program = Path.Combine(Path.GetDirectoryName(typeof(AppOptions).Assembly.Location)!, "tevro.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = home };
        start.ArgumentList.Add(program);
        foreach (var a in line.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a.Replace("HOME", home));
        // The per-user data folder lands in the temporary home; no display stands for a machine without one.
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove(OnlineBackend.RequestKeyVariable);
        return start;
    }

    private (int code, string stdout, string stderr) Run(string line)
    {
        using var process = Process.Start(Program(line, _home))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr);
    }

    public static TheoryData<string, int, string> Cases => new()
    {
        { "--seed 2147483648", 64, "tevro: --seed needs a whole number from -2147483648 to 2147483647" },
        { "--headless --screenshot shot.png", 64, "tevro: --screenshot needs a window; it cannot be used with --headless" },
        { "--headless --data-dir HOME/f", 64, "tevro: --data-dir '" },
        { "--headless --data-dir /proc/tevro-none", 64, "tevro: --data-dir '/proc/tevro-none' cannot be made: " },
        { "--headless --scene nope", 64, "tevro: no scene named 'nope'; the scenes are: Boot, Demo, Main, " },
        { "--headless --profile nope", 64, "tevro: no launch profile named 'nope'; the profiles are: Desktop, Development, NoAds, Online" },
        { "--frames 1", 2, "tevro: RaylibHost: no X display to open a window on (DISPLAY is unset)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARefusedStartPrintsOneLineExitsWithItsCodeAndMakesNoDataFolder(string line, int code, string message)
    {
        File.WriteAllText(Path.Combine(_home, "f"), "");
        var (exit, stdout, stderr) = Run(line);
        Assert.Equal(code, exit);
        Assert.StartsWith(message, stderr);
        Assert.DoesNotContain("exited after", stdout + stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.False(Directory.Exists(Path.Combine(_home, "share", "tevro")));
    }

    [Fact]
    public void HelpListsTheScenesAndProfilesAndAHeadlessRunEnds()
    {
        var help = Run("--help");
        Assert.Equal(0, help.code);
        Assert.Contains("scenes: Boot, Demo, Main, ", help.stdout);
        Assert.Contains("uidemo", help.stdout);
        Assert.Contains("profiles: Desktop, Development, NoAds, Online", help.stdout);

        var run = Run("--headless --frames 2 --scene main --profile development --data-dir HOME/d");
        Assert.Equal(0, run.code);
        Assert.Contains("App - exited after 2 frames", run.stdout);
        Assert.True(Directory.Exists(Path.Combine(_home, "d")));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyDataFolderWithAnUnreadablePreferenceFileStillStartsAndIsLeftAsItIs()
    {
        var data = Path.Combine(_home, "locked");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{ not json");
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var run = Run("--headless --frames 30 --data-dir HOME/locked");
            Assert.Equal(0, run.code);
            Assert.Single(run.stderr.Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal));
            Assert.Equal([Path.Combine(data, "preferences.json")], Directory.GetFiles(data));
            Assert.Equal("{ not json", File.ReadAllText(Path.Combine(data, "preferences.json")));
        }
        finally { File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }
}

/// <summary>The online profile's runs: the game's own backend beside the program, started, answered and gone again.</summary>
public sealed class OnlineRunTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tevro-online-" + Guid.NewGuid().ToString("N"));

    public OnlineRunTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private ProcessStartInfo Program(string line) => ProgramExitTests.Program(line, _home);

    private static int BackendPid(string line) =>
        int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"App - backend started \(pid (\d+)\)").Groups[1].Value);

    private static bool Gone(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.WaitForExit(TimeSpan.FromSeconds(20));
        }
        catch (ArgumentException) { return true; }
    }

    [Fact]
    public async Task AnOnlineRunStartsItsBackendWaitsForItsHealthAndLeavesNothingRunning()
    {
        using var game = Process.Start(Program("--headless --frames 600 --profile online --data-dir HOME/d"))!;
        var stderrRead = game.StandardError.ReadToEndAsync();
        var stdout = await game.StandardOutput.ReadToEndAsync();
        var stderr = await stderrRead;
        await game.WaitForExitAsync();

        Assert.Equal(0, game.ExitCode);
        var lines = stdout.Split('\n');
        var started = Assert.Single(lines, l => l.StartsWith("App - backend started (pid "));
        Assert.Contains(lines, l => l.StartsWith("App - backend health check answered 204 in "));
        Assert.True(Array.FindIndex(lines, l => l.StartsWith("App - backend health check")) < Array.FindIndex(lines, l => l.StartsWith("Boot - ")));
        Assert.Contains("App - backend stopped (exit code 0)", stdout);
        Assert.True(Gone(BackendPid(started)));
        Assert.True(File.Exists(Path.Combine(_home, "d", "backend.db")));
        // The secret segment, 32 hexadecimal digits, shows nowhere.
        Assert.DoesNotMatch("/[0-9a-f]{32}", stdout + stderr);
    }

    [Fact]
    public void AGameKilledOutrightTakesItsBackendWithIt()
    {
        using var game = Process.Start(Program("--headless --profile Online --data-dir HOME/d"))!;
        _ = game.StandardError.ReadToEndAsync();
        int? pid = null;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60) && game.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("App - backend started")) pid = BackendPid(line);
            if (line.StartsWith("App - backend health check answered")) break;
        }
        game.Kill(); // SIGKILL: none of the game's own code runs
        game.WaitForExit();
        Assert.NotNull(pid);
        Assert.True(Gone(pid!.Value), "the backend outlived the game");
    }

    [Fact]
    public async Task ABackendThatDoesNotAnswerRefusesTheStartWithoutShowingItsSecret()
    {
        var port = tevro.testkit.LoopbackPort.Closed();
        using var game = Process.Start(Program($"--headless --frames 1 --backend http://127.0.0.1:{port}/0123456789abcdef0123456789abcdef"))!;
        var stdoutRead = game.StandardOutput.ReadToEndAsync();
        var stderr = await game.StandardError.ReadToEndAsync();
        var stdout = await stdoutRead;
        await game.WaitForExitAsync();
        Assert.Equal(OnlineBackend.UnavailableExitCode, game.ExitCode);
        Assert.StartsWith($"tevro: the backend at http://127.0.0.1:{port}/… does not answer: ", stderr);
        Assert.DoesNotContain("0123456789abcdef", stderr + stdout);
        Assert.DoesNotContain("exited after", stdout);
    }
}
