using System.Numerics;

namespace tevro.ads;

public delegate void AdsDisplayerEvent();
public delegate void AdsDisplayerEventError(int code, string message);

/// <summary>
/// One ad unit of one network for one format. It loads, shows and hides ads and reports through its events, which
/// hold an empty handler from the start; a full-screen one pauses the game while its ad is on screen and reports
/// the end of each show to the facade exactly once.
/// </summary>
public abstract class AdsDisplayer
{
    protected AdsDisplayer(AdsType type, AdsNetwork network, DisplayConfig config)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(config);
        Type = type;
        AdsNetwork = network;
        Config = config;
    }

    /// <summary>Holds an ad that <see cref="Show"/> can display.</summary>
    public bool IsAdReady { get; protected set; }
    public AdsType Type { get; }
    public AdsNetwork AdsNetwork { get; }
    public DisplayConfig Config { get; }

    public event AdsDisplayerEvent onAdsClicked = static () => { };
    public event AdsDisplayerEvent onAdsLoaded = static () => { };
    public event AdsDisplayerEvent onAdsShow = static () => { };
    public event AdsDisplayerEvent onAdsShowFailed = static () => { };
    public event AdsDisplayerEvent onAdsShowCompleted = static () => { };
    public event AdsDisplayerEvent onAdsCancel = static () => { };
    public event AdsDisplayerEvent onAdsHide = static () => { };
    public event AdsDisplayerEventError onAdsLoadFailed = static (_, _) => { };

    protected void RaiseAdsClicked() => onAdsClicked();
    protected void RaiseAdsLoaded() => onAdsLoaded();
    protected void RaiseAdsShow() => onAdsShow();
    protected void RaiseAdsShowFailed() => onAdsShowFailed();
    protected void RaiseAdsShowCompleted() => onAdsShowCompleted();
    protected void RaiseAdsCancel() => onAdsCancel();
    protected void RaiseAdsHide() => onAdsHide();
    protected void RaiseAdsLoadFailed(int code, string message) => onAdsLoadFailed(code, message);

    /// <summary>The ad's size on screen in pixels; zero unless it takes room.</summary>
    public virtual Vector2 Size => Vector2.Zero;
    public virtual bool Available => IsAdReady;

    /// <summary>Joins the SDK's callbacks and starts loading.</summary>
    public abstract void Init();
    public abstract void Load();
    public abstract void Show();
    /// <summary>Takes a banner or native ad off the screen.</summary>
    public abstract void Hide();

    public string Placement => Config.placement;
    public string Placement2nd => Config.placement2nd;
    public string[] Placements => Units(Config.placements, Config.placement);
    public string[] Placement2nds => Units(Config.placement2nds, Config.placement2nd);

    private string[] Units(List<string> many, string one) =>
        Config.useMultiPlacements ? (many ?? new List<string>()).ToArray() : string.IsNullOrEmpty(one) ? Array.Empty<string>() : new[] { one };

    public static implicit operator bool(AdsDisplayer? displayer) => displayer is not null;

    public override string ToString() => $"{AdsNetwork} {Type} '{Placement}'";
}

/// <summary>Base of full-screen displayers: their ads close themselves, so hiding does nothing.</summary>
public abstract class AutoHideDisplayer : AdsDisplayer
{
    protected AutoHideDisplayer(AdsType type, AdsNetwork network, DisplayConfig config) : base(type, network, config) { }

    public override void Hide() { }
}

/// <summary>A native ad displayer: the controller copies each show and hide request into <see cref="adsData"/> first.</summary>
public abstract class NativeAdsDisplayer : AdsDisplayer
{
    protected NativeAdsDisplayer(AdsNetwork network, DisplayConfig config) : base(AdsType.NATIVE, network, config) { }

    public NativeAdsData adsData;

    public abstract bool IsAdsReady(NativeAdsType type);
    public abstract void Load(NativeAdsType type);
}
