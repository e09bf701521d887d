using System.Security.Cryptography;
using System.Text;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>The short link the cloud's link service made of a long one.</summary>
public sealed record ShortDynamicLink(Uri Url);

/// <summary>
/// Starts the cloud backend once per run and tells the rest of the system when it is usable. The dependency
/// check may answer on any thread; its outcome is applied on the main thread through the main-thread queue.
/// The remote configuration's report is kept once raised, so a part that comes later can test that it is done.
/// </summary>
public static class FirebaseManager
{
    public const string MessagingTopic = "generic";

    /// <summary>The backend underneath, registered on the game.</summary>
    public static ICloudBackend Backend
    {
        get => GameServices.Current.Get<ICloudBackend>();
        set => GameServices.Current.Set(value);
    }

    /// <summary>The cloud's services on the device (analytics collection, messaging, installations, links), registered on the game.</summary>
    public static ICloudAppServices AppServices
    {
        get => GameServices.Current.Get<ICloudAppServices>();
        set => GameServices.Current.Set(value);
    }

    /// <summary>True once the dependency check has found everything available.</summary>
    public static bool Initialized
    {
        get => Run.Initialized;
        private set => Run.Initialized = value;
    }

    /// <summary>True once the dependency check has come back without everything available.</summary>
    public static bool InitializeFailed => Run.Failed;

    /// <summary>The last dynamic link the app was opened through, as the platform delivered it; none on a plain start.</summary>
    public static Uri? ReceivedDynamicLink
    {
        get => Volatile.Read(ref Run.ReceivedDynamicLink);
        set => Volatile.Write(ref Run.ReceivedDynamicLink, value);
    }

    /// <summary>Raised once, on the main thread, after a successful start; parts that may come later test <see cref="Initialized"/> first.</summary>
    public static Action onInitialized
    {
        get => Run.OnInitialized;
        set => Run.OnInitialized = value;
    }

    /// <summary>Raised once after a failed start.</summary>
    public static Action onInitializeFailed
    {
        get => Run.OnInitializeFailed;
        set => Run.OnInitializeFailed = value;
    }

    /// <summary>Raised once, when the remote configuration fetch has finished; true when fetched values were activated. Safe to join from any thread.</summary>
    public static event Action<bool>? OnRemoteConfigFetchedCompleted
    {
        add => Run.RemoteConfigFetched += value;
        remove => Run.RemoteConfigFetched -= value;
    }

    /// <summary>Whether <see cref="OnRemoteConfigFetchedCompleted"/> has been raised: a part that joins later reads the outcome here.</summary>
    public static bool RemoteConfigFetchReported => Run.FetchReported;

    /// <summary>What the fetch reported; false before it has.</summary>
    public static bool RemoteConfigFetched => Run.FetchResult;

    /// <summary>Raised on the main thread with each messaging token the cloud hands out, for the attribution's uninstall tracking (process-wide).</summary>
    public static event Action<string>? OnMessagingTokenReceived;

    private sealed class State
    {
        public bool Started;
        public bool Initialized;
        public bool Failed;
        public Uri? ReceivedDynamicLink;
        public Action OnInitialized = () => { };
        public Action OnInitializeFailed = () => { };
        public event Action<bool>? RemoteConfigFetched;
        public bool FetchReported;
        public bool FetchResult;

        public void RaiseFetched(bool fetched) => RemoteConfigFetched?.Invoke(fetched);
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>Begins the backend's dependency check and returns at once; the outcome comes through the start-up callbacks.</summary>
    public static void Init()
    {
        var run = Run;
        if (run.Started)
        {
            Log.Warning("FirebaseManager - the cloud has been started already in this run");
            return;
        }
        run.Started = true;
        // First, so that a link handed over while the check runs is not lost; it may come on any thread.
        AppServices.DynamicLinkReceived += link => Volatile.Write(ref run.ReceivedDynamicLink, link);
        TaskExt.Begin(() => Backend.CheckAndFixDependenciesAsync())
            .ContinueWith(t => MainThreadDispatcher.Enqueue(() => OnDependencyChecked(t)), TaskContinuationOptions.ExecuteSynchronously);
    }

    private static void OnDependencyChecked(Task<CloudDependencyStatus> check)
    {
        Initialized = check.IsCompletedSuccessfully && check.Result == CloudDependencyStatus.Available;
        if (Initialized)
        {
            AppServices.SetAnalyticsCollectionEnabled(true);
            onInitialized();
            StartMessaging();
            if (Log.Enabled) LogInstallationToken();
            return;
        }
        Run.Failed = true;
        var reason = check.IsCompletedSuccessfully ? check.Result.ToString() : check.Exception?.GetBaseException().Message ?? "the check was cancelled";
        Log.Error("Could not resolve all Firebase dependencies: " + reason);
        onInitializeFailed();
    }

    // None of the three is waited for; a failure is only logged.
    private static void StartMessaging()
    {
        var services = AppServices;
        services.MessagingTokenReceived += token => MainThreadDispatcher.Enqueue(() => OnMessagingTokenReceived?.Invoke(token));
        Logged(TaskExt.Begin(() => services.SubscribeToTopicAsync(MessagingTopic)), "the messaging topic");
        Logged(TaskExt.Begin(() => services.RequestNotificationPermissionAsync()), "the notification permission");
    }

    private static void Logged(Task work, string what) =>
        work.ContinueWith(t => Log.Warning($"FirebaseManager - {what} failed: {t.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    // The token is a credential of this installation: the line carries a fingerprint of it, which tells two apart.
    private static void LogInstallationToken()
    {
        var services = AppServices;
        TaskExt.Begin(() => services.GetInstallationTokenAsync(forceRefresh: true)).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result is { Length: > 0 } token) Log.Info($"Firebase Installations token {Fingerprint(token)}");
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>What stands for a secret in a log line: the start of its SHA-256, never the secret.</summary>
    public static string Fingerprint(string secret) =>
        "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)))[..12];

    /// <summary>Hands the four consent flags to the backend's analytics; true grants, false denies.</summary>
    public static void SetConsent(bool analytic_storage, bool ad_storage, bool ad_user_data, bool ad_personalization) =>
        Backend.SetConsent(new CloudConsent(analytic_storage, ad_storage, ad_user_data, ad_personalization));

    /// <summary>A short link of <paramref name="link"/> under the prefix, for this app on both platforms, in the unguessable form.</summary>
    public static async Task<ShortDynamicLink> CreateShortLinkAsync(string link, string uriPrefix)
    {
        var id = Application.Identifier;
        return new ShortDynamicLink(await AppServices.CreateShortLinkAsync(new ShortLinkRequest(link, uriPrefix, id, id, Unguessable: true)));
    }

    /// <summary>Raises <see cref="OnRemoteConfigFetchedCompleted"/> the first time only: the report is once per run.</summary>
    public static void NotifyRemoteConfigFetchedCompleted(bool fetched)
    {
        var run = Run;
        if (run.FetchReported) return;
        run.FetchReported = true;
        run.FetchResult = fetched;
        run.RaiseFetched(fetched);
    }
}
