namespace tevro.platform;

/// <summary>The social network's SDK: its start and its login.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs when the attempt has ended, successful or not.</summary>
    void Init(Action onInitComplete);
    /// <summary>Tells the network that the app was opened.</summary>
    void ActivateApp();
    /// <summary>Signs the player in with read permissions; false when that did not happen.</summary>
    Task<bool> LogInAsync();
    /// <summary>The text of the current access token, none before a login.</summary>
    string? AccessToken { get; }
}
