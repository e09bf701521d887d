using System.Numerics;
using tevro.engine;
using tevro.platform;
using tevro.tests.core;
using tevro.tracking;

namespace tevro.tests.main;

/// <summary>A new player in the game scene: the first tutorial starts with the first level.</summary>
public sealed class UITutorialControlTests : IDisposable
{
    private readonly SessionFixture _f = new(tutorials: true);

    public void Dispose() => _f.Dispose();

    private TutorialManager Player => TutorialManager.Live!;
    private UITutorialControl Control => _f.T.Game.FindFirst<UITutorialControl>()!;
    private UITutorialFocus Focus => Player.focus!;

    // The hole on the screen, in pixels.
    private Rect Hole => Focus.SceneObject.UseTransform<RectLayout>().WorldRect;

    private static Vector2 ScreenOf(CustomShape shape) => Camera.Main is { } c ? c.Transform.InverseTransformPoint(shape.Transform.Position) : shape.Transform.Position;

    private void Tap(Vector2 screen)
    {
        _f.T.Game.Input.PressPointer(screen);
        _f.T.Game.Input.ReleasePointer(screen);
        _f.T.Step();
    }

    private void StepUntilEntered(int tutorial, int step) =>
        _f.T.StepUntil(() => Player.IsPlayingStep(GameTutorials.IdOf(tutorial), GameTutorials.StepOf(tutorial, step)) && Focus.SceneObject.ActiveSelf && !Focus.lockTouchMask!.ActiveSelf, 600);

    [Fact]
    public void TheFirstLevelTutorialPointsAtAShapeThenThePotAndOnlyTheHoleTakesTaps()
    {
        StepUntilEntered(0, 1);
        var hole = Hole;
        var shapes = _f.Live;
        var focused = shapes.Single(s => hole.Contains(ScreenOf(s)));
        var other = shapes.First(s => s != focused && !hole.Contains(ScreenOf(s)));
        var hp = other.Hp;

        // Outside the hole the cover takes the tap: the step stays and no shape is hit.
        Tap(ScreenOf(other));
        Assert.True(Player.IsPlayingStep(GameTutorials.IdOf(0), GameTutorials.StepOf(0, 1)));
        Assert.Equal(hp, other.Hp);

        // Inside it the tap hits the shape as any tap does, and the next tap is asked for.
        Tap(hole.center);
        Assert.True(Player.IsPlayingStep(GameTutorials.IdOf(0), GameTutorials.StepOf(0, 2)));
        Assert.Equal(focused.MaxHp - _f.Core.m_clickDamage, focused.Hp);

        StepUntilEntered(0, 2);
        Tap(Hole.center);
        StepUntilEntered(0, 3);
        var view = MainGameView.Ins!;
        Assert.True(view.collectionBoxObj!.ActiveSelf);
        Assert.True(Hole.Contains(view.collectGoldBoxTrans!.WorldRect.center));
        // Once zoomed in, the hole is the pot's box, not the screen-sized start of its zoom.
        var (pot, potHole) = (view.collectGoldBoxTrans.WorldRect, Hole);
        Assert.All(new[] { (pot.xMin, potHole.xMin), (pot.yMin, potHole.yMin), (pot.xMax, potHole.xMax), (pot.yMax, potHole.yMax) }, e => Assert.Equal(e.Item1, e.Item2, 0.5f));

        // The line under the pot's step goes on; the tutorial is done and the next level's is due.
        _f.T.StepSeconds(5);
        Tap(Player.instruction!.button!.SceneObject.UseTransform<RectLayout>().WorldRect.center);
        Assert.False(Player.IsTutorialPlaying);
        Assert.Equal(1, UserSaveData.Ins!.tutorialStep);
        Assert.True(_f.Core.isTouchEnable);
    }

    [Theory]
    [InlineData(0, true, 100)]
    [InlineData(3, false, 103)]
    [InlineData(9, false, -1)]
    [InlineData(-1, false, -1)]
    public void StartTutorialLevelStartsTheIndexesZeroToEightAndReportsTheFirst(int index, bool begins, int started)
    {
        _f.T.StepUntil(() => Player.IsTutorialPlaying);
        Player.SkipTutorial();
        UserTutorial.Ins!.ResetTutorial(GameTutorials.IdOf(0));
        Control.curTutorialId = new TutorialId(-1);
        var tracked = _f.T.TrackEvents();

        Control.StartTutorialLevel(index);
        _f.T.Step(2);

        Assert.Equal(begins, tracked.Texts.Contains("tutorial_begin"));
        Assert.Equal(started, Control.curTutorialId.id);
        Assert.Equal(started != -1, Player.IsPlaying(started));
    }

    [Fact]
    public void FocusItemStacksExactlyOneCardAndPointsAtThatBooster()
    {
        StepUntilEntered(0, 1);
        foreach (var held in new[] { 0, 5 })
        {
            _f.Core.m_boosterStackCount[(int)BoosterType.Goldx2] = held;
            Control.FocusItem(BoosterType.Goldx2);
            _f.T.StepSeconds(1);
            Assert.Equal(1, _f.Core.m_boosterStackCount[(int)BoosterType.Goldx2]);
            Assert.True(Hole.Contains(MainGameView.Ins!.GetItemTrans(BoosterType.Goldx2)!.WorldRect.center));
        }
        Assert.Null(MainGameView.Ins!.GetItemTrans(BoosterType.Count));
    }

    [Fact]
    public void AShapeAloneGetsAWideHoleAndNoShapeClosesTheStep()
    {
        StepUntilEntered(0, 1);
        var scale = Focus.SceneObject.UseTransform<RectLayout>().WorldRect.width / Focus.SceneObject.UseTransform<RectLayout>().SizeDelta.X;
        Vector2 Padding()
        {
            Control.FocusShape(false);
            _f.T.StepSeconds(1);
            var shape = _f.Core.m_activeShapes.First(s => s.SceneObject.ActiveSelf);
            var size = shape.ShapeImg!.Size!.Value * shape.Transform.LossyScale;
            return Focus.SceneObject.UseTransform<RectLayout>().SizeDelta - size / scale;
        }
        var many = Padding();
        Assert.Equal(UITutorialControl.ShapePadding, many.X, 1f);
        Assert.Equal(UITutorialControl.ShapePadding, many.Y, 1f);

        var lone = _f.Core.m_activeShapes[0];
        _f.Core.m_activeShapes.RemoveAll(s => s != lone);
        Assert.Equal(UITutorialControl.LoneShapePadding, Padding().X, 1f);

        lone.SceneObject.SetActive(false);
        Control.FocusShape(false);
        _f.T.StepSeconds(0.5);
        Assert.Contains("Close Tutorial", _f.T.Log.Texts);
        Assert.True(Player.IsPlayingStep(GameTutorials.IdOf(0), GameTutorials.StepOf(0, 2)));
    }

    [Fact]
    public void TheSkipButtonEndsTheTutorialAndCountsEveryOneAsDone()
    {
        StepUntilEntered(0, 1);
        var skip = Player.skipButton!;
        Assert.True(skip.SceneObject.ActiveInHierarchy);
        skip.OnClick.Invoke();
        _f.T.Step();
        Assert.False(Player.IsTutorialPlaying);
        Assert.Equal(TutorialAsset.TutorialCount, UserSaveData.Ins!.tutorialStep);
        Assert.True(_f.Core.TutorialsFinished);
        Assert.True(MainGameView.Ins!.collectionBoxObj!.ActiveSelf);
    }

    [Fact]
    public void TouchesAndClicksAreLockedAndFreedAndTheNextStepWaitsATenthOfASecond()
    {
        StepUntilEntered(0, 1);
        var c = Control;
        c.StopTouch();
        Assert.False(_f.Core.isTouchEnable);
        c.StartTouchDelay(0.5f);
        _f.T.StepSeconds(0.4);
        Assert.False(_f.Core.isTouchEnable);
        _f.T.StepSeconds(0.2);
        Assert.True(_f.Core.isTouchEnable);

        c.StopClick();
        Assert.True(c.lockTouchPanel!.ActiveInHierarchy);
        c.StartClick();
        Assert.False(c.lockTouchPanel.ActiveSelf);

        Assert.Equal("First Taps", c.GetTutorialName());
        c.NextStep();
        Assert.True(Player.IsPlayingStep(GameTutorials.IdOf(0), GameTutorials.StepOf(0, 1)));
        _f.T.StepSeconds(0.15);
        Assert.True(Player.IsPlayingStep(GameTutorials.IdOf(0), GameTutorials.StepOf(0, 2)));
    }
}

/// <summary>The second level's tutorial: the pot, its gold, the first car.</summary>
public sealed class FirstCarTutorialTests : IDisposable
{
    private readonly SessionFixture _f = new(tutorials: true, save: SessionFixture.Profile(2, 0, 1));

    public void Dispose() => _f.Dispose();

    private TutorialManager Player => TutorialManager.Live!;
    private Rect Hole => Player.focus!.SceneObject.UseTransform<RectLayout>().WorldRect;

    private void StepUntilEntered(int step) => _f.T.StepUntil(() =>
        Player.IsPlayingStep(GameTutorials.IdOf(1), GameTutorials.StepOf(1, step)) && (Player.focus!.SceneObject.ActiveSelf || step >= 4) && !Player.focus.lockTouchMask!.ActiveSelf, 600);

    private void Tap(RectLayout target)
    {
        var at = target.WorldRect.center;
        Assert.True(Hole.Contains(at));
        _f.T.Game.Input.PressPointer(at);
        _f.T.Game.Input.ReleasePointer(at);
        _f.T.StepSeconds(0.3);
    }

    [Fact]
    public void ThePotOpensItsGoldIsCollectedAndTheFirstCarIsBoughtFromTheStillCarList()
    {
        var price = BigNumber.ParseOrZero(GameConfig.Ins!.lsBallConfig[1].baseCost);
        Assert.Equal(price, _f.Core.m_playerGoldCollect);
        var view = MainGameView.Ins!;

        StepUntilEntered(1);
        Tap(view.collectGoldBoxTrans!);
        Assert.NotNull(CollectGoldPopup.Ins);

        StepUntilEntered(2);
        Tap((RectLayout)CollectGoldPopup.Ins!.claimBtn!.Transform);
        Assert.Equal(price, _f.Core.m_playerGold);

        StepUntilEntered(3);
        Assert.False(view.carBox!.Enabled);
        var row = view.carItem!.SceneObject.GetComponent<CarItem>()!;
        Assert.Equal(1, row.index);
        Tap(row.ItemBuyButton!.Rect);
        Assert.True(view.carBox.Enabled);

        StepUntilEntered(4);
        UnlockItemPopup.Ins!.Close_Click();
        _f.T.StepUntil(() => Player.IsPlayingStep(GameTutorials.IdOf(1), GameTutorials.StepOf(1, 5)) && Player.dialog!.IsShown, 300);
        Player.dialog!.Hide();
        _f.T.StepSeconds(1);

        Assert.False(Player.IsTutorialPlaying);
        Assert.Equal(2, UserSaveData.Ins!.tutorialStep);
        Assert.True(_f.Core.m_activeCars.ContainsKey(1));
    }
}

/// <summary>The car tutorial's pot: whatever the first level left, collecting it pays for the first car.</summary>
public sealed class TutorialCarPriceTests
{
    [Theory]
    [InlineData(0, 0, 0, 50)]
    [InlineData(0, 41, 0, 50)]
    [InlineData(20, 0, 20, 30)]
    [InlineData(20, 10, 20, 30)]
    [InlineData(60, 0, 0, 50)]
    [InlineData(0, 80, 0, 80)]
    [InlineData(30, 30, 30, 30)]
    public void TheLevelTwoPotAndPurseCoverTheFirstCar(int gold, int pot, int goldAfter, int potAfter)
    {
        using var f = new SessionFixture(tutorials: true, save: save =>
        {
            SessionFixture.Profile(2, gold, 1)(save);
            save.playerGoldCollect = pot.ToString();
        });
        Assert.Equal(50, int.Parse(GameConfig.Ins!.lsBallConfig[1].baseCost));
        Assert.Equal(((BigNumber)goldAfter, (BigNumber)potAfter), (f.Core.m_playerGold, f.Core.m_playerGoldCollect));
    }
}
