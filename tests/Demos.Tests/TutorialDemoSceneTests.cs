using System.Numerics;
using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public sealed class TutorialDemoSceneTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public TutorialDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        PopupsDemoScene.Register();
        TutorialDemoScene.Register();
        _t.Game.Scenes.Load(TutorialDemoScene.Name);
    }

    public void Dispose() => _t.Dispose();

    private void Tap(SceneObject target)
    {
        var at = target.UseTransform<RectLayout>().WorldRect.center;
        _t.Game.Input.PressPointer(at);
        _t.Step();
        _t.Game.Input.ReleasePointer(at);
        _t.Step();
    }

    [Fact]
    public void TheTourPlaysItsDialogItsFocusedButtonAndItsDragThenEnds()
    {
        var manager = TutorialManager.Ins!;
        _t.StepSeconds(1);
        Assert.True(manager.IsPlayingStep(TutorialDemoScene.TourId, TutorialDemoScene.WelcomeStep));
        Assert.Equal("Welcome!", manager.dialog!.header!.Text);
        Tap(manager.dialog.SceneObject.Find("Card/OK")!);
        _t.StepSeconds(1);

        Assert.True(manager.IsPlayingStep(TutorialDemoScene.TourId, TutorialDemoScene.ToastStep));
        var toast = _t.Game.FindObject("TXT_SHOW_TOAST")!;
        Assert.Same(toast.GetComponent<KitButton>(), manager.focusedButton);
        Assert.True(manager.hand!.SceneObject.ActiveSelf);
        Tap(_t.Game.FindObject("TXT_SHOW_TOOLTIP")!);
        Assert.True(manager.IsPlayingStep(TutorialDemoScene.TourId, TutorialDemoScene.ToastStep));
        Tap(toast);
        _t.StepSeconds(1);

        Assert.True(manager.IsPlayingStep(TutorialDemoScene.TourId, TutorialDemoScene.DragStep));
        Assert.Contains(UIKit.For(_t.Game).Popups.Visible, p => p.PopupName == PopupsDemoScene.Toast);
        Assert.True(manager.focus!.SceneObject.ActiveSelf);
        Assert.True(manager.hand.SceneObject.ActiveSelf);
        var start = manager.hand.Rect.AnchoredPosition;
        _t.StepSeconds(1);
        Assert.True(manager.hand.Rect.AnchoredPosition.X > start.X);
        _t.StepSeconds(6);

        Assert.False(manager.IsTutorialPlaying);
        Assert.True(_t.Log.Contains("TutorialDemo - the tour ended"));
        Assert.True(UserTutorial.Ins!.IsTutorialPlayed(TutorialDemoScene.TourId));
    }

    [Fact]
    public void TheSkipButtonEndsTheTourAndLeavingTheSceneRestoresTheAuthoredTutorials()
    {
        _t.StepSeconds(1);
        var manager = TutorialManager.Ins!;
        Tap(manager.skipButton!.SceneObject);
        Assert.False(manager.IsTutorialPlaying);
        Assert.NotNull(TutorialAsset.Ins?.FindTutorial(TutorialDemoScene.TourId));

        _t.Game.Scenes.Load(PopupsDemoScene.Name);
        _t.Step();
        Assert.Null(TutorialAsset.Ins?.FindTutorial(TutorialDemoScene.TourId));

        _t.Game.Scenes.Load(TutorialDemoScene.Name);
        _t.StepSeconds(1);
        var again = TutorialManager.Current!;
        Assert.NotSame(manager, again);
        Assert.True(again.IsPlayingStep(TutorialDemoScene.TourId, TutorialDemoScene.WelcomeStep));
        Assert.Equal((1, 2), (again.stepFocuses.Count, again.stepHandlers.Count));
    }
}
