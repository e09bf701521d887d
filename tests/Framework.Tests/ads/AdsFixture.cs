using tevro.tracking;
using tevro.ads;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.ads;

/// <summary>A network a test drives: its displayers do what the test says, when it says so.</summary>
internal sealed class ScriptedNetwork(AdsNetworkConfig config) : AdsNetwork(config)
{
    public int Inits;

    public override void Init() => Inits++;

    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig config)
    {
        if (type == AdsType.APP_OPEN) throw new NotSupportedException($"{this} serves no {type}");
        AdsDisplayer made = type == AdsType.NATIVE ? new ScriptedNative(this, config) : new ScriptedDisplayer(type, this, config);
        made.Init();
        return made;
    }

    public ScriptedDisplayer this[AdsType type] => (ScriptedDisplayer)displayers[type];

    public override string ToString() => Id.ToString().ToLowerInvariant();
}

/// <summary>
/// One scripted unit. <see cref="Fill"/> loads an ad; a full-screen one goes on screen with <see cref="Open"/> and
/// ends with <see cref="Close"/> or <see cref="FailShow"/>, as the adapters' contract has it.
/// </summary>
internal sealed class ScriptedDisplayer(AdsType type, AdsNetwork network, DisplayConfig config) : AdsDisplayer(type, network, config)
{
    public int Shows, Hides;
    public bool OnScreen;

    public override void Init() { }
    public override void Load() { }
    public override void Show() { Shows++; OnScreen = Type == AdsType.BANNER; }
    public override void Hide() { Hides++; OnScreen = false; }

    public void Fill()
    {
        IsAdReady = true;
        RaiseAdsLoaded();
    }

    public void Open()
    {
        OnScreen = true;
        RaiseAdsShow();
        Ads.PauseGame();
    }

    public void Close(bool rewarded)
    {
        OnScreen = false;
        IsAdReady = false;
        Ads.ResumeGame();
        if (rewarded) RaiseAdsShowCompleted();
        else RaiseAdsCancel();
        RaiseAdsHide();
        Ads.UpdateShowAdsComplete(Type, rewarded);
    }

    public void FailShow()
    {
        RaiseAdsShowFailed();
        RaiseAdsHide();
        Ads.UpdateShowAdsComplete(Type, false);
    }
}

internal sealed class ScriptedNative(AdsNetwork network, DisplayConfig config) : NativeAdsDisplayer(network, config)
{
    public readonly List<string> Calls = new();
    public override void Init() { }
    public override void Load() { }
    public override void Load(NativeAdsType type) { }
    public override void Show() => Calls.Add($"show {adsData.type} {adsData.rect}");
    public override void Hide() => Calls.Add($"hide {adsData.type}");
    public override bool IsAdsReady(NativeAdsType type) => type == NativeAdsType.MEDIUM;
}

/// <summary>
/// A test game whose ad configuration is the one given, its networks served by <see cref="ScriptedNetwork"/>; the
/// facade is started with <see cref="Init"/>.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly TestGame T = TestGame.Create();
    public readonly AdsConfig Config = new() { skipAds = false };

    public AdsFixture(bool adsEnabled = true)
    {
        Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { adsEnabled = adsEnabled });
        Assets.Override("GameAssets/ThirdPartyConfig", new ThirdPartyConfig { adsConfig = Config });
        foreach (var id in Enum.GetValues<AdsNetworkID>())
            if (id != AdsNetworkID.AMAZON) AdsFactory.Serve(id, static c => new ScriptedNetwork(c));
        Tracked = T.TrackEvents();
    }

    private readonly TestTrackingVendor Tracked;

    /// <summary>The analytics events sent so far, each as its name and parameters.</summary>
    public IEnumerable<string> Events => Tracked.Events.Select(e =>
        string.Concat(e.Name, string.Concat(e.contents.Select(p => $" {p.Key}={TrackingEvent.TextOf(p.Value)}"))));

    /// <summary>Enables the networks, in this order.</summary>
    public AdsFixture Networks(params AdsNetworkID[] ids)
    {
        foreach (var id in ids) Config.networks.Add(new AdsNetworkConfig { id = id, enabled = true });
        return this;
    }

    /// <summary>Lists a format with its displays, each a network and an order.</summary>
    public AdsFixture Format(AdsType type, params (AdsNetworkID Network, int Order)[] displays)
    {
        Config.android.formats.Add(new AdsFormatConfig
        {
            type = type,
            displays = displays.Select(d => new DisplayConfig { networkId = d.Network, order = d.Order, placement = $"{type}-{d.Network}-{d.Order}".ToLowerInvariant() }).ToList(),
        });
        return this;
    }

    public AdsFixture Init()
    {
        Ads.Init();
        return this;
    }

    public ScriptedNetwork Network(AdsNetworkID id) => (ScriptedNetwork)Ads.GetAdsNetwork(id)!;

    public ScriptedDisplayer Displayer(AdsNetworkID id, AdsType type) => Network(id)[type];

    public AdsController Controller(AdsType type) => Ads.GetAdsController(type)!;

    public void Dispose() => T.Dispose();
}
