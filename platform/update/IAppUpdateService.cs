namespace tevro.platform;

/// <summary>The store's answer about this app: whether a newer version is available, and for how many days the installed one has been stale (none when the store does not say).</summary>
public sealed record AppUpdateInfo(bool Available, int? StalenessDays);

/// <summary>The store's in-app update service. Every call answers or fails; none waits for ever.</summary>
public interface IAppUpdateService
{
    Task<AppUpdateInfo> RequestUpdateInfo();

    /// <summary>Runs the store's update flow: immediate (the store restarts the app) or flexible (downloaded in the background).</summary>
    Task StartUpdate(AppUpdateInfo info, bool immediate);
}

/// <summary>A desktop build is never updated by a store: it answers at once that no update is available.</summary>
public sealed class DesktopAppUpdateService : IAppUpdateService
{
    public Task<AppUpdateInfo> RequestUpdateInfo() => Task.FromResult(new AppUpdateInfo(false, null));

    public Task StartUpdate(AppUpdateInfo info, bool immediate) =>
        Task.FromException(new InvalidOperationException("a desktop build has no store update to start"));
}
