using System.Diagnostics;
using tevro.app;

namespace tevro.tests;

/// <summary>The built program, run as a user would: its exit codes, what it prints, and what it leaves behind.</summary>
public sealed class ProgramExitTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tevro-home-" + Guid.NewGuid().ToString("N"));

    public ProgramExitTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private (int code, string stdout, string stderr) Run(string line)
    {
        var program = Path.Combine(Path.GetDirectoryName(typeof(AppOptions).Assembly.Location)!, "tevro.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _home };
        start.ArgumentList.Add(program);
        foreach (var a in line.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a.Replace("HOME", _home));
        // The per-user data folder lands in the temporary home; no display stands for a machine without one.
        start.Environment["HOME"] = _home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "share");
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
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
        { "--headless --profile nope", 64, "tevro: no launch profile named 'nope'; the profiles are: Desktop, Development, NoAds" },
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
        Assert.Contains("profiles: Desktop, Development, NoAds", help.stdout);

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
