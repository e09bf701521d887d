using tevro.app;
using tevro.engine;
using tevro.host;

var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"tevro: {error}");
    Console.Error.WriteLine(AppOptions.Usage);
    return 64;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

// Headless runs with a fixed-step clock so that a run of N frames is the same every time.
var headless = options.Headless;
IClock clock = headless && options.Frames is not null ? new FakeClock(DateTime.UtcNow) : new SystemClock();
using var game = new Game(new GameOptions { Clock = clock, DataFolder = options.DataDir, Seed = options.Seed });
game.TargetFrameRate = 60;
DesktopServices.Register(game);
GameScenes.Register();
using IHost host = headless ? new HeadlessHost() : new RaylibHost();
var scene = options.Scene ?? GameScenes.First;
if (!SceneManager.IsRegistered(scene))
{
    Console.Error.WriteLine($"tevro: no scene named '{scene}'");
    return 64;
}
var code = GameRunner.Run(game, host, new RunOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath },
    boot: () => game.Scenes.Load(scene));
Log.Info($"App - exited after {game.Time.FrameCount} frames");
return code;
