using tevro.engine;

namespace tevro.fbig;

/// <summary>
/// The receiver of the instant-games runtime's messages, on the kept object "FBInstantObject": each logs its line
/// and hands its answer to the bridge. The runtime's glue delivers them by name through <see cref="Receive"/>.
/// </summary>
public sealed class FBInstantObject : Component
{
    /// <summary>Delivers the message of that name; an unknown one is logged and dropped.</summary>
    public void Receive(string message, string? argument = null)
    {
        switch (message)
        {
            case nameof(Initialized): Initialized(); break;
            case nameof(OnGraphCallbackDone): OnGraphCallbackDone(argument); break;
            case nameof(OnGraphCallbackError): OnGraphCallbackError(argument); break;
            case nameof(OnBannerShowed): OnBannerShowed(); break;
            case nameof(OnInterstitialAdLoaded): OnInterstitialAdLoaded(); break;
            case nameof(OnInterstitialAdLoadFailed): OnInterstitialAdLoadFailed(); break;
            case nameof(OnInterstitialAdShowSucceeded): OnInterstitialAdShowSucceeded(); break;
            case nameof(OnInterstitialAdShowFailed): OnInterstitialAdShowFailed(); break;
            case nameof(OnRewardedAdLoaded): OnRewardedAdLoaded(); break;
            case nameof(OnRewardedAdLoadFailed): OnRewardedAdLoadFailed(); break;
            case nameof(OnRewardedAdShowSucceeded): OnRewardedAdShowSucceeded(); break;
            case nameof(OnRewardedAdShowFailed): OnRewardedAdShowFailed(); break;
            case nameof(OnRewardInterLoaded): OnRewardInterLoaded(); break;
            case nameof(OnRewardInterLoadFailed): OnRewardInterLoadFailed(); break;
            case nameof(OnRewardInterShowSucceeded): OnRewardInterShowSucceeded(); break;
            case nameof(OnRewardInterShowFailed): OnRewardInterShowFailed(); break;
            default: Log.Warning($"FBInstantObject - unknown message '{message}'"); break;
        }
    }

    public void Initialized() => Log.Info("FBInstantObject - Initialized");
    public void OnGraphCallbackDone(string? argument) => FBInstantPlugin.OnGraphCallbackDone(argument);
    public void OnGraphCallbackError(string? argument) => FBInstantPlugin.OnGraphCallbackError(argument);
    public void OnBannerShowed() => Log.Info("FBInstantObject - OnBannerShowed");
    public void OnInterstitialAdLoaded() => Said(nameof(OnInterstitialAdLoaded), FBInstantPlugin.OnInterstitialAdReady);
    public void OnInterstitialAdLoadFailed() => Said(nameof(OnInterstitialAdLoadFailed), FBInstantPlugin.OnInterstitialAdLoadFailed);
    public void OnInterstitialAdShowSucceeded() => Said(nameof(OnInterstitialAdShowSucceeded), FBInstantPlugin.OnInterstitialAdShowSucceeded);
    public void OnInterstitialAdShowFailed() => Said(nameof(OnInterstitialAdShowFailed), FBInstantPlugin.OnInterstitialAdShowFailed);
    public void OnRewardedAdLoaded() => Said(nameof(OnRewardedAdLoaded), FBInstantPlugin.OnRewardedAdReady);
    public void OnRewardedAdLoadFailed() => Said(nameof(OnRewardedAdLoadFailed), FBInstantPlugin.OnRewardedAdLoadFailed);
    public void OnRewardedAdShowSucceeded() => Said(nameof(OnRewardedAdShowSucceeded), FBInstantPlugin.OnRewardedAdShowSucceeded);
    public void OnRewardedAdShowFailed() => Said(nameof(OnRewardedAdShowFailed), FBInstantPlugin.OnRewardedAdShowFailed);
    public void OnRewardInterLoaded() => Said(nameof(OnRewardInterLoaded), FBInstantPlugin.OnRewardInterReady);
    public void OnRewardInterLoadFailed() => Said(nameof(OnRewardInterLoadFailed), FBInstantPlugin.OnRewardInterLoadFailed);
    public void OnRewardInterShowSucceeded() => Said(nameof(OnRewardInterShowSucceeded), FBInstantPlugin.OnRewardInterShowSucceeded);
    public void OnRewardInterShowFailed() => Said(nameof(OnRewardInterShowFailed), FBInstantPlugin.OnRewardInterShowFailed);

    private static void Said(string message, Action then)
    {
        Log.Info("FBInstantObject - " + message);
        then();
    }
}
