using System.Collections;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// Asks the store whether a newer version is available and, when it is and is stale enough, runs the configured
/// flow: the immediate one, which the store ends by restarting the app, or the flexible one, downloaded while the
/// game goes on and installed at once or when <see cref="InstallUpdate"/> is called. A routine on the singleton,
/// resumed once per frame.
/// </summary>
public sealed class GameUpdator : SingletonComponent<GameUpdator>
{
    /// <summary>The store's update service, registered on the game by the program. Without it nothing is checked.</summary>
    public static IAppUpdateService? Store
    {
        get => GameServices.Current.Find<IAppUpdateService>();
        set
        {
            if (value is null) GameServices.Current.Remove<IAppUpdateService>();
            else GameServices.Current.Set(value);
        }
    }

    private sealed class State
    {
        public Action<AppUpdateRequest>? Started, Progress, Completed;
        public Action<AppUpdateRequest>? AskForInstall;
        public IAppUpdateService? Waiting;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>Raised when a flexible update starts.</summary>
    public static event Action<AppUpdateRequest>? OnUpdateStarted { add => Run.Started += value; remove => Run.Started -= value; }
    /// <summary>Raised once per frame while a flexible download is not done.</summary>
    public static event Action<AppUpdateRequest>? OnUpdateProgress { add => Run.Progress += value; remove => Run.Progress -= value; }
    /// <summary>Raised when the flexible request is done, whatever its status.</summary>
    public static event Action<AppUpdateRequest>? OnUpdateCompleted { add => Run.Completed += value; remove => Run.Completed -= value; }

    /// <summary>When set, a downloaded flexible update waits for <see cref="InstallUpdate"/> instead of installing at once.</summary>
    public static Action<AppUpdateRequest>? OnAskForInstallUpdate
    {
        get => Run.AskForInstall;
        set => Run.AskForInstall = value;
    }

    /// <summary>The store that holds a downloaded update until <see cref="InstallUpdate"/>; none otherwise.</summary>
    public static IAppUpdateService? s_appUpdateManager => Run.Waiting;

    /// <summary>Starts the check when the configuration asks for updates; returns at once.</summary>
    public void CheckForUpdate()
    {
        if (GlobalConfig.Ins is not { autoUpdate: true } config) return;
        if (Store is not { } store)
        {
            Log.Warning("GameUpdator: no in-app update service is set up; the update check is skipped");
            return;
        }
        StartRoutine(Check(store, config.stalenessDays, config.updateType == AppUpdateType.Immediate));
    }

    /// <summary>Installs the downloaded flexible update that waits; nothing when none does.</summary>
    public static void InstallUpdate()
    {
        if (Run.Waiting is not { } store) return;
        Run.Waiting = null;
        Logged(store.CompleteUpdate());
    }

    private static IEnumerator Check(IAppUpdateService store, int stalenessDays, bool immediate)
    {
        var asked = TaskExt.Begin(store.RequestUpdateInfo);
        yield return Wait.Until(() => asked.IsCompleted);
        if (!asked.IsCompletedSuccessfully)
        {
            Log.Warning($"GameUpdator: the store's update information could not be had: {asked.Exception?.GetBaseException().Message}");
            yield break;
        }
        var info = asked.Result;
        if (!info.Succeeded || info.Availability != UpdateAvailability.UpdateAvailable) yield break;
        if (stalenessDays >= 1 && !(info.StalenessDays >= stalenessDays)) yield break;

        var options = new AppUpdateOptions(immediate, store.IsUpdateTypeAllowed(info, new AppUpdateOptions(Immediate: false, AllowAssetPackDeletion: false)));
        AppUpdateRequest request;
        try { request = store.StartUpdate(info, options); }
        catch (Exception ex)
        {
            Log.Error($"GameUpdator: the update could not start: {ex.Message}");
            yield break;
        }
        if (immediate)
        {
            yield return Wait.Until(() => request.IsDone);
            // The store restarts the app when the update has gone through.
            Log.Error("StartImmediateUpdate should not be reach");
            yield break;
        }

        Run.Started?.Invoke(request);
        while (!request.IsDone)
        {
            Run.Progress?.Invoke(request);
            yield return Wait.Frame;
        }
        // A failed or cancelled download ends here too: the status is the store's to tell the player.
        Run.Completed?.Invoke(request);
        if (Run.AskForInstall is { } ask)
        {
            Run.Waiting = store;
            ask(request);
            yield break;
        }
        var install = TaskExt.Begin(store.CompleteUpdate);
        yield return Wait.Until(() => install.IsCompleted);
        if (!install.IsCompletedSuccessfully) Log.Error($"GameUpdator: the update could not be installed: {install.Exception?.GetBaseException().Message}");
    }

    private static void Logged(Task work) =>
        work.ContinueWith(t => Log.Error($"GameUpdator: the update could not be installed: {t.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}

/// <summary>
/// Shows a flexible update's download on a progress bar: its targets only while the store says Downloading, the
/// bar at the download's progress. Hooks: Start hides the targets and listens, OnDestroy stops listening.
/// </summary>
public sealed class UIGameUpdateProgressor : Component
{
    public ProgressIndicator? progressor;

    protected override void Start()
    {
        ShowTargets(false);
        GameUpdator.OnUpdateProgress += OnProgress;
    }

    protected override void OnDestroy() => GameUpdator.OnUpdateProgress -= OnProgress;

    private void OnProgress(AppUpdateRequest request)
    {
        ShowTargets(request.Status == AppUpdateStatus.Downloading);
        if (progressor is { IsAlive: true } bar) bar.Value = request.DownloadProgress;
    }

    private void ShowTargets(bool show)
    {
        if (progressor is null) return;
        foreach (var target in progressor.targets)
            if (target is { IsAlive: true }) target.SceneObject.SetActive(show);
    }
}
