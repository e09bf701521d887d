using System.Numerics;

namespace tevro.ads;

public delegate void AdsControllerEvent(AdsDisplayer displayer);

/// <summary>
/// The one owner of an ad format: it holds the format's displayers of every network, best order first, picks the
/// one to use and turns their events into facade events and notifications. Its events hold an empty handler from
/// the start.
/// </summary>
public abstract class AdsController
{
    protected AdsController(AdsType type) => Type = type;

    /// <summary>Raised when the controller starts a show and when the show ends.</summary>
    public event AdsControllerEvent onAdsShow = static _ => { };
    public event AdsControllerEvent onAdsHide = static _ => { };

    protected void RaiseAdsShow(AdsDisplayer displayer) => onAdsShow(displayer);
    protected void RaiseAdsHide(AdsDisplayer displayer) => onAdsHide(displayer);

    public AdsType Type { get; }

    /// <summary>Sorted by ascending order; displayers of equal order keep the order they were added in.</summary>
    public readonly List<AdsDisplayer> displayers = new();

    /// <summary>An ad of the format is being shown or, for banners, is wanted.</summary>
    public bool IsShowing { get; protected set; }

    private bool _displayable = true;

    public virtual Vector2 DisplaySize => Vector2.Zero;
    public virtual bool ShouldShowAds => true;
    public virtual bool AdsAvailable => AvailableDisplayer is not null;

    /// <summary>Whether the format may be shown.</summary>
    public virtual bool Displayable
    {
        get => _displayable;
        set => _displayable = value;
    }

    /// <summary>Joins the displayer's events to the hooks and files it by order; one already held is left as it is.</summary>
    public virtual void AddDisplayer(AdsDisplayer displayer)
    {
        ArgumentNullException.ThrowIfNull(displayer);
        // Its events would reach the hooks twice.
        if (displayers.Contains(displayer)) return;
        displayer.onAdsLoaded += () => OnAdsLoaded(displayer);
        displayer.onAdsShow += () => OnAdsShow(displayer);
        displayer.onAdsShowFailed += () => OnAdsShowFailed(displayer);
        displayer.onAdsShowCompleted += () => OnAdsShowComplete(displayer);
        displayer.onAdsClicked += () => OnAdsClicked(displayer);
        displayer.onAdsCancel += () => OnAdsCancel(displayer);
        displayer.onAdsLoadFailed += (code, message) => OnAdsLoadFailed(displayer, code, message);
        var at = displayers.FindLastIndex(d => d.Config.order <= displayer.Config.order) + 1;
        displayers.Insert(at, displayer);
    }

    /// <summary>Tells the format's observers that an ad has loaded.</summary>
    public virtual void OnAdsLoaded(AdsDisplayer displayer) => Ads.Notify(displayer.Type);
    public virtual void OnAdsShow(AdsDisplayer displayer) { }
    public virtual void OnAdsShowFailed(AdsDisplayer displayer) { }
    public virtual void OnAdsShowComplete(AdsDisplayer displayer) { }
    public virtual void OnAdsClicked(AdsDisplayer displayer) { }
    public virtual void OnAdsCancel(AdsDisplayer displayer) { }
    public virtual void OnAdsLoadFailed(AdsDisplayer displayer, int code, string message) { }

    public abstract void Init();
    public abstract void ShowAds();
    public abstract void HideAds();

    /// <summary>The best-ordered displayer that has an ad ready, or none.</summary>
    public AdsDisplayer? AvailableDisplayer
    {
        get
        {
            foreach (var displayer in displayers)
                if (displayer.Available) return displayer;
            return null;
        }
    }

    /// <summary>The formats of the configuration in use (its Android branch).</summary>
    public AdsPlatformConfig AdsPlatform => (Ads.adsConfig ?? new AdsConfig()).AdsPlatform;

    /// <summary>The network's name, as analytics and the facade's events carry it.</summary>
    protected static string Network(AdsDisplayer displayer) => displayer.AdsNetwork.ToString() ?? "";

    public static implicit operator bool(AdsController? controller) => controller is not null;

    public override string ToString() => $"{GetType().Name} ({Type})";
}
