using System.Diagnostics;
using System.Runtime.InteropServices;
using tevro.app;

namespace tevro.tests;

/// <summary>The built program, run as a user would: its exit codes, what it prints, and what it leaves behind.</summary>
public sealed class ProgramExitTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tevro-home-" + Guid.NewGuid().ToString("N"));

    public ProgramExitTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// The built program with the arguments of a line, where HOME stands for a temporary home folder; leading
    /// NAME=value words go into its environment.
    /// </summary>
    internal static ProcessStartInfo Program(string line, string home)
    {
        var program = Path.Combine(Path.GetDirectoryName(typeof(AppOptions).Assembly.Location)!, "tevro.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = home };
        start.ArgumentList.Add(program);
        // The per-user data folder lands in the temporary home; no display stands for a machine without one.
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove(OnlineBackend.RequestKeyVariable);
        foreach (var a in line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace("HOME", home)))
        {
            if (!a.StartsWith('-') && a.IndexOf('=') is > 0 and var at && start.ArgumentList.Count == 1) start.Environment[a[..at]] = a[(at + 1)..];
            else start.ArgumentList.Add(a);
        }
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
        { "--headless --link file:///etc/passwd", 64, "tevro: --link needs an http or https link" },
        { "--frames 1", 2, "tevro: RaylibHost: no X display to open a window on (DISPLAY is unset)" },
        { "TEVRO_SAFE_KEY=bad --headless --frames 1", 78, "tevro: SafeValue: the masking setting TEVRO_SAFE_KEY must be Base64 of 32 bytes" },
        { "TEVRO_SAFE_KEY=bad --headless --frames 1 --profile Development", 78, "tevro: SafeValue: the masking setting TEVRO_SAFE_KEY must be Base64 of 32 bytes" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARefusedStartPrintsOneLineExitsWithItsCodeAndMakesNoDataFolder(string line, int code, string message)
    {
        File.WriteAllText(Path.Combine(_home, "f"), "");
        var (exit, stdout, stderr) = Run(line);
        Assert.Equal(code, exit);
        Assert.StartsWith(message, stderr);
        // A bad option is followed by the usage text; any other refusal is its line alone.
        if (code != StartChecks.UsageExitCode) Assert.Single(stderr.TrimEnd().Split('\n'));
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

    /// <summary>An assets folder that is the program's own but for the files given, which replace theirs.</summary>
    private string AssetsWith(params (string Path, string Text)[] replaced)
    {
        var root = Path.Combine(_home, "assets");
        var own = tevro.engine.Assets.Root;
        foreach (var entry in Directory.EnumerateFileSystemEntries(own))
            if (Path.GetFileName(entry) != "GameAssets") File.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(entry)), entry);
        Directory.CreateDirectory(Path.Combine(root, "GameAssets"));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(own, "GameAssets")))
        {
            var name = "GameAssets/" + Path.GetFileName(file);
            var target = Path.Combine(root, "GameAssets", Path.GetFileName(file));
            if (replaced.FirstOrDefault(r => r.Path == name) is { Text: { } text }) File.WriteAllText(target, text);
            else File.CreateSymbolicLink(target, file);
        }
        return root;
    }

    [Fact]
    public void AnEmptyOptionalTableIsLeftOutWithAWarningAndTheGamePlays()
    {
        Directory.CreateDirectory(Path.Combine(_home, "assets"));
        var assets = AssetsWith(("GameAssets/ShapeHP_B.csv", ""));
        var run = Run($"TEVRO_ASSETS={assets} --headless --frames 400 --profile Development --data-dir HOME/d");
        Assert.Equal(0, run.code);
        Assert.Contains("[Warning] GameConfig - 1 optional table(s) cannot be used, the level table's HP stand in for them: lsAbTestingConfig[1] (HPPerLevel) variant 2: its table 'GameAssets/ShapeHP_B.csv' has no column \"ShapeHP\"", run.stdout);
        Assert.Contains("GameManager - new profile", run.stdout);
        Assert.DoesNotContain("no session", run.stdout + run.stderr);
    }

    [Fact]
    public void ABrokenRequiredConfigurationSaysSoInOneLineAndExitsWithTheConfigurationCode()
    {
        Directory.CreateDirectory(Path.Combine(_home, "assets"));
        var config = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(tevro.engine.Assets.Root, "GameAssets", "GameConfig.json")));
        ((Newtonsoft.Json.Linq.JArray)config["lsLevelExtraConfig"]!).Clear();
        var assets = AssetsWith(("GameAssets/GameConfig.json", config.ToString()));
        var run = Run($"TEVRO_ASSETS={assets} --headless --frames 400 --data-dir HOME/d");
        Assert.Equal(StartChecks.ConfigExitCode, run.code);
        Assert.Equal("tevro: the game configuration has 1 problem(s): lsLevelExtraConfig: needs a record beginning at level 60 or below, for the levels beyond the table",
            run.stderr.TrimEnd());
        Assert.DoesNotContain("exited after", run.stdout);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task ASigtermMidPlayRunsTheQuitSaveAndExitsWith143()
    {
        using var process = Process.Start(Program("--headless --profile Development --data-dir HOME/d", _home))!;
        var stderr = process.StandardError.ReadToEndAsync();
        var seen = new System.Text.StringBuilder();
        // Bounded: a program that never gets to play is stopped and the test fails.
        var playing = Task.Run(() =>
        {
            for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
            {
                lock (seen) seen.AppendLine(line);
                if (line.StartsWith("GameManager - new profile", StringComparison.Ordinal)) return true;
            }
            return false;
        });
        try
        {
            Assert.True(await playing.WaitAsync(TimeSpan.FromSeconds(90)), "the game never started playing: " + seen);
            var sent = DateTime.UtcNow;
            Assert.Equal(0, Kill(process.Id, 15));
            var rest = process.StandardOutput.ReadToEndAsync();
            using (var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60))) await process.WaitForExitAsync(bound.Token);
            Assert.Equal(143, process.ExitCode);
            Assert.Contains("App - exited after ", await rest);
            Assert.DoesNotContain("   at ", await stderr);

            // The quit save ran: the time the game went away is the time of the signal, not of the start.
            var file = Path.Combine(_home, "d", tevro.SaveFile.FileName("UserSaveData", false));
            var record = Newtonsoft.Json.Linq.JObject.Parse(tevro.SaveFile.Decode(File.ReadAllBytes(file), tevro.LocalDataConfig.FindPassword()!));
            var away = DateTime.Parse((string)record["lastOfflineTime"]!, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
            Assert.True(away >= sent.AddSeconds(-1), $"the quit save did not run: the stored time away is {away:O}, the signal was sent at {sent:O}");
            // So did the analytics file's flush: what the run reported is in it, the quit last.
            var analytics = File.ReadAllLines(Path.Combine(_home, "d", tevro.tracking.RecordingTrackingVendor.FileName));
            Assert.Contains(analytics, l => l.Contains("\"name\":\"boot_completed\"", StringComparison.Ordinal));
            Assert.EndsWith("\"quit\":true}", analytics[^1]);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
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
    public async Task AnOnlineRunsAnalyticsReachTheBackendsTrackingServerInTheOrderTheyHappened()
    {
        using var game = Process.Start(Program("--headless --frames 1200 --profile Online --data-dir HOME/d"))!;
        var stderrRead = game.StandardError.ReadToEndAsync();
        await game.StandardOutput.ReadToEndAsync();
        await stderrRead;
        await game.WaitForExitAsync();
        Assert.Equal(0, game.ExitCode);

        var posts = new List<string>();
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_home, "d", "backend.db")};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var query = db.CreateCommand();
            query.CommandText = "SELECT path FROM tracking_posts ORDER BY seq";
            using var rows = query.ExecuteReader();
            while (rows.Read()) posts.Add(rows.GetString(0));
        }
        // The desktop's own record of the run has every event, sign-in and the quit, in order.
        var folded = new tevro.tracking.TevroVendor().adTypes;
        var recorded = File.ReadAllLines(Path.Combine(_home, "d", tevro.tracking.RecordingTrackingVendor.FileName))
            .Select(Newtonsoft.Json.Linq.JObject.Parse)
            .Where(l => l["login"] is null || (string?)l["login"] != "")
            .Select(l => (string?)l["name"] is { } name ? (folded.ContainsKey(name) ? tevro.tracking.TevroVendor.kAdEvent : name)
                : l["login"] is not null ? tevro.tracking.TevroVendor.userLogin : tevro.tracking.TevroVendor.closeApp);
        Assert.Equal(tevro.tracking.TevroVendor.openApp, posts[0]);
        Assert.Equal(recorded, posts.Skip(1));
        Assert.True(posts.Count > 3, string.Join(" ", posts));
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
