namespace tevro.platform;

/// <summary>
/// The device's app-open ads: they load and show by themselves when the player comes back to the app, while they
/// are switched on and their show timer has run out. The game only switches them and restarts the timer.
/// </summary>
public interface IAppOpenAds
{
    void SetDisplayable(bool displayable);
    /// <summary>Starts the wait before the next app-open ad again.</summary>
    void RestartTimer();
    /// <summary>Raised with the ad unit when an app-open ad comes on screen.</summary>
    event Action<string>? Showed;
    /// <summary>Raised when it leaves the screen.</summary>
    event Action? Closed;
}
