namespace tevro.platform;

/// <summary>The social network's SDK as far as its start goes.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs when the attempt has ended, successful or not.</summary>
    void Init(Action onInitComplete);
    /// <summary>Tells the network that the app was opened.</summary>
    void ActivateApp();
}
