namespace tevro.platform;

/// <summary>The store's word on whether a newer version is there (the store's own numbers).</summary>
public enum UpdateAvailability { Unknown = 0, UpdateNotAvailable = 1, UpdateAvailable = 2, DeveloperTriggeredUpdateInProgress = 3 }

/// <summary>Where an update flow stands (the store's own numbers).</summary>
public enum AppUpdateStatus { Unknown = 0, Pending = 1, Downloading = 2, Downloaded = 3, Installing = 4, Installed = 5, Failed = 6, Canceled = 7 }

/// <summary>
/// The store's answer about this app: whether the request succeeded, whether a newer version is available, and for
/// how many days the installed one has been stale (none when the store does not say).
/// </summary>
public sealed record AppUpdateInfo(bool Succeeded, UpdateAvailability Availability, int? StalenessDays);

/// <summary>How an update flow runs: immediate (the store restarts the app) or flexible (downloaded in the background).</summary>
public sealed record AppUpdateOptions(bool Immediate, bool AllowAssetPackDeletion);

/// <summary>A running update flow as the store reports it: done or not, its status and the download's progress from 0 to 1.</summary>
public class AppUpdateRequest
{
    public virtual bool IsDone { get; protected set; }
    public virtual AppUpdateStatus Status { get; protected set; }
    public virtual float DownloadProgress { get; protected set; }
}

/// <summary>A request driven by hand, for trials without a store: done once its progress reaches 1.</summary>
public sealed class SimulateAppRequest : AppUpdateRequest
{
    public void UpdateProgress(float progress)
    {
        DownloadProgress = progress;
        IsDone = progress >= 1;
    }

    public void UpdateStatus(AppUpdateStatus status) => Status = status;
}

/// <summary>The store's in-app update service. Every call answers or fails; none waits for ever.</summary>
public interface IAppUpdateService
{
    Task<AppUpdateInfo> RequestUpdateInfo();

    /// <summary>Whether the store allows a flow of that kind for this update.</summary>
    bool IsUpdateTypeAllowed(AppUpdateInfo info, AppUpdateOptions options);

    /// <summary>Starts the flow; the request reports how it goes.</summary>
    AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateOptions options);

    /// <summary>Installs a flexible update that has been downloaded.</summary>
    Task CompleteUpdate();
}

/// <summary>A desktop build is never updated by a store: it answers at once that no update is available.</summary>
public sealed class DesktopAppUpdateService : IAppUpdateService
{
    public Task<AppUpdateInfo> RequestUpdateInfo() => Task.FromResult(new AppUpdateInfo(true, UpdateAvailability.UpdateNotAvailable, null));

    public bool IsUpdateTypeAllowed(AppUpdateInfo info, AppUpdateOptions options) => false;

    public AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateOptions options) =>
        throw new InvalidOperationException("a desktop build has no store update to start");

    public Task CompleteUpdate() => Task.FromException(new InvalidOperationException("a desktop build has no store update to install"));
}
