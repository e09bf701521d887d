using tevro.app;

namespace tevro.tests;

public sealed class StartChecksTests : IDisposable
{
    private static readonly string[] Scenes = ["Boot", "Demo", "Main", "uidemo"];
    private static readonly ProfileConfig[] Profiles = [new("Desktop") { id = 1 }, new("Development") { id = 2 }];
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tevro-start-" + Guid.NewGuid().ToString("N"));

    public StartChecksTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private Refusal? Check(string line, out StartChecks.Choice choice, string? windowProblem = null)
    {
        var options = AppOptions.Parse(line.Replace("ROOT", _root).Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error)!;
        Assert.Null(error);
        return StartChecks.Check(options, Scenes, Profiles, () => windowProblem, out choice);
    }

    [Theory]
    [InlineData("--headless", "Boot", null)]
    [InlineData("--headless --scene DEMO", "Demo", null)]
    [InlineData("--headless --scene UIDemo --profile development", "uidemo", "Development")]
    public void NamesMatchWithoutRegardToCase(string line, string scene, string? profile)
    {
        Assert.Null(Check(line, out var choice));
        Assert.Equal((scene, profile), (choice.Scene, choice.Profile?.name));
    }

    public static TheoryData<string, int, string> Refusals => new()
    {
        { "--headless --scene nope", 64, "no scene named 'nope'; the scenes are: Boot, Demo, Main, uidemo" },
        { "--headless --profile Live", 64, "no launch profile named 'Live'; the profiles are: Desktop, Development" },
        { "--headless --data-dir ROOT/file", 64, "--data-dir 'ROOT/file' is a file, not a folder" },
        { "--headless --data-dir /proc/tevro-none/data", 64, "--data-dir '/proc/tevro-none/data' cannot be made: " },
        { "--data-dir ROOT/new", 2, "no window here" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedStartSaysWhyAndMakesNoFolder(string line, int code, string message)
    {
        File.WriteAllText(Path.Combine(_root, "file"), "");
        var refusal = Check(line, out _, windowProblem: "no window here");
        Assert.Equal(code, refusal?.ExitCode);
        Assert.StartsWith(message.Replace("ROOT", _root), refusal!.Message);
        Assert.False(Directory.Exists(Path.Combine(_root, "new")));
    }

    [Fact]
    public void ABackendNamedAloneMeansTheOnlineProfile()
    {
        Assert.Equal("no launch profile named 'Online'; the profiles are: Desktop, Development",
            Check("--headless --backend http://127.0.0.1:1/s", out _)!.Message);
        var options = AppOptions.Parse(["--headless", "--backend", "http://127.0.0.1:1/s"], out _)!;
        Assert.Null(StartChecks.Check(options, Scenes, [.. Profiles, new("Online") { id = 3 }], () => null, out var choice));
        Assert.Equal("Online", choice.Profile?.name);
        Assert.True(OnlineBackend.Wanted(options, choice.Profile));
        Assert.False(OnlineBackend.Wanted(AppOptions.Parse([], out _)!, Profiles[1]));
    }

    [Fact]
    public void AHeadlessRunNeverAsksForAWindowAndMakesItsDataFolder()
    {
        var options = AppOptions.Parse(["--headless", "--data-dir", Path.Combine(_root, "a", "b")], out _)!;
        Assert.Null(StartChecks.Check(options, Scenes, Profiles, () => throw new InvalidOperationException("asked"), out _));
        Assert.True(Directory.Exists(Path.Combine(_root, "a", "b")));
    }
}
