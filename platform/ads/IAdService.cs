namespace tevro.platform;

/// <summary>The ad formats a mediation network serves.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, Native }

/// <summary>
/// The device's ad mediation, shaped after what the game asks of it: whether an ad of a format is loaded or on
/// screen, showing one with a placement name and a completion, and the banner's visibility.
/// </summary>
public interface IAdService
{
    /// <summary>An ad of the format is loaded and can be shown now.</summary>
    bool IsAvailable(AdFormat format);

    /// <summary>An ad of the format is on screen now.</summary>
    bool IsShowing(AdFormat format);

    /// <summary>
    /// Shows an ad of the format for the placement. <paramref name="onDone"/> is called once, on the main
    /// thread, when the ad has closed: true when it was watched to its end (for rewarded formats: the reward
    /// was earned), false when it was closed early or could not be shown.
    /// </summary>
    void Show(AdFormat format, string placement, Action<bool>? onDone);

    /// <summary>Takes an ad of the format off the screen; nothing when none shows.</summary>
    void Hide(AdFormat format);

    /// <summary>Raised with true when a banner goes on screen and with false when it leaves it.</summary>
    event Action<bool>? BannerVisibilityChanged;
}
