using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.update;

public sealed class GameUpdatorTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly FakeAppUpdateService _store = new();
    private readonly List<string> _events = new();

    public GameUpdatorTests()
    {
        Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { autoUpdate = true, stalenessDays = 0, updateType = AppUpdateType.Flexible });
        GameUpdator.Store = _store;
        GameUpdator.OnUpdateStarted += r => _events.Add($"started {r.Status}");
        GameUpdator.OnUpdateProgress += r => _events.Add($"progress {r.DownloadProgress:0.0}");
        GameUpdator.OnUpdateCompleted += r => _events.Add($"completed {r.Status}");
    }

    public void Dispose() => _t.Dispose();

    private void Check(UpdateAvailability availability = UpdateAvailability.UpdateAvailable, int? staleDays = null, bool succeeded = true)
    {
        _store.Info = new AppUpdateInfo(succeeded, availability, staleDays);
        GameUpdator.Ins!.CheckForUpdate();
        _t.Step(2);
    }

    [Theory]
    [InlineData(true, 0, UpdateAvailability.UpdateAvailable, null, true, true)]
    [InlineData(true, 1, UpdateAvailability.UpdateAvailable, null, true, false)] // staleness not reported
    [InlineData(true, 3, UpdateAvailability.UpdateAvailable, 2, true, false)]
    [InlineData(true, 3, UpdateAvailability.UpdateAvailable, 3, true, true)]
    [InlineData(true, 0, UpdateAvailability.UpdateNotAvailable, null, true, false)]
    [InlineData(true, 0, UpdateAvailability.UpdateAvailable, null, false, false)] // the request did not succeed
    [InlineData(false, 0, UpdateAvailability.UpdateAvailable, null, true, false)] // updates switched off: the store is not asked
    public void AFlowStartsOnlyForAnAvailableUpdateThatIsStaleEnough(bool autoUpdate, int stalenessDays, UpdateAvailability availability, int? stale, bool succeeded, bool starts)
    {
        GlobalConfig.Ins!.autoUpdate = autoUpdate;
        GlobalConfig.Ins.stalenessDays = stalenessDays;
        Check(availability, stale, succeeded);
        Assert.Equal(autoUpdate ? 1 : 0, _store.Asked);
        Assert.Equal(starts ? 1 : 0, _store.Started.Count);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void AFlexibleDownloadReportsEachFrameOnTheBarAndInstallsWhenDone()
    {
        var bar = _t.Object("Bar").AddComponent<ProgressIndicator>();
        var shown = _t.Object("Shown", bar.SceneObject).AddComponent<ProgressTargetRect>();
        bar.AddTarget(shown);
        var progressor = _t.Object("Progressor").AddComponent<UIGameUpdateProgressor>();
        progressor.progressor = bar;
        _t.Step();
        Assert.False(shown.SceneObject.ActiveSelf);

        Check();
        Assert.Equal(new AppUpdateOptions(Immediate: false, AllowAssetPackDeletion: true), _store.Started.Single());
        _store.Request.UpdateStatus(AppUpdateStatus.Downloading);
        _store.Request.UpdateProgress(0.4f);
        _t.Step();
        Assert.True(shown.SceneObject.ActiveSelf);
        Assert.Equal(0.4f, bar.Value);
        _store.Request.UpdateStatus(AppUpdateStatus.Pending);
        _t.Step();
        Assert.False(shown.SceneObject.ActiveSelf);

        _store.Request.UpdateStatus(AppUpdateStatus.Downloaded);
        _store.Request.UpdateProgress(1);
        _t.Step(3);
        Assert.Equal(["started Unknown", "progress 0.0", "progress 0.0", "progress 0.4", "progress 0.4", "completed Downloaded"], _events);
        Assert.Equal(1, _store.Completions);
    }

    [Fact]
    public void WithAnInstallHandlerTheDownloadedUpdateWaitsForInstallUpdate()
    {
        var asked = 0;
        GameUpdator.OnAskForInstallUpdate = _ => asked++;
        GameUpdator.InstallUpdate(); // none waits: nothing happens
        Check();
        _store.Request.UpdateProgress(1);
        _t.Step(3);
        Assert.Equal((1, 0), (asked, _store.Completions));
        Assert.Same(_store, GameUpdator.s_appUpdateManager);

        GameUpdator.InstallUpdate();
        GameUpdator.InstallUpdate();
        Assert.Equal(1, _store.Completions);
        Assert.Null(GameUpdator.s_appUpdateManager);
    }

    [Fact]
    public void AnImmediateFlowIsLeftToTheStoreAndSaysSoWhenItComesBack()
    {
        GlobalConfig.Ins!.updateType = AppUpdateType.Immediate;
        _store.FlexibleAllowed = false;
        Check();
        Assert.Equal(new AppUpdateOptions(Immediate: true, AllowAssetPackDeletion: false), _store.Started.Single());
        _store.Request.UpdateProgress(1);
        _t.Step(2);
        Assert.Equal(["StartImmediateUpdate should not be reach"], _t.Log.Errors);
        Assert.Empty(_events);
    }

    [Fact]
    public void TheDesktopsStoreAnswersThatThereIsNoUpdate()
    {
        GameUpdator.Store = new DesktopAppUpdateService();
        Check();
        Assert.Empty(_events);
        Assert.Empty(_t.Log.Errors);
        Assert.Empty(_t.Log.Warnings);
    }
}
