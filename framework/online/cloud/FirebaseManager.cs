using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// Starts the cloud backend once per run and tells the rest of the system when it is usable. The dependency
/// check may answer on any thread; its outcome is applied on the main thread through the main-thread queue.
/// </summary>
public static class FirebaseManager
{
    /// <summary>The backend underneath, registered on the game.</summary>
    public static ICloudBackend Backend
    {
        get => GameServices.Current.Get<ICloudBackend>();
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

    /// <summary>The dynamic link the app was opened through, as the platform delivered it; none on a plain start.</summary>
    public static Uri? ReceivedDynamicLink
    {
        get => Run.ReceivedDynamicLink;
        set => Run.ReceivedDynamicLink = value;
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

    /// <summary>Raised when the remote configuration fetch has finished; true when fetched values were activated.</summary>
    public static event Action<bool>? OnRemoteConfigFetchedCompleted
    {
        add => Run.RemoteConfigFetched += value;
        remove => Run.RemoteConfigFetched -= value;
    }

    private sealed class State
    {
        public bool Initialized;
        public bool Failed;
        public Uri? ReceivedDynamicLink;
        public Action OnInitialized = () => { };
        public Action OnInitializeFailed = () => { };
        public Action<bool>? RemoteConfigFetched;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>Begins the backend's dependency check and returns at once.</summary>
    public static void Init()
    {
        Task<CloudDependencyStatus> check;
        try { check = Backend.CheckAndFixDependenciesAsync(); }
        catch (Exception ex) { check = Task.FromException<CloudDependencyStatus>(ex); }
        check.ContinueWith(t => MainThreadDispatcher.Enqueue(() => OnDependencyChecked(t)), TaskContinuationOptions.ExecuteSynchronously);
    }

    private static void OnDependencyChecked(Task<CloudDependencyStatus> check)
    {
        Initialized = check.IsCompletedSuccessfully && check.Result == CloudDependencyStatus.Available;
        if (Initialized)
        {
            onInitialized();
            return;
        }
        Run.Failed = true;
        var reason = check.IsCompletedSuccessfully ? check.Result.ToString() : check.Exception?.GetBaseException().Message ?? "the check was cancelled";
        Log.Error("Could not resolve all Firebase dependencies: " + reason);
        onInitializeFailed();
    }

    /// <summary>Hands the four consent flags to the backend's analytics; true grants, false denies.</summary>
    public static void SetConsent(bool analytic_storage, bool ad_storage, bool ad_user_data, bool ad_personalization) =>
        Backend.SetConsent(new CloudConsent(analytic_storage, ad_storage, ad_user_data, ad_personalization));

    public static void NotifyRemoteConfigFetchedCompleted(bool fetched) => Run.RemoteConfigFetched?.Invoke(fetched);
}
