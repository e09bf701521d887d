using tevro.engine;
using static tevro.tests.features.tutorial.TutorialFixture;

namespace tevro.tests.features.tutorial;

public class TutorialManagerTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void TheFocusedButtonClosesTheStepOnItsLastRewindClick(int rewind, int clicks)
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10), Step(11)));
        f.Asset.steps[0].rewind = rewind;
        f.Anchor(f.Target, 10);
        f.Manager.StartTutorial(Intro);
        Assert.Same(f.Target, f.Manager.focusedButton);

        for (var i = 1; i < clicks; i++)
        {
            f.Target.PerformClick();
            Assert.True(f.Manager.StepRewinding);
            Assert.True(f.Manager.IsPlayingStep(Intro, 10));
        }
        f.Target.PerformClick();

        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
        var expected = new List<string> { "enter 10" };
        for (var i = 1; i < clicks; i++) expected.Add("enter 10 again");
        expected.AddRange(new[] { "exit 10", "enter 11" });
        Assert.Equal(expected, f.Calls.FindAll(c => c.StartsWith("enter", StringComparison.Ordinal) || c.StartsWith("exit", StringComparison.Ordinal)));
        Assert.Equal(2, f.Manager.stepCount);
        Assert.Equal(clicks, f.TargetClicks);
    }

    [Theory]
    [InlineData(12, new[] { 12, 13 })]
    [InlineData(99, new[] { 10, 11, 12, 13 })]
    public void ATutorialResumesAtItsSavedStepOrFromTheFirstWhenTheStepIsGone(int saved, int[] played)
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10), Step(11), Step(12), Step(13)));
        f.Record.SetCurrentStep(Intro, saved);
        f.Manager.StartTutorial(Intro);
        var entered = new List<int>();
        while (f.Manager.currentStep is { } step)
        {
            entered.Add(step.id);
            f.Manager.CloseStep();
        }

        Assert.Equal(played, entered);
        Assert.Contains("analytics tutorial_step tutorial_id=t1 step=1", f.Calls);
        Assert.Equal($"analytics tutorial_step tutorial_id=t1 step={played.Length}", f.Calls.FindLast(c => c.Contains("tutorial_step")));
        Assert.True(f.Record.IsTutorialPlayed(Intro));
    }

    [Fact]
    public void ASavingStepIsRecordedWhenItIsEntered()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10), Step(11)));
        f.Asset.steps[1].saveStep = true;
        f.Manager.StartTutorial(Intro);
        Assert.Equal(-1, f.Record.GetCurrentStep(Intro));
        f.Manager.CloseStep();
        Assert.Equal(11, f.Record.GetCurrentStep(Intro));
    }

    [Fact]
    public void TheLastStepReportsItsCloseThenTheCompletionThenTheEndAndTheGameAction()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10)));
        f.Manager.StartTutorial(Intro);
        f.Manager.CloseStep();

        Assert.Equal(new[]
        {
            "analytics tutorial_begin tutorial_id=t1",
            "analytics tutorial_step tutorial_id=t1 step=1",
            "analytics tutorial_complete tutorial_id=t1",
            "end 1",
            "action Complete Tutorial 1",
        }, f.Reported);
        Assert.False(f.Manager.IsTutorialPlaying);
        Assert.True(f.Record.IsTutorialPlayed(Intro));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASkipEndsTheTutorialAndOnlyAResettingOneStaysUnfinished(bool resetOnSkip)
    {
        var tutorial = Tutorial();
        tutorial.allowSkip = true;
        tutorial.resetOnSkip = resetOnSkip;
        using var f = new TutorialFixture(Asset1(tutorial, DialogStep(10), Step(11)));
        var trigger = f.T.Object("Trigger").AddComponent<UITutorialTrigger>();
        trigger.tutorialId = Intro;
        f.Manager.StartTutorial(Intro);
        Assert.True(f.Manager.skipButton!.SceneObject.ActiveSelf);
        var dialog = f.Manager.dialog!;
        Assert.True(dialog.IsShown);

        f.Manager.skipButton.PerformClick();
        f.T.Step();

        Assert.False(f.Manager.IsTutorialPlaying);
        Assert.False(dialog.IsAlive);
        Assert.False(f.Manager.skipButton.SceneObject.ActiveSelf);
        var ended = resetOnSkip ? Array.Empty<string>() : new[] { "end 1", "action Complete Tutorial 1" };
        Assert.Equal(new[] { "analytics tutorial_begin tutorial_id=t1", "analytics tutorial_skip tutorial_id=t1" }.Concat(ended), f.Reported);
        Assert.Equal(!resetOnSkip, f.Record.IsTutorialPlayed(Intro));

        trigger.TriggerUpdate();
        f.T.Step();
        Assert.Equal(resetOnSkip, f.Manager.IsPlaying(Intro));
    }

    [Fact]
    public void AnActionTriggerWaitsForItsOwnActionOnceAndIsAttachedOnce()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10), Step(11), Step(12)));
        f.Asset.steps[0].autoNextStep = false;
        f.Asset.steps[0].actionTrigger = 77;
        f.Manager.StartTutorial(Intro);
        f.Manager.CloseStep();
        f.Manager.CloseStep();
        Assert.True(f.Manager.IsPlayingStep(Intro, 10));
        Assert.False(f.Manager.instruction!.SceneObject.ActiveSelf);

        CoreHandler.DoAction(new ActionData(78, -1, -1, -1));
        Assert.True(f.Manager.IsPlayingStep(Intro, 10));
        CoreHandler.DoAction(new ActionData(77, -1, -1, -1));
        CoreHandler.DoAction(new ActionData(77, -1, -1, -1));

        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
        Assert.Equal(2, f.Manager.stepCount);
        Assert.Single(f.Calls, "exit 10");
        Assert.Single(f.Calls, "enter 11");
    }

    [Fact]
    public void ProcessNextStepGoesOnOnlyForThePlayingTutorialAndEndsItWhenNoStepIsLeft()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10), Step(11)));
        f.Asset.steps[0].autoNextStep = false;
        f.Manager.StartTutorial(Intro);
        f.Manager.CloseStep();
        f.Manager.ProcessNextStep(2);
        Assert.True(f.Manager.IsPlayingStep(Intro, 10));
        f.Manager.ProcessNextStep(Intro);
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));

        f.Manager.ProcessNextStep(Intro);

        Assert.False(f.Manager.IsTutorialPlaying);
        Assert.Equal(new[] { "analytics tutorial_step tutorial_id=t1 step=2", "analytics tutorial_complete tutorial_id=t1", "end 1", "action Complete Tutorial 1" }, f.Reported.TakeLast(4));
    }

    [Fact]
    public void AStaleTimerOrDialogAutoHideClosesNothingOnceItsStepClosedEarly()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10), DialogStep(11), DialogStep(12), Step(13)));
        foreach (var s in f.Asset.steps)
        {
            s.autoCloseStep = true;
            s.closeAfterSeconds = 2;
        }
        f.Asset.steps[0].instruction = "Tap to go on";
        f.Manager.StartTutorial(Intro);
        f.Instruction.DisplayImmediately();
        f.T.StepSeconds(1);
        f.Instruction.button!.Press();
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));

        f.T.StepSeconds(1.5);
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
        f.Manager.dialog!.Hide();
        Assert.True(f.Manager.IsPlayingStep(Intro, 12));

        f.T.StepSeconds(1.5);
        Assert.True(f.Manager.IsPlayingStep(Intro, 12));
        f.T.StepSeconds(0.6);
        Assert.True(f.Manager.IsPlayingStep(Intro, 13));
    }

    [Fact]
    public void ATapInAForcedFocusReachesOnlyTheTargetOnceTheZoomEnded()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10), Step(11)));
        f.Anchor(f.Target, 10);
        f.Manager.StartTutorial(Intro);
        var hole = Centre(f.Target);

        f.Tap(hole);
        Assert.Equal(0, f.TargetClicks);
        f.T.StepSeconds(0.5);
        f.Tap(Centre(f.Other));
        f.Tap(new(5, 5));
        Assert.Equal((0, 0), (f.TargetClicks, f.OtherClicks));
        Assert.True(f.Manager.IsPlayingStep(Intro, 10));

        f.Tap(hole);

        Assert.Equal((1, 0), (f.TargetClicks, f.OtherClicks));
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
        Assert.False(f.Manager.focus!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANonForceTutorialFollowsTheRewindOnItsTargetAndEndsFinishedOnAnotherButton()
    {
        var tutorial = Tutorial();
        tutorial.nonForce = true;
        using var f = new TutorialFixture(Asset1(tutorial, Step(10), Step(11), Step(12)));
        f.Anchor(f.Target, 10, 11);
        f.Manager.StartTutorial(Intro);
        f.T.StepSeconds(0.5);
        Assert.False(f.Manager.focus!.SceneObject.ActiveSelf);

        f.Tap(Centre(f.Target));
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
        f.T.StepSeconds(0.5);
        f.Tap(Centre(f.Other));

        Assert.Equal((1, 1), (f.TargetClicks, f.OtherClicks));
        Assert.False(f.Manager.IsTutorialPlaying);
        Assert.True(f.Record.IsTutorialPlayed(Intro));
        Assert.DoesNotContain(f.Calls, c => c.Contains("tutorial_complete"));
        Assert.Contains("action Complete Tutorial 1", f.Calls);
        f.Tap(Centre(f.Other));
        Assert.Single(f.Calls, "end 1");
    }

    [Theory]
    [InlineData(true, 5, true)]
    [InlineData(false, 5, false)]
    [InlineData(false, 404, false)]
    public void ATriggerStartsItsTutorialOnlyOnceItsDependencyIsFinished(bool dependencyFinished, int dependsOn, bool starts)
    {
        var tutorial = Tutorial();
        tutorial.dependOnTutorial = dependsOn;
        var asset = Asset1(tutorial, Step(10));
        asset.tutorials.Add(Tutorial(5, "Earlier"));
        using var f = new TutorialFixture(asset);
        if (dependencyFinished) f.Record.OnTutorialEnd(5);
        var trigger = f.T.Object("Trigger").AddComponent<UITutorialTrigger>();
        trigger.tutorialId = Intro;
        trigger.TriggerUpdate();
        Assert.False(f.Manager.IsTutorialPlaying);

        f.T.Step();

        Assert.Equal(starts, f.Manager.IsPlaying(Intro));
        Assert.Same(tutorial, f.Asset.FindTutorialDependOn(dependsOn));
    }

    [Fact]
    public void ATriggerOfAnUnknownOrFinishedTutorialStartsNothing()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10)));
        var unknown = f.T.Object("Unknown").AddComponent<UITutorialTrigger>();
        unknown.tutorialId = 404;
        Assert.True(unknown.CheckCondition());
        f.Record.OnTutorialEnd(Intro);
        var played = f.T.Object("Played").AddComponent<UITutorialTrigger>();
        played.tutorialId = Intro;
        unknown.TriggerUpdate();
        played.TriggerUpdate();
        f.T.Step(2);
        Assert.False(f.Manager.IsTutorialPlaying);
    }

    [Fact]
    public void StartingWhileAnotherPlaysAndDroppingThePlayingOneAreRefused()
    {
        var asset = Asset1(Tutorial(), Step(10));
        asset.tutorials.Add(Tutorial(2, "Second"));
        asset.steps.Add(Step(20, 2));
        using var f = new TutorialFixture(asset);
        f.Manager.StartTutorial(Intro);
        f.Manager.StartTutorial(Intro);
        f.Manager.StartTutorial(2);
        f.Manager.DropTutorial(Intro);
        f.Manager.DropTutorial(2);

        Assert.True(f.T.Log.Contains("Tutorial Intro is running. Can not start tutorial Second"));
        Assert.True(f.T.Log.Contains("Can not drop Tutorial while tutorial have been playing!"));
        Assert.True(f.Manager.IsPlayingStep(Intro, 10));
        Assert.Equal(1, f.Manager.stepCount);
        Assert.True(f.Record.IsTutorialPlayed(2));
        Assert.False(f.Record.IsTutorialPlayed(Intro));
    }

    [Fact]
    public void ATutorialWithoutTemplatesPlaysOnAndItsDialogStepWaitsForAClose()
    {
        var tutorial = Tutorial();
        tutorial.defaultDialog = "";
        tutorial.defaultInstruction = "";
        using var f = new TutorialFixture(Asset1(tutorial, DialogStep(10), Step(11)));
        f.Manager.StartTutorial(Intro);
        Assert.True(f.T.Log.Contains("Tutorial Intro isn't set default dialog"));
        Assert.True(f.T.Log.Contains("Tutorial Intro isn't set default instruction"));
        Assert.True(f.Manager.IsPlayingStep(Intro, 10));
        f.Manager.CloseStep();
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
    }

    [Fact]
    public void HandlersRunForTheirStepIdOnEnterAndExitWhileRegistered()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10), Step(11)));
        var seen = new List<string>();
        var holder = f.T.Object("Handlers");
        holder.SetActive(false);
        var handler = holder.AddComponent<TutorialHandler>();
        var entry = new TutorialStepHandler { tutorialStep = new TutorialStepId(99, 11) };
        entry.onEnter.AddListener(s => seen.Add("in " + s.id));
        entry.onExit.AddListener(s => seen.Add("out " + s.id));
        handler.stepHandlers = new[] { entry };
        holder.SetActive(true);
        f.Manager.StartTutorial(Intro);
        f.Manager.CloseStep();
        f.Manager.CloseStep();
        Assert.Equal(new[] { "in 11", "out 11" }, seen);
        handler.Enabled = false;
        Assert.Empty(f.Manager.stepHandlers);
    }

    [Fact]
    public void AnAnchorThatAppearsLateIsFocusedAfterTheStepsLateDelay()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10), Step(11)));
        f.Asset.steps[0].latelyFocus = true;
        f.Asset.steps[0].latelyDelay = 0.5f;
        f.Manager.StartTutorial(Intro);
        Assert.Null(f.Manager.focusedButton);

        var anchor = f.Anchor(f.Other, 10);
        Assert.True(f.Manager.lockTouchMask!.ActiveSelf);
        f.T.StepSeconds(0.4);
        Assert.Null(f.Manager.focusedButton);
        f.T.StepSeconds(0.15);
        Assert.False(f.Manager.lockTouchMask.ActiveSelf);
        Assert.Same(f.Other, f.Manager.focusedButton);
        Assert.True(f.Manager.focus!.SceneObject.ActiveSelf);

        SceneObject.Destroy(anchor);
        Assert.Empty(f.Manager.stepFocuses);
    }

    [Fact]
    public void AnEmptyOrMissingAssetCountsAsEveryTutorialFinished()
    {
        using (var f = new TutorialFixture(new TutorialAsset()))
        {
            Assert.Equal(0, TutorialAsset.TutorialCount);
            Assert.True(TutorialAsset.AreAllFinished(0));
        }
        using var g = new TutorialFixture(Asset1(Tutorial(), Step(10)));
        Assert.False(TutorialAsset.AreAllFinished(0));
        Assert.True(TutorialAsset.AreAllFinished(1));
        Assert.Equal(new[] { 10 }, g.Asset.FindSteps(Intro).Select(s => s.id));
        Assert.Null(g.Asset.FindTutorial(404));
    }
}

public class TutorialAssetFileTests
{
    [Fact]
    public void AnAuthoredAssetReadsItsTutorialsAndStepsWithTheirDefaultsAndVectors()
    {
        using var assets = new tevro.tests.data.TempAssets();
        assets.Write(nameof(TutorialAsset), """
            { "tutorials": [ { "id": 3, "name": "Shop", "nonForce": true, "trackingId": "shop" } ],
              "steps": [ { "id": 30, "name": "Open", "tutorialId": 3, "overridePadding": true, "zoomPadding": { "X": 8, "Y": 4 } },
                         { "id": 31, "name": "Buy", "tutorialId": 3, "autoNextStep": false } ] }
            """);
        using var t = tevro.testkit.TestGame.Create();
        var asset = TutorialAsset.Ins!;
        var shop = asset.FindTutorial(3)!;
        Assert.Equal((true, -1, "shop"), (shop.nonForce, shop.dependOnTutorial, shop.trackingId));
        var open = asset.FindStep(30)!;
        Assert.Equal(new System.Numerics.Vector2(8, 4), open.zoomPadding);
        Assert.Equal((true, true, -1, 0), (open.autoNextStep, open.showHandFocus, open.actionTrigger, open.rewind));
        Assert.False(asset.FindStep(31)!.autoNextStep);
        Assert.Equal(1, TutorialAsset.TutorialCount);
    }
}
