using tevro.platform;

namespace tevro.testkit;

/// <summary>
/// A store a test scripts: the update information it answers, whether a flexible flow is allowed, and a request the
/// test drives by hand once a flow has started. It records what it was asked.
/// </summary>
public sealed class FakeAppUpdateService : IAppUpdateService
{
    public AppUpdateInfo Info { get; set; } = new(true, UpdateAvailability.UpdateNotAvailable, null);
    public bool FlexibleAllowed { get; set; } = true;
    public SimulateAppRequest Request { get; } = new();

    public int Asked { get; private set; }
    public List<AppUpdateOptions> Started { get; } = new();
    public int Completions { get; private set; }

    public Task<AppUpdateInfo> RequestUpdateInfo()
    {
        Asked++;
        return Task.FromResult(Info);
    }

    public bool IsUpdateTypeAllowed(AppUpdateInfo info, AppUpdateOptions options) => !options.Immediate && FlexibleAllowed;

    public AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        Started.Add(options);
        return Request;
    }

    public Task CompleteUpdate()
    {
        Completions++;
        return Task.CompletedTask;
    }
}
