using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>The social network's SDK for the rest of the system; for now its start, the app activation and the login.</summary>
public sealed class FBManager : SingletonComponent<FBManager>
{
    /// <summary>The SDK underneath, registered on the game.</summary>
    public static ISocialSdk Sdk
    {
        get => GameServices.Current.Get<ISocialSdk>();
        set => GameServices.Current.Set(value);
    }

    /// <summary>Raised once the SDK's first start has succeeded and the activation was reported.</summary>
    public static event Action? OnInitialized
    {
        add => Listeners.Initialized += value;
        remove => Listeners.Initialized -= value;
    }

    private sealed class Events { public Action? Initialized; }
    private static Events Listeners => GameServices.Current.GetOrAdd(static _ => new Events());

    public static bool Initialized => Sdk.IsInitialized;

    /// <summary>The text of the SDK's current access token, none before a login.</summary>
    public static string? CurrentAccessToken => Sdk.AccessToken;

    /// <summary>Signs the player in; false when the SDK has not started or the login did not happen.</summary>
    public static async Task<bool> Login() => Sdk.IsInitialized && await Sdk.LogInAsync();

    /// <summary>Reports an activation when the SDK is up; otherwise starts it and returns at once.</summary>
    public void Init()
    {
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            return;
        }
        Sdk.Init(OnInitComplete);
    }

    private static void OnInitComplete()
    {
        if (!Sdk.IsInitialized)
        {
            Log.Error("Failed to Initialize the Facebook SDK");
            return;
        }
        Sdk.ActivateApp();
        Listeners.Initialized?.Invoke();
    }
}
