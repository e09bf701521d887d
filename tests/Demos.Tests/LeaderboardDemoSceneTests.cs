using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

/// <summary>The leaderboard demo over a backend on loopback, as the program starts one for it.</summary>
public sealed class LeaderboardDemoSceneTests : IDisposable
{
    private const string Key = "demo request key";
    private readonly TestGame _t = TestGame.Create();
    private readonly TestBackend _backend;

    public LeaderboardDemoSceneTests()
    {
        // Off the game's context, which the game put on this thread and which runs only in frames.
        _backend = Task.Run(() => TestBackend.StartAsync(requestKey: Key)).GetAwaiter().GetResult();
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig("Online") { leaderboardUrl = _backend.BaseUrl, environment = LaunchEnvironment.Local };
        LeaderboardRestAPI.xxteakey = Key;
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        LeaderboardDemoScene.Register();
        InGame(() => _t.Game.Scenes.Load(LeaderboardDemoScene.Name));
    }

    // Game code runs on the game's main-thread context, which an async test's thread does not have.
    private void InGame(Action action)
    {
        var before = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_t.Game.MainThread);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(before); }
    }

    private void StepUntil(Func<bool> done) => InGame(() => _t.StepUntil(done, maxFrames: 2_000));
    private void StepSeconds(double seconds) => InGame(() => _t.StepSeconds(seconds));

    public void Dispose()
    {
        _t.Dispose();
        Task.Run(async () => await _backend.DisposeAsync()).GetAwaiter().GetResult();
    }

    private T Find<T>(string section, string name) where T : class => _t.Game.FindObject(section)!.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void TheBoardsListsShowThePlayerAtTenthAndThePanelClimbsFromFortiethAgainOnItsButton()
    {
        StepUntil(() => _t.Game.FindObject("Body") is { ActiveInHierarchy: true });
        var climb = _t.Game.FindObject("Body")!.GetComponent<RankUpAnimController>()!;
        var ready = 0;
        climb.OnReadyDone += () => ready++;
        StepUntil(() => ready == 1);
        Assert.Equal((40, 10, 33), (climb.LastRank, climb.MyScoreData!.rank, climb.Scores.Count));
        Assert.Empty(_t.Log.Errors);

        StepSeconds(climb.startDelay + climb.scrollDuration / 2);
        Assert.InRange(climb.myScore!.LeaderboardScore!.rank, 11, 39);
        StepSeconds(climb.scrollDuration);
        Assert.Equal("10", climb.myScore.rankText!.Text);

        var top = Find<UITopLeaderboardList>("Top", "List");
        Assert.Equal((25, "Ava Sparks"), (top.Items.Count, top.Items[0].userName));
        var own = _t.Game.FindObject("Own")!.GetComponent<UIMyLeaderboardRecord>()!;
        Assert.Equal(("10", "You"), (own.rankText!.Text, own.nameNormalText!.Text));
        var around = Find<UICenterLeaderboard>("Around", "Rows");
        Assert.Equal(new[] { 8, 9, 10, 11, 12 }, around.List.Select(r => r.rank));
        Assert.All(Find<UIRangeLeaderboardList>("Range", "List").Items, r => Assert.InRange(r.value, LeaderboardDemoScene.RangeMin, LeaderboardDemoScene.RangeMax));

        var again = _t.Game.FindObject("Again")!.GetComponent<KitButton>()!;
        Assert.True(again.SceneObject.ActiveSelf);
        InGame(again.PerformClick);
        StepUntil(() => ready == 2);
        Assert.Equal((40, 10), (climb.LastRank, climb.MyScoreData!.rank));
        Assert.Empty(_t.Log.Errors);
    }
}
