using tevro.ads;
using tevro.engine;
using tevro.platform;

namespace tevro.testkit;

/// <summary>
/// A test game's network over an ad service a test drives (<see cref="IAdService"/>, registered on the game): banners,
/// interstitials, rewarded ads and rewarded interstitials, each its own displayer. The service hears the action a
/// full-screen ad is asked for (<see cref="Ads.CustomAction"/>) as its placement, and a banner's ad unit. Its name
/// is the slot it serves.
/// </summary>
public sealed class DeviceAdsNetwork : AdsNetwork
{
    public DeviceAdsNetwork(AdsNetworkConfig config) : base(config) { }

    internal static IAdService? Service => Game.Current?.Services.Find<IAdService>();

    public override void Init()
    {
        if (Service is null) Log.Warning($"Ads - no ad service is registered: {this} has no ads to show");
    }

    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig config)
    {
        var format = type switch
        {
            AdsType.BANNER => AdFormat.Banner,
            AdsType.INTERSTITIAL => AdFormat.Interstitial,
            AdsType.REWARDED => AdFormat.Rewarded,
            AdsType.RWD_INTER => AdFormat.RewardedInterstitial,
            _ => throw new NotSupportedException($"{this} serves no {type} ads"),
        };
        var displayer = new DeviceDisplayer(type, this, config, format);
        displayer.Init();
        return displayer;
    }

    public override string ToString() => Id.ToString().ToLowerInvariant();

    /// <summary>
    /// One format of the service. A full-screen show pauses the game while it is on screen and ends with one hide
    /// and one completion; a show the service cannot open fails in the next frame, as an SDK's would.
    /// </summary>
    private sealed class DeviceDisplayer(AdsType type, AdsNetwork network, DisplayConfig config, AdFormat format) : AdsDisplayer(type, network, config)
    {
        private enum Phase { Idle, Opening, Refused, Shown }

        private Phase _phase;
        private int _show;

        private bool FullScreen => format != AdFormat.Banner;

        public override bool Available => _phase == Phase.Idle && Service?.IsAvailable(format) == true;

        public override void Init() { }

        // The service loads by itself.
        public override void Load() { }

        public override void Show()
        {
            if (_phase != Phase.Idle) return;
            var show = ++_show;
            if (Service is not { } service || !service.IsAvailable(format))
            {
                FailLater(show);
                return;
            }
            _phase = Phase.Opening;
            service.Show(format, FullScreen ? Ads.CustomAction : Placement, result => Closed(show, result));
            if (_phase == Phase.Refused)
            {
                FailLater(show);
                return;
            }
            _phase = Phase.Shown;
            if (!FullScreen) return;
            RaiseAdsShow();
            Ads.PauseGame();
        }

        public override void Hide()
        {
            if (!FullScreen) Service?.Hide(format);
        }

        private void Closed(int show, bool result)
        {
            if (show != _show) return;
            if (_phase == Phase.Opening)
            {
                _phase = Phase.Refused;
                return;
            }
            if (_phase != Phase.Shown) return;
            _phase = Phase.Idle;
            if (!FullScreen) return;
            Ads.ResumeGame();
            var rewarded = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
            if (rewarded)
            {
                if (result) RaiseAdsShowCompleted();
                else RaiseAdsCancel();
            }
            RaiseAdsHide();
            // An interstitial that closed has done its part, watched to the end or not.
            Ads.UpdateShowAdsComplete(Type, !rewarded || result);
        }

        private void FailLater(int show)
        {
            _phase = Phase.Refused;
            MainThreadDispatcher.Enqueue(() =>
            {
                if (show != _show || _phase != Phase.Refused) return;
                _phase = Phase.Idle;
                if (!FullScreen) return;
                RaiseAdsShowFailed();
                RaiseAdsHide();
                Ads.UpdateShowAdsComplete(Type, false);
            });
        }
    }
}

/// <summary>A network of a test game that never has an ad, so only the network a test drives serves any.</summary>
public sealed class IdleAdsNetwork(AdsNetworkConfig config) : AdsNetwork(config)
{
    public override void Init() { }

    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig config) => new Idle(type, this, config);

    public override string ToString() => Id.ToString().ToLowerInvariant();

    private sealed class Idle(AdsType type, AdsNetwork network, DisplayConfig config) : AdsDisplayer(type, network, config)
    {
        public override void Init() { }
        public override void Load() { }
        public override void Show() { }
        public override void Hide() { }
    }
}
