using tevro.engine;
using tevro.testkit;

namespace tevro.tests.boot;

public sealed class GameSystemsInitTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly GameSystemsInit _step;
    private bool _completed;

    public GameSystemsInitTests() => _step = _t.Object("GameSystemsInit").AddComponent<GameSystemsInit>();

    public void Dispose() => _t.Dispose();

    private void Begin() => _step.StepIn(() => _completed = true, () => throw new InvalidOperationException("cancelled"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStepWaitsForTheRemoteResultThenOneSecond(bool fetched)
    {
        Begin();
        _t.Step(120);
        Assert.False(_completed);
        Assert.Single(_t.Log.Texts, l => l.StartsWith("GameSystemsInit - still loading", StringComparison.Ordinal));

        FirebaseManager.NotifyRemoteConfigFetchedCompleted(fetched);
        Assert.True(_step.isLoadingDone);
        Assert.Equal(fetched, GameUIManager.OnLoadRemoteConfigDone);
        _t.StepSeconds(0.95);
        Assert.False(_completed);
        _t.StepSeconds(0.1);
        Assert.True(_completed);
        Assert.Contains("GameSystemsInit - loading done", _t.Log.Texts);
    }

    [Fact]
    public void AResultThatCameBeforeTheStepStartedIsKept()
    {
        FirebaseManager.NotifyRemoteConfigFetchedCompleted(true);
        _t.Step(30);
        Begin();
        _t.StepSeconds(0.95);
        Assert.False(_completed);
        _t.StepSeconds(0.1);
        Assert.True(_completed);
        Assert.DoesNotContain(_t.Log.Texts, l => l.StartsWith("GameSystemsInit - still loading", StringComparison.Ordinal));
    }

    [Fact]
    public void AStepMadeAfterTheReportReadsItAndDoesNotWaitForEver()
    {
        SceneObject.Destroy(_step.SceneObject);
        FirebaseManager.NotifyRemoteConfigFetchedCompleted(true);
        FirebaseManager.NotifyRemoteConfigFetchedCompleted(false); // once per run: a second report changes nothing
        var late = _t.Object("Late").AddComponent<GameSystemsInit>();
        late.StepIn(() => _completed = true, () => { });
        _t.StepSeconds(1.05);
        Assert.True(_completed);
        Assert.True(GameUIManager.OnLoadRemoteConfigDone);
    }

    [Fact]
    public void ADestroyedStepNoLongerListens()
    {
        SceneObject.Destroy(_step.SceneObject);
        _t.Step();
        FirebaseManager.NotifyRemoteConfigFetchedCompleted(true);
        Assert.False(_step.isLoadingDone);
        Assert.False(GameUIManager.OnLoadRemoteConfigDone);
    }
}
