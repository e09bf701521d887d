using tevro.ads;
using tevro.engine;
using tevro.platform;

namespace tevro.testkit;

/// <summary>
/// A headless game on a fake clock with a temporary data folder and a log capture. Its services are
/// the program's desktop stand-ins, with doubles for the ads and the store; a test puts its own double on
/// <see cref="Services"/>.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly bool _ownsFolder;

    private TestGame(DateTime? utcStart, string? dataFolder)
    {
        tevro.engine.Log.ToConsole = false;
        tevro.engine.Log.Enabled = true;
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tevro-test-" + Guid.NewGuid().ToString("N"));
        Clock = new FakeClock(utcStart);
        Log = tevro.engine.Log.Capture();
        Game = new Game(new GameOptions { Clock = Clock, DataFolder = DataFolder, Seed = 1234 });
        RegisterDoubles(Game.Services);
    }

    // The program's stand-ins, with doubles over the ads and the store, which tests drive: the first mediation
    // network's slot is served by the ad service double, the second's by a network without ads.
    private static void RegisterDoubles(GameServices services)
    {
        DesktopStandIns.Register(services, new AdSimulationSettings(), testStore: static () => false);
        services.Set<IAdService>(new FakeAdService());
        AdsFactory.Serve(services, AdsNetworkID.APPLOVIN, static config => new DeviceAdsNetwork(config));
        AdsFactory.Serve(services, AdsNetworkID.IRONSRC, static config => new IdleAdsNetwork(config));
        AdsFactory.Serve(services, AdsNetworkID.ADMOB, static config => new IdleAdsNetwork(config));
        services.Set<IPurchaseService>(new FakePurchaseService());
    }

    /// <summary>
    /// Ads from the desktop's simulated network through the real mediation adapters, as the program has them;
    /// <see cref="SimulatedAds"/> is the network.
    /// </summary>
    public SimulatedAdNetwork UseSimulatedAds(AdSimulationSettings? settings = null)
    {
        var network = new SimulatedAdNetwork(settings ?? new AdSimulationSettings { FillRate = 1, LatencySeconds = 0.5f });
        Services.Set<IMaxSdk>(network);
        Services.Set<IIronSourceSdk>(network);
        Services.Set<IAppOpenAds>(network);
        AdsFactory.Serve(Services, AdsNetworkID.APPLOVIN, static config => new AppLovinAds(config));
        AdsFactory.Serve(Services, AdsNetworkID.IRONSRC, static config => new IronSourceAds(config));
        AdsFactory.Serve(Services, AdsNetworkID.ADMOB, static config => new AdmobAds(config));
        return network;
    }

    public SimulatedAdNetwork SimulatedAds => (SimulatedAdNetwork)Game.Services.Get<IMaxSdk>();

    public static TestGame Create(DateTime? utcStart = null, string? dataFolder = null) => new(utcStart, dataFolder);

    public Game Game { get; }
    public GameServices Services => Game.Services;
    /// <summary>The ad service: no ad loaded until a test says so.</summary>
    public FakeAdService Ads => (FakeAdService)Game.Services.Get<IAdService>();
    /// <summary>The store: it declines until a test says it confirms.</summary>
    public FakePurchaseService Store => (FakePurchaseService)Game.Services.Get<IPurchaseService>();
    public FakeClock Clock { get; }
    public LogCapture Log { get; }
    public string DataFolder { get; }
    public const double FrameSeconds = 1.0 / 60.0;

    public void Step(int frames = 1, double dt = FrameSeconds) => Game.Step(frames, dt);

    /// <summary>Steps frames until the condition holds; fails after the given number of frames.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, double dt = FrameSeconds)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Game.Step(dt);
        }
        if (!condition()) throw new TimeoutException($"condition not met within {maxFrames} frames");
    }

    /// <summary>Steps frames covering the given span of game time.</summary>
    public void StepSeconds(double seconds, double dt = FrameSeconds)
    {
        var frames = (int)Math.Ceiling(seconds / dt - 1e-9);
        Game.Step(frames, dt);
    }

    /// <summary>A new object in the active scene.</summary>
    public SceneObject Object(string name = "Object", SceneObject? parent = null) => new(name, parent);

    public void Dispose()
    {
        Game.Dispose();
        Log.Dispose();
        Assets.ClearOverrides();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
