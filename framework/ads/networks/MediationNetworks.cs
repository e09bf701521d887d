using tevro.engine;
using tevro.tracking;

namespace tevro.ads;

/// <summary>
/// What the mediation adapters share: a creator table from format to displayer, the SDK registered on the game,
/// and the revenue record every paid impression becomes.
/// </summary>
public abstract class MediationNetwork<TSdk> : AdsNetwork where TSdk : class
{
    public const string RevenueCurrency = "USD";

    private readonly Dictionary<AdsType, Func<DisplayConfig, AdsDisplayer>> creators;
    private readonly string missingCreator;

    protected MediationNetwork(AdsNetworkConfig config, string missingCreator) : base(config)
    {
        this.missingCreator = missingCreator;
        Sdk = Game.Current?.Services.Find<TSdk>();
        creators = Creators();
    }

    /// <summary>The SDK the game registered; none leaves the network without ads.</summary>
    public TSdk? Sdk { get; }

    /// <summary>The SDK, or a clear error when the game registered none.</summary>
    internal TSdk RequireSdk() => Sdk ?? throw new InvalidOperationException($"{this}: no {typeof(TSdk).Name} is registered on the game");

    protected abstract Dictionary<AdsType, Func<DisplayConfig, AdsDisplayer>> Creators();

    /// <summary>Whether a displayer made now is initialised at once.</summary>
    protected virtual bool InitAtCreation => true;

    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig config)
    {
        if (!creators.TryGetValue(type, out var create)) throw new NotSupportedException(missingCreator + " " + type);
        RequireSdk();
        var displayer = create(config);
        if (InitAtCreation) displayer.Init();
        return displayer;
    }

    /// <summary>A non-release build: some formats answer available whatever the SDK holds.</summary>
    internal static bool DevelopmentBuild => GlobalConfig.Ins?.SelectedProfile is { IsDevelopment: true };

    internal void SendRevenue(string adPlatform, string source, string adUnitName, string adFormat, double value) =>
        TrackingManager.OnAdsImpress(adPlatform, ToString() ?? "", source, adUnitName, adFormat, RevenueCurrency, value);
}

/// <summary>A network slot this build has no adapter for: it starts nothing and makes no displayer.</summary>
public abstract class StubAdsNetwork : AdsNetwork
{
    private readonly string missingCreator;

    protected StubAdsNetwork(AdsNetworkConfig config, string missingCreator) : base(config) => this.missingCreator = missingCreator;

    public override void Init() { }

    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig config) => throw new NotSupportedException(missingCreator + " " + type);
}

public sealed class FBInstantAds(AdsNetworkConfig config) : StubAdsNetwork(config, "USE_FB_INSTANT_ADS not defined. Can not find creators of");

public sealed class ReservedAdsNetwork(AdsNetworkConfig config) : StubAdsNetwork(config, "USE_RESERVED_ADS not defined. Can not find creators of");
