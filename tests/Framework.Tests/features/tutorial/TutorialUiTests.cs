using System.Numerics;
using tevro.engine;
using static tevro.tests.features.tutorial.TutorialFixture;

namespace tevro.tests.features.tutorial;

public class TutorialUiTests
{
    private static TutorialFixture InstructionTutorial(string text)
    {
        var f = new TutorialFixture(Asset1(Tutorial(), Step(10), Step(11)));
        f.Asset.steps[0].instruction = text;
        return f;
    }

    [Fact]
    public void FortyCharactersAtTheDefaultSpeedAreWrittenInTwoSecondsOfGameTime()
    {
        var text = new string('a', 20) + new string('b', 20);
        using var f = InstructionTutorial(text);
        f.Manager.StartTutorial(Intro);
        var ended = 0;
        f.Instruction.OnWritingEnded.AddListener(() => ended++);
        var label = f.Instruction.instructionText!;
        Assert.True(f.Instruction.Writing);
        Assert.False(f.Instruction.continueText!.ActiveSelf);

        f.T.StepSeconds(1.0);
        Assert.InRange(label.Text.Length, 20, 21);
        f.T.StepSeconds(0.95);
        Assert.True(f.Instruction.Writing);
        Assert.Equal(0, ended);
        f.T.StepSeconds(0.05);

        Assert.False(f.Instruction.Writing);
        Assert.Equal(text, label.Text);
        Assert.Equal(1, ended);
        Assert.True(f.Instruction.continueText.ActiveSelf);
    }

    [Fact]
    public void AClickWhileWritingCompletesTheTextAndTheNextClickClosesTheStep()
    {
        using var f = InstructionTutorial("Tap the screen");
        f.Asset.steps[0].showOverlay = false;
        f.Manager.StartTutorial(Intro);
        Assert.False(f.Instruction.overlay!.ActiveSelf);
        f.T.Step();
        f.Instruction.button!.Press();
        Assert.Equal("Tap the screen", f.Instruction.instructionText!.Text);
        Assert.True(f.Manager.IsPlayingStep(Intro, 10));

        f.Instruction.button.Press();
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
        Assert.False(f.Instruction.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithAFocusedButtonTheWrittenInstructionStopsTakingClicks()
    {
        using var f = InstructionTutorial("Press the button");
        f.Anchor(f.Target, 10);
        f.Manager.StartTutorial(Intro);
        f.Instruction.DisplayImmediately();
        f.Instruction.button!.Press();

        Assert.False(f.Instruction.button.Interactable);
        Assert.True(f.Manager.IsPlayingStep(Intro, 10));
        f.Target.PerformClick();
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
    }

    [Fact]
    public void AnInstructionAskedForAnOverlayItLacksSaysSoAndShowsTheLine()
    {
        using var f = new TutorialFixture(new TutorialAsset());
        var line = f.T.Object("Line").AddComponent<UITutorialInstruction>();
        line.writingSpeed = 0;
        line.Show("Hello", showOverlay: true);
        Assert.True(f.T.Log.Contains("Require show overlay Instruction but Overlay reference is not set!"));
        Assert.True(line.SceneObject.ActiveSelf);
        Assert.False(line.Writing);
    }

    [Fact]
    public void TheHoleZoomsFromTheCanvasSizeToTheTargetInHalfASecondAndLocksTouchesMeanwhile()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10)));
        f.Anchor(f.Target, 10);
        f.Manager.StartTutorial(Intro);
        var focus = f.Manager.focus!;
        var hole = focus.Rect;
        Assert.True(focus.lockTouchMask!.ActiveSelf);
        Assert.Equal(new Vector2(1080, 1920), hole.SizeDelta);
        Assert.Equal(Centre(f.Target), hole.WorldRect.center);

        f.T.StepSeconds(0.25);
        // The ease-in covers a quarter of the way at half time.
        Assert.Equal(1080 - (1080 - 320) * 0.25f, hole.SizeDelta.X, 0.5f);
        f.T.StepSeconds(0.3);

        Assert.Equal(new Vector2(320, 140), hole.SizeDelta);
        Assert.False(focus.lockTouchMask.ActiveSelf);
        Assert.Equal(1, focus.unmaskedNode!.GetComponent<FocusCover>()!.Opacity);
    }

    [Theory]
    [InlineData(false, true, true, 1)]
    [InlineData(false, true, false, 0)]
    [InlineData(false, false, false, 1)]
    [InlineData(true, false, true, 0)]
    public void TheMaskIsVisibleOnlyInForcedTutorialsAndPointFocusesShowEverywhere(bool nonForce, bool showHand, bool showMask, float alpha)
    {
        var tutorial = Tutorial();
        tutorial.nonForce = nonForce;
        using var f = new TutorialFixture(Asset1(tutorial, Step(10)));
        var step = f.Asset.steps[0];
        step.showHandFocus = showHand;
        step.showMaskedFocus = showMask;
        step.skipZoomIn = true;
        step.overrideAnchorPosOffset = true;
        step.zoomAnchorPosOffset = new Vector2(10, 0);
        f.Manager.StartTutorial(Intro);

        f.Manager.FocusToPosition(new Vector2(270, 480), new Vector2(100, 50));

        var focus = f.Manager.focus!;
        Assert.True(focus.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(100, 50), focus.Rect.SizeDelta);
        Assert.Equal(new Vector2(10, 0), focus.Rect.AnchoredPosition);
        var cover = focus.unmaskedNode!.GetComponent<FocusCover>()!;
        Assert.Equal(alpha, cover.Opacity);
        Assert.Equal(!nonForce, cover.PointerTarget);
        Assert.Equal(showHand, f.Manager.hand!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheHandDragsLinearlyWhenItsAnimationSaysSoAndStartsOverAtTheEnd()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), Step(10)));
        var hand = f.Manager.hand!;
        var controller = new AnimatorController().AddBool("Touch").AddBool("Drag").AddTrigger("DragEnd");
        controller.AddState("Idle");
        controller.AddState("Drag", new AnimationClip("Press", 0.2f).Event(0.2f, nameof(UITutorialHand.OnDragStart)));
        controller.AddTransition("Idle", "Drag").WhenBool("Drag", true);
        controller.AddTransition("Drag", "Idle").OnTrigger("DragEnd");
        hand.animator = hand.AddComponent<Animator>();
        hand.animator.Controller = controller;
        f.Manager.StartTutorial(Intro);

        f.Manager.PlayHandDrag(new Vector2(270, 480), new Vector2(370, 480), 1);
        Assert.Equal(Vector2.Zero, hand.Rect.AnchoredPosition);
        f.T.StepSeconds(0.25);
        Assert.True(hand.onStartDrag);
        f.T.StepSeconds(0.5);
        Assert.InRange(hand.Rect.AnchoredPosition.X, 80, 120);
        f.T.StepSeconds(0.6);

        Assert.False(hand.onStartDrag);
        Assert.Equal(Vector2.Zero, hand.Rect.AnchoredPosition);
        hand.Hide();
        Assert.False(hand.animator.GetBool("Drag"));
    }

    [Fact]
    public void ADialogWithACloseAnimationHidesWhenTheAnimationIsDone()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), DialogStep(10), Step(11)));
        f.Manager.StartTutorial(Intro);
        var dialog = f.Manager.dialog!;
        Assert.Equal(("Hello", "A dialog step"), (dialog.header!.Text, dialog.content!.Text));
        var controller = new AnimatorController().AddTrigger("Close");
        controller.AddState("Shown");
        controller.AddState("Close", new AnimationClip("Close", 0.3f).OnEnd(nameof(UITutorialDialog.CloseAnimationDone)));
        controller.AddTransition("Shown", "Close").OnTrigger("Close");
        dialog.animator = dialog.AddComponent<Animator>();
        dialog.animator.Controller = controller;

        dialog.Hide();
        dialog.Hide();
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.True(f.Manager.IsPlayingStep(Intro, 10));
        f.T.StepSeconds(0.4);

        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
        Assert.Single(f.Calls, "exit 10");
    }

    [Fact]
    public void AStepsOwnDialogIsMadeForItAndDestroyedWhenItHides()
    {
        using var f = new TutorialFixture(Asset1(Tutorial(), DialogStep(10), Step(11)));
        f.Asset.steps[0].customDialog = DialogTemplate;
        f.Manager.StartTutorial(Intro);
        var own = f.Manager.container!.GetComponentsInChildren<UITutorialDialog>().Single();
        Assert.NotSame(f.Manager.dialog, own);

        own.Hide();
        f.T.Step();

        Assert.False(own.IsAlive);
        Assert.True(f.Manager.IsPlayingStep(Intro, 11));
    }
}
