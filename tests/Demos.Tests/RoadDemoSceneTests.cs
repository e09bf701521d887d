using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

/// <summary>The road demo: the level road with the player part-way along, its claims with the pointer, and the compact bar over it.</summary>
public sealed class RoadDemoSceneTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public RoadDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        RoadDemoScene.Register();
        _t.Game.Scenes.Load(RoadDemoScene.Name);
        _t.StepSeconds(0.5);
    }

    public void Dispose() => _t.Dispose();

    private UIUserProgressorList Road => _t.Game.FindAll<UIUserProgressorList>().Single();
    private UIUserProgressor Bar => _t.Game.FindAll<UIUserProgressor>().Single();

    private UIStatProgress Cell(int step) =>
        Road.VisibleHolders.Select(h => h.UIProgressNode!).Single(c => c.IsActiveAndEnabled && c.Detail!.id == RoadDemoScene.FirstStepId + step - 1);

    [Fact]
    public void TheRoadShowsThirtyStepsWithThePlayerPartWayAlongAndTheBarOverIt()
    {
        Assert.Equal(RoadDemoScene.Steps, Road.Count);
        Assert.Equal(RoadDemoScene.StartPoints, Road.currentValue);
        Assert.Equal("1350", Road.currentValueText!.Text);
        Assert.True(Road.cursor!.SceneObject.ActiveSelf);
        Assert.False(Road.focusButton!.SceneObject.ActiveSelf);
        Assert.InRange(Road.fillBar!.FillAmount, 0.45f, 0.6f);
        Assert.True(Cell(11).reward!.claimedNode!.ActiveSelf);
        Assert.True(Cell(14).reward!.claimNode!.ActiveSelf);
        Assert.True(Cell(15).reward!.lockedNode!.ActiveSelf);
        Assert.True(Cell(15).premiumReward!.lockedNode!.ActiveSelf);
        Assert.Equal("Arena", Cell(15).unlockContents!.UnlockContents.Single(r => r.SceneObject.ActiveSelf).nameText!.Text);

        Assert.Equal(5, Bar.lastValue);
        Assert.Equal((1200, 1500, 1350), (Bar.progressIndicator!.MinValue, Bar.progressIndicator.MaxValue, Bar.progressIndicator.Value));
        Assert.Equal(2, Bar.lineContainer!.SceneObject.Children.Count(l => l.ActiveSelf));
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void TheClaimButtonPaysTheStepAndMorePointsMoveTheBarToTheNextLevel()
    {
        var gold = UserCurrency.Get(1821685427)!.Value;
        _t.Tap(Cell(14).reward!.claimButton!.SceneObject);
        Assert.Equal(gold + 1400, UserCurrency.Get(1821685427)!.Value);
        Assert.True(Cell(14).reward!.claimedNode!.ActiveSelf);

        var add = _t.Game.FindAll<KitButton>().Single(b => b.SceneObject.Name == "Add XP").SceneObject;
        _t.Tap(add);
        _t.Tap(add);
        _t.StepSeconds(1);
        Assert.Equal(6, UserData.Stat(RoadDemoScene.LevelStat).AsInt);
        Assert.Equal((1500, 1800, 1550), (Bar.progressIndicator!.MinValue, Bar.progressIndicator.MaxValue, Bar.progressIndicator.Value));
        Assert.Equal("Level 6", Bar.target!.Text);
        Assert.Equal(1550, Road.currentValue);
        Assert.True(Cell(16).reward!.claimNode!.ActiveSelf);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void LeavingTheSceneGivesTheGameItsOwnTracksBack()
    {
        Assert.NotNull(StatProgressAsset.Ins!.FindGroup(RoadDemoScene.XpStat));
        SceneManager.Register("road-tests-empty", _ => { });
        _t.Game.Scenes.Load("road-tests-empty");
        _t.Step(2);
        Assert.Null(StatProgressAsset.Ins!.FindGroup(RoadDemoScene.XpStat));
        Assert.Equal([1, 5, 10, 20], StatProgressAsset.Ins.FindGroup(RoadDemoScene.LevelStat)!.progresses.Select(p => p.requireValue));
    }
}
