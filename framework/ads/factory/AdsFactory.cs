using tevro.engine;

namespace tevro.ads;

/// <summary>
/// Makes the ad networks and the format controllers from tables keyed by network id and format, so no type is
/// looked up by name. A game may serve a network id with a creator of its own (<see cref="Serve"/>): a test's
/// scripted network, or a program's stand-in.
/// </summary>
public static class AdsFactory
{
    private static readonly Dictionary<AdsNetworkID, Func<AdsNetworkConfig, object>> NetworkCreators = new()
    {
        [AdsNetworkID.IRONSRC] = static config => new IronSourceAds(config),
        [AdsNetworkID.APPLOVIN] = static config => new AppLovinAds(config),
        [AdsNetworkID.RESERVED] = static config => new ReservedAdsNetwork(config),
        [AdsNetworkID.FB_INSTANT] = static config => new FBInstantAds(config),
        [AdsNetworkID.ADMOB] = static config => new AdmobAds(config),
    };

    private static readonly Dictionary<AdsType, Func<object>> ControllerCreators = new()
    {
        [AdsType.BANNER] = static () => new BannerController(),
        [AdsType.INTERSTITIAL] = static () => new InterstitialController(),
        [AdsType.REWARDED] = static () => new RewardAdsController(),
        [AdsType.NATIVE] = static () => new NativeAdsController(),
        [AdsType.RWD_INTER] = static () => new RewardInterController(),
        [AdsType.APP_OPEN] = static () => new AppOpenAdsController(),
    };

    private sealed class Served : Dictionary<AdsNetworkID, Func<AdsNetworkConfig, object>> { }

    /// <summary>Serves the network id with the creator in the running game, in place of the table's.</summary>
    public static void Serve(AdsNetworkID id, Func<AdsNetworkConfig, object> creator) => Serve(GameServices.Current, id, creator);

    /// <summary>Serves the network id with the creator in the game whose services these are.</summary>
    public static void Serve(GameServices services, AdsNetworkID id, Func<AdsNetworkConfig, object> creator)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(creator);
        services.GetOrAdd(static _ => new Served())[id] = creator;
    }

    /// <summary>A new network for the configuration, not yet started.</summary>
    /// <exception cref="KeyNotFoundException">No creator serves the id.</exception>
    /// <exception cref="InvalidCastException">The creator made something other than a network.</exception>
    public static AdsNetwork CreateAdsNetwork(AdsNetworkConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Func<AdsNetworkConfig, object>? creator = null;
        if (Game.Current?.Services.Find<Served>() is not { } served || !served.TryGetValue(config.id, out creator))
            NetworkCreators.TryGetValue(config.id, out creator);
        if (creator is null) throw new KeyNotFoundException("Can not find creator of " + config.id);
        return Checked<AdsNetwork>(creator(config));
    }

    /// <summary>A new controller of the format, its <c>Init</c> already run.</summary>
    /// <exception cref="KeyNotFoundException">No creator serves the format.</exception>
    public static AdsController CreateAdsController(AdsType type)
    {
        if (!ControllerCreators.TryGetValue(type, out var creator)) throw new KeyNotFoundException("Can not find creator of " + type);
        var controller = Checked<AdsController>(creator());
        controller.Init();
        return controller;
    }

    private static T Checked<T>(object? made) where T : class =>
        made as T ?? throw new InvalidCastException(string.Format("{0} must be a sub class of {1}", made?.GetType().Name ?? "null", typeof(T).Name));
}
