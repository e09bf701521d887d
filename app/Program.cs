using tevro;
using tevro.app;
using tevro.engine;
using tevro.host;
using tevro.platform;

StartTrace.Mark("main");
var options = AppOptions.Parse(args, out var error);
// A headless start makes some 50 MB of short-lived objects and ends soon: collecting among them would copy what is
// still alive. A window collects as it goes, and gives its start's memory back (below).
if (options is { Headless: true }) StartMemory.HoldCollections(StartMemory.StartAllocation);
// The configuration the start reads and the art files are read on workers while the program starts, before the boot
// needs them.
_ = Assets.ReadAhead(ConfigTypes.ReadAtStart);
_ = Pictures.ReadArtInBackground();
GameScenes.Register();
DemoScenes.Register();
StartTrace.Mark("scenes registered");
if (options is null)
{
    Console.Error.WriteLine($"tevro: {error}");
    Console.Error.WriteLine(AppOptions.Usage);
    return StartChecks.UsageExitCode;
}
var profiles = StartChecks.LaunchProfiles();
if (options.Help)
{
    Console.WriteLine(AppOptions.UsageWith(SceneManager.RegisteredNames, profiles.Select(p => p.name)));
    return 0;
}
StartTrace.Mark("profiles read");
var refusal = StartChecks.Check(options, SceneManager.RegisteredNames, profiles, RaylibHost.WindowProblem, out var choice);
if (refusal is not null)
{
    Console.Error.WriteLine($"tevro: {refusal.Message}");
    return refusal.ExitCode;
}

StartTrace.Mark("checked");
// Headless runs with a fixed-step clock so that a run of N frames is the same every time.
var headless = options.Headless;
IClock clock = headless && options.Frames is not null ? new FakeClock(DateTime.UtcNow) : new SystemClock();
using var game = new Game(new GameOptions { Clock = clock, DataFolder = options.DataDir, Seed = options.Seed });
game.TargetFrameRate = 60;
StartTrace.Mark("game made");
DesktopServices.Register(game, options);
StartTrace.Mark("services registered");
UIKit.For(game).Localizer = Localizer.Load();
StartTrace.Mark("localizer loaded");
if (choice.Profile is { } profile) StartChecks.UseProfile(profile);
if (StartChecks.CheckConfiguration() is { } broken)
{
    Console.Error.WriteLine($"tevro: {broken.Message}");
    return broken.ExitCode;
}
StartTrace.Mark("configuration checked");
var deviceServices = game.Services.Get<ICloudAppServices>();
// The online profile talks to the game's own backend, whose address the boot reads from the selected profile; a demo
// scene of the online services has one started for it, over a store of its own.
OnlineBackend? backend = null;
var sceneStore = DemoScenes.BackendStoreOf(choice.Scene);
var online = choice.Profile is { } chosen && OnlineBackend.Wanted(options, chosen);
// Such a scene started without a profile has the build's, which the boot it skips would have selected.
if (sceneStore is not null && GlobalConfig.Ins is { SelectedProfile: null } config) config.SelectProfile();
if ((online || sceneStore is not null) && (GlobalConfig.Ins?.SelectedProfile ?? choice.Profile) is { } serving)
{
    backend = OnlineBackend.Connect(options, serving, game.DataFolder, out var unavailable, sceneStore ?? OnlineBackend.Store);
    if (backend is null)
    {
        Console.Error.WriteLine($"tevro: {unavailable}");
        return OnlineBackend.UnavailableExitCode;
    }
    if (online) backend.UseFor(game);
}
// A link the game is opened through reaches the cloud start-up as a phone would hand it over.
if (options.Link is { } opened && deviceServices is DesktopCloudAppServices device)
    device.OpenedThrough(backend?.ResolveLink(opened) ?? opened);
using var backendRun = backend;
// With a window, every art picture is also rasterised on workers while the program starts; a frame that needs
// one first waits for that one only. Without one nothing is drawn, and pictures are painted only when drawn.
// A window is what runs for hours, so that is where the start's memory is given back at once; a headless run
// collects once the start's allowance is spent.
if (!headless)
{
    StartMemory.GiveBackOnceStarted(game, Pictures.PreloadArtInBackground());
    StartMemory.GiveBackWhilePlaying(game);
}
StartTrace.Mark("host made");
using IHost host = headless ? new HeadlessHost() : new RaylibHost();
var code = GameRunner.Run(game, host, new RunOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath, QuitOnSignals = true },
    boot: () => game.Scenes.Load(choice.Scene));
// Reports begun at quit (the analytics' close report) are given a moment to leave.
HttpRequest.WaitForTransfers(TimeSpan.FromSeconds(1));
if (code != StartChecks.NoWindowExitCode) Log.Info($"App - exited after {game.Time.FrameCount} frames");
return code;
