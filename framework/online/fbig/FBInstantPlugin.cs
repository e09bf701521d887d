using Newtonsoft.Json;
using tevro.engine;
using tevro.platform;

namespace tevro.fbig;

public sealed class FBIGPictureData
{
    public int height;
    public int width;
    public bool is_silhouette;
    public string? url;
}

public sealed class FBIGPicture
{
    public FBIGPictureData? data;
}

/// <summary>The player's profile as the instant-games runtime answers it.</summary>
public sealed class FBIGProfileData
{
    public string? id;
    public string? name;
    public FBIGPicture? picture;
}

/// <summary>
/// The bridge to the instant-games web runtime: calls of its named functions, and its answers as messages to the
/// receiver on "FBInstantObject". A graph answer completes the request that asked for it; an ad answer becomes an
/// event. Outside the web runtime nothing is sent, nothing answers, and a profile query answers none at once.
/// </summary>
public static class FBInstantPlugin
{
    public const string ReceiverName = "FBInstantObject";
    public const string MyProfileQuery = "/me?fields=id,name,picture.width(128).height(128)";

    /// <summary>The web runtime, registered on the game.</summary>
    public static IInstantGamesRuntime Runtime
    {
        get => GameServices.Current.Get<IInstantGamesRuntime>();
        set => GameServices.Current.Set(value);
    }

    private sealed class State
    {
        public FBInstantObject? Receiver;
        public readonly Dictionary<string, Action<string?, string?>> Callbacks = new(StringComparer.Ordinal);
        public Action? InterReady, InterLoadFailed, InterShowSucceeded, InterShowFailed;
        public Action? RewardedReady, RewardedLoadFailed, RewardedShowSucceeded, RewardedShowFailed;
        public Action? RewardInterReady, RewardInterLoadFailed, RewardInterShowSucceeded, RewardInterShowFailed;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    public static FBInstantObject? fBInstantObject => Run.Receiver is { IsAlive: true } live ? live : null;

    /// <summary>The pending graph requests by their query.</summary>
    public static IReadOnlyDictionary<string, Action<string?, string?>> graphCallbacks => Run.Callbacks;

    public static event Action? OnInterstitialAdReadyEvent { add => Run.InterReady += value; remove => Run.InterReady -= value; }
    public static event Action? OnInterstitialAdLoadFailedEvent { add => Run.InterLoadFailed += value; remove => Run.InterLoadFailed -= value; }
    public static event Action? OnInterstitialAdShowSucceededEvent { add => Run.InterShowSucceeded += value; remove => Run.InterShowSucceeded -= value; }
    public static event Action? OnInterstitialAdShowFailedEvent { add => Run.InterShowFailed += value; remove => Run.InterShowFailed -= value; }
    public static event Action? OnRewardedAdReadyEvent { add => Run.RewardedReady += value; remove => Run.RewardedReady -= value; }
    public static event Action? OnRewardedAdLoadFailedEvent { add => Run.RewardedLoadFailed += value; remove => Run.RewardedLoadFailed -= value; }
    public static event Action? OnRewardedAdShowSucceededEvent { add => Run.RewardedShowSucceeded += value; remove => Run.RewardedShowSucceeded -= value; }
    public static event Action? OnRewardedAdShowFailedEvent { add => Run.RewardedShowFailed += value; remove => Run.RewardedShowFailed -= value; }
    public static event Action? OnRewardInterReadyEvent { add => Run.RewardInterReady += value; remove => Run.RewardInterReady -= value; }
    public static event Action? OnRewardInterLoadFailedEvent { add => Run.RewardInterLoadFailed += value; remove => Run.RewardInterLoadFailed -= value; }
    public static event Action? OnRewardInterShowSucceededEvent { add => Run.RewardInterShowSucceeded += value; remove => Run.RewardInterShowSucceeded -= value; }
    public static event Action? OnRewardInterShowFailedEvent { add => Run.RewardInterShowFailed += value; remove => Run.RewardInterShowFailed -= value; }

    /// <summary>Makes the receiver, kept across scene loads, and starts the runtime's side; once.</summary>
    public static void Initialize()
    {
        if (fBInstantObject is not null) return;
        var receiver = new SceneObject(ReceiverName).AddComponent<FBInstantObject>();
        receiver.SceneObject.KeepAcrossLoads();
        Run.Receiver = receiver;
        Runtime.Call("InitializeJS");
    }

    /// <summary>The player's profile; none when the runtime answers an error or text that is not a profile, or when there is no runtime.</summary>
    public static Task<FBIGProfileData?> GetMyProfile()
    {
        if (!Runtime.IsPresent) return Task.FromResult<FBIGProfileData?>(null);
        var answer = new TaskCompletionSource<FBIGProfileData?>();
        void OnAnswer(string? result, string? error)
        {
            if (error is not null)
            {
                Log.Error(error);
                answer.TrySetResult(null);
                return;
            }
            Log.Info(result ?? "");
            answer.TrySetResult(ReadProfile(result));
        }
        // A second query while one is out waits for the same answer; the map keeps one entry per query.
        var callbacks = Run.Callbacks;
        callbacks[MyProfileQuery] = callbacks.TryGetValue(MyProfileQuery, out var pending) ? pending + OnAnswer : OnAnswer;
        Runtime.Call("GraphJS", MyProfileQuery);
        return answer.Task;
    }

    private static FBIGProfileData? ReadProfile(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.TrimStart().StartsWith('{')) return null;
        try { return RestJson.Read<FBIGProfileData>(text); }
        catch (JsonException) { return null; }
    }

    public static void LoadBanner(string adPlacementId) => Runtime.Call("LoadBannerJS", adPlacementId);
    public static void HideBanner() => Runtime.Call("HideBannerJS");
    public static void LoadInterstitial(string adPlacementId) => Runtime.Call("LoadInterstitialJS", adPlacementId);
    public static void ShowInterstitial() => Runtime.Call("ShowInterstitialJS");
    public static void LoadRewardAd(string adPlacementId) => Runtime.Call("LoadRewardedAdJS", adPlacementId);
    public static void ShowRewardAd() => Runtime.Call("ShowRewardedAdJS");
    public static void LoadRewardInterAd(string adPlacementId) => Runtime.Call("LoadRewardInterJS", adPlacementId);
    public static void ShowRewardInterAd() => Runtime.Call("ShowRewardInterJS");

    /// <summary>A graph answer, "key|result": completes the pending request of that key.</summary>
    public static void OnGraphCallbackDone(string? argument) => Complete(argument, done: true);

    /// <summary>A graph error, "key|error": completes the pending request of that key with the error.</summary>
    public static void OnGraphCallbackError(string? argument) => Complete(argument, done: false);

    // Only the first "|" separates: the payload is everything after it, "|" and all.
    private static void Complete(string? argument, bool done)
    {
        var bar = argument?.IndexOf('|') ?? -1;
        if (bar < 0) return;
        var (key, payload) = (argument![..bar], argument[(bar + 1)..]);
        if (!Run.Callbacks.Remove(key, out var callback)) return;
        if (done) callback(payload, null);
        else callback(null, payload);
    }

    public static void OnInterstitialAdReady() => Run.InterReady?.Invoke();
    public static void OnInterstitialAdLoadFailed() => Run.InterLoadFailed?.Invoke();
    public static void OnInterstitialAdShowSucceeded() => Run.InterShowSucceeded?.Invoke();
    public static void OnInterstitialAdShowFailed() => Run.InterShowFailed?.Invoke();
    public static void OnRewardedAdReady() => Run.RewardedReady?.Invoke();
    public static void OnRewardedAdLoadFailed() => Run.RewardedLoadFailed?.Invoke();
    public static void OnRewardedAdShowSucceeded() => Run.RewardedShowSucceeded?.Invoke();
    public static void OnRewardedAdShowFailed() => Run.RewardedShowFailed?.Invoke();
    public static void OnRewardInterReady() => Run.RewardInterReady?.Invoke();
    public static void OnRewardInterLoadFailed() => Run.RewardInterLoadFailed?.Invoke();
    public static void OnRewardInterShowSucceeded() => Run.RewardInterShowSucceeded?.Invoke();
    public static void OnRewardInterShowFailed() => Run.RewardInterShowFailed?.Invoke();
}
