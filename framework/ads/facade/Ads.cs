using tevro.engine;
using tevro.platform;

namespace tevro.ads;

/// <summary>
/// The ads facade: the one way the game asks for ads. It forwards to the game's ad service
/// (<see cref="IAdService"/>, registered by the program or a test) and keeps, per game, the placement of the
/// latest request, the interstitial cool-down setting and the banner listeners.
/// </summary>
public sealed class Ads : SingletonComponent<Ads>
{
    public const string DefaultAction = "default";

    private sealed class State
    {
        public string CustomAction = DefaultAction;
        public float InterAdSkipDuration;
        public bool Displayable = true;
        public Action<bool> BannerVisibility = static _ => { };
        public IAdService? Hooked;
        public readonly Dictionary<AdsType, Action<bool>?> Callbacks = new();
    }

    private static State? Current => Game.Current?.Services.GetOrAdd(static _ => new State());

    /// <summary>Starts the ads when they are switched on; off, nothing is ever shown.</summary>
    public static void Init()
    {
        if (GlobalConfig.Ins is not { adsEnabled: true })
        {
            if (Current is { } off) off.Displayable = false;
            return;
        }
        if (Ins is null) return;
        Log.Info(Service is null ? "Ads - started; no ad service is registered" : "Ads - started");
    }

    /// <summary>The game's ad service with the facade's banner listener joined to it; none when not registered.</summary>
    private static IAdService? Service
    {
        get
        {
            if (Current is not { } state || Game.Current!.Services.Find<IAdService>() is not { } service) return null;
            if (!ReferenceEquals(state.Hooked, service))
            {
                if (state.Hooked is { } old) old.BannerVisibilityChanged -= RaiseBanner;
                service.BannerVisibilityChanged += RaiseBanner;
                state.Hooked = service;
            }
            return service;
        }
    }

    private static void RaiseBanner(bool visible)
    {
        if (Current is { } state) state.BannerVisibility(visible);
    }

    /// <summary>Raised true when a banner goes on screen and false when it is hidden.</summary>
    public static event Action<bool> onBannerVisibilityChanged
    {
        add { if (Current is { } s) { s.BannerVisibility += value; _ = Service; } }
        remove { if (Current is { } s) s.BannerVisibility = (s.BannerVisibility - value) ?? (static _ => { }); }
    }

    /// <summary>The interstitial cool-down in seconds.</summary>
    public static float InterAdSkipDuration
    {
        get => Current?.InterAdSkipDuration ?? 0;
        set { if (Current is { } s) s.InterAdSkipDuration = value; }
    }

    /// <summary>The placement name of the latest show request.</summary>
    public static string CustomAction => Current?.CustomAction ?? DefaultAction;

    public static bool IsDisplayable() => Current is { Displayable: true } && GlobalConfig.Ins is not { adsEnabled: false };

    public static void SetDisplayable(bool displayable)
    {
        if (GlobalConfig.Ins is { adsEnabled: false } || Current is not { } s) return;
        s.Displayable = displayable;
    }

    /// <summary>An ad of the kind is loaded and could be shown now.</summary>
    public static bool IsAvailable(AdsType type) => Format(type) is { } f && Service?.IsAvailable(f) == true;

    /// <summary>An ad of the kind is on screen now.</summary>
    public static bool IsShowing(AdsType type) => Format(type) is { } f && Service?.IsShowing(f) == true;

    public static void ShowBanner() => ShowAds(AdsType.BANNER, DefaultAction, null);

    public static void HideBanner() => Service?.Hide(AdFormat.Banner);

    /// <summary>An interstitial with the action "default" when ads may show; otherwise nothing.</summary>
    public static void ShowInterstitial() => ShowInterstitial(DefaultAction, null);

    /// <summary>An interstitial; <paramref name="onDone"/> hears false at once when none may show.</summary>
    public static void ShowInterstitial(string action, Action<bool>? onDone)
    {
        if (Current is { } s) s.CustomAction = action;
        if (!IsDisplayable() || Service is not { } service)
        {
            onDone?.Invoke(false);
            return;
        }
        service.Show(AdFormat.Interstitial, action, onDone);
    }

    public static void ShowRewardAds(Action<bool>? onCompleted) => ShowRewardAds(DefaultAction, onCompleted);

    /// <summary>
    /// A rewarded ad for the placement <paramref name="action"/>: <paramref name="onCompleted"/> later hears true when
    /// the reward was earned and false otherwise. With no rewarded ad to show, nothing happens and it is never called.
    /// </summary>
    public static void ShowRewardAds(string action, Action<bool>? onCompleted) => ShowAds(AdsType.REWARDED, action, onCompleted);

    public static void ShowRewardInter(string action, Action<bool>? onCompleted) => ShowAds(AdsType.RWD_INTER, action, onCompleted);

    private static void ShowAds(AdsType type, string action, Action<bool>? callback)
    {
        if (Current is not { } state) return;
        state.CustomAction = action;
        if (!IsDisplayable() || Format(type) is not { } format || Service is not { } service) return;
        if (!service.IsAvailable(format))
        {
            if (format != AdFormat.Banner) Log.Info($"Ads - no {type} ad to show at '{action}'");
            return;
        }
        state.Callbacks[type] = callback;
        service.Show(format, action, result => UpdateShowAdsComplete(state, type, result));
    }

    private static void UpdateShowAdsComplete(State state, AdsType type, bool result)
    {
        if (!state.Callbacks.TryGetValue(type, out var callback) || callback is null) return;
        try { callback(result); }
        catch (Exception ex) { Log.Exception(ex, $"Ads - the completion of a {type} ad failed"); }
    }

    private static AdFormat? Format(AdsType type) => type switch
    {
        AdsType.BANNER => AdFormat.Banner,
        AdsType.INTERSTITIAL => AdFormat.Interstitial,
        AdsType.REWARDED => AdFormat.Rewarded,
        AdsType.RWD_INTER => AdFormat.RewardedInterstitial,
        AdsType.NATIVE => AdFormat.Native,
        _ => null,
    };
}
