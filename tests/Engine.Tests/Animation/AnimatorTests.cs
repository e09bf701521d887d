using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Animation;

public class AnimatorTests
{
    /// <summary>The receiver of a chest's clip events, which writes down what was called and when.</summary>
    private sealed class ChestEvents : Component
    {
        public readonly List<string> Calls = new();
        private void ShowButtons() => Calls.Add($"ShowButtons@{SceneObject.GetComponent<Animator>()!.CurrentStateName}");
        public void DoneShowAnimation() => Calls.Add("DoneShowAnimation");
        public void DoneAnimtion() => Calls.Add("DoneAnimtion");
        public void Broken() => throw new InvalidOperationException("boom");
    }

    /// <summary>Idle → Show (0.5 s, then Opened after its end) → Open on "Open" → Close on "Close" → Idle.</summary>
    private static AnimatorController Chest(bool openWaitsForShow)
    {
        var c = new AnimatorController().AddTrigger("Show").AddTrigger("Open").AddTrigger("Close").AddInt("Index").AddBool("Touch");
        c.AddState("Idle", new AnimationClip("Idle", 1, loop: true).Scale("", Vector2.One, Vector2.One, 0, 1));
        c.AddState("Show", new AnimationClip("Show", 0.5f)
            .Scale("", Vector2.Zero, Vector2.One, 0, 0.5f, Ease.OutBack)
            .Fade("Lid", 0, 1, 0.25f, 0.25f)
            .Event(0.5f, "ShowButtons")
            .OnEnd("DoneShowAnimation"));
        c.AddState("Shown");
        c.AddState("Open", new AnimationClip("Open", 0.4f).Move("Lid", Vector2.Zero, new Vector2(0, 40), 0, 0.4f).OnEnd("DoneAnimtion"));
        c.AddState("Close", new AnimationClip("Close", 0.2f).Scale("", Vector2.One, Vector2.Zero, 0, 0.2f).OnEnd("DoneAnimtion"));
        c.AddTransition("Idle", "Show").OnTrigger("Show");
        c.AddTransition("Show", "Shown").AfterEnd();
        var open = c.AddTransition("Show", "Open").OnTrigger("Open");
        if (openWaitsForShow) open.AfterEnd();
        c.AddTransition("Shown", "Open").OnTrigger("Open");
        c.AddTransition("Open", "Close").OnTrigger("Close");
        c.AddTransition("Close", "Idle").AfterEnd();
        return c;
    }

    private static (Animator anim, ChestEvents events, SceneObject lid) Make(TestGame t, AnimatorController controller)
    {
        var o = t.Object("Chest");
        var lid = t.Object("Lid", o);
        lid.AddComponent<ShapeDrawer>();
        var events = o.AddComponent<ChestEvents>();
        var anim = o.AddComponent<Animator>();
        anim.Controller = controller;
        return (anim, events, lid);
    }

    [Fact]
    public void TriggersMoveThroughTheStatesAndClipEndEventsCallTheObjectsMethods()
    {
        using var t = TestGame.Create();
        var (anim, events, lid) = Make(t, Chest(openWaitsForShow: true));
        t.Step();
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetTrigger("Show");
        t.Step();
        Assert.Equal("Show", anim.CurrentStateName);
        Assert.Equal(0, lid.GetComponent<ShapeDrawer>()!.Color.a);       // the clip's opening pose at once
        t.StepSeconds(0.25);
        Assert.InRange(anim.Transform.LocalScale.X, 1.05f, 1.12f);          // half way, the out-back ease overshoots
        t.StepSeconds(0.3);
        Assert.Equal(new[] { "ShowButtons@Show", "DoneShowAnimation" }, events.Calls);
        Assert.Equal("Shown", anim.CurrentStateName);
        Assert.Equal(Vector2.One, anim.Transform.LocalScale);
        Assert.Equal(1, lid.GetComponent<ShapeDrawer>()!.Color.a);

        anim.SetTrigger(Animator.ParameterId("Open"));
        t.StepSeconds(0.5);
        Assert.Equal(new Vector2(0, 40), lid.Transform.LocalPosition);
        anim.SetTrigger("Close");
        t.StepSeconds(0.3);
        Assert.Equal(new[] { "ShowButtons@Show", "DoneShowAnimation", "DoneAnimtion", "DoneAnimtion" }, events.Calls);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Open"));
        Assert.False(anim.IsTriggerSet("Close"));
    }

    [Theory]
    [InlineData(true, "Show", "DoneShowAnimation")]       // waits for the clip's end, whose event fires
    [InlineData(false, "Open", null)]                     // cuts the clip short: its end event never fires
    public void ATriggerSetWhileAClipPlays(bool waits, string stateAfterTrigger, string? endEvent)
    {
        using var t = TestGame.Create();
        var (anim, events, _) = Make(t, Chest(waits));
        anim.SetTrigger("Show");
        t.StepSeconds(0.2);
        anim.SetTrigger("Open");
        t.Step();
        Assert.Equal(stateAfterTrigger, anim.CurrentStateName);
        t.StepSeconds(0.35);
        Assert.Equal("Open", anim.CurrentStateName);
        Assert.Equal(endEvent is null ? Array.Empty<string>() : new[] { "ShowButtons@Show", endEvent }, events.Calls);
    }

    [Fact]
    public void BoolAndIntParametersDriveTransitionsWithoutReenteringEachFrame()
    {
        using var t = TestGame.Create();
        var c = new AnimatorController().AddBool("Touch").AddInt("Index").AddTrigger("Hit");
        c.AddState("Off");
        c.AddState("Touch", new AnimationClip("Touch", 0.3f, loop: true).Event(0, "Tap"));
        c.AddState("Gift2");
        c.AddState("Hit", new AnimationClip("Hit", 0.1f));
        c.AddTransition("Off", "Touch").WhenBool("Touch", true);
        c.AddTransition("Touch", "Off").WhenBool("Touch", false);
        c.AddTransition("Off", "Gift2").WhenInt("Index", IntCompare.Equal, 2);
        c.AddTransitionFromAny("Hit").OnTrigger("Hit");
        c.AddTransition("Hit", "Off").AfterEnd();
        var o = t.Object("Hand");
        var taps = o.AddComponent<TapCounter>();
        var anim = o.AddComponent<Animator>();
        anim.Controller = c;

        anim.SetBool("Touch", true);
        t.StepSeconds(1);                            // looping: its time-0 event fires every cycle
        Assert.Equal(("Touch", 4), (anim.CurrentStateName, taps.Count));
        anim.SetBool("Touch", false);
        t.Step();
        Assert.Equal("Off", anim.CurrentStateName);

        anim.SetInteger("Index", 2);
        t.Step();
        Assert.Equal(("Gift2", 2), (anim.CurrentStateName, anim.GetInteger("Index")));

        anim.SetTrigger("Hit");
        t.Step();
        Assert.Equal("Hit", anim.CurrentStateName);
        anim.SetTrigger("Hit");                      // a trigger may re-enter the state it leads to
        t.StepSeconds(0.05);
        Assert.True(anim.StateTime < 0.06f);
        t.StepSeconds(0.1);
        Assert.Equal("Gift2", anim.CurrentStateName);   // back to Off after the end, and Index is still 2

        anim.SetBool("Nope", true);
        anim.SetInteger("Touch", 3);
        Assert.Contains(t.Log.Warnings, w => w.Contains("no parameter 'Nope'"));
        Assert.Contains(t.Log.Warnings, w => w.Contains("'Touch' on 'Hand' is a Bool, not a Int"));
    }

    private sealed class TapCounter : Component
    {
        public int Count;
        public void Tap() => Count++;
    }

    [Fact]
    public void AThrowingOrMissingEventIsLoggedAndTheAnimatorGoesOn()
    {
        using var t = TestGame.Create();
        var c = new AnimatorController();
        c.AddState("Pulse", new AnimationClip("Pulse", 0.2f)
            .Event(0.1f, "Broken").Event(0.1f, "Missing").OnEnd("DoneShowAnimation")
            .Scale("", Vector2.One, new Vector2(2, 2), 0, 0.2f));
        c.AddState("Done");
        c.AddTransition("Pulse", "Done").AfterEnd();
        var (anim, events, _) = Make(t, c);
        t.StepSeconds(0.3);
        Assert.Contains(t.Log.Errors, e => e.Contains("event 'Broken' on 'Chest' failed") && e.Contains("boom"));
        Assert.Contains(t.Log.Warnings, w => w.Contains("has a method 'Missing'"));
        Assert.Equal(new[] { "DoneShowAnimation" }, events.Calls);
        Assert.Equal(("Done", new Vector2(2, 2)), (anim.CurrentStateName, anim.Transform.LocalScale));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScaledOrUnscaledTimeAndPictureFillAndColourTracks(bool unscaled)
    {
        using var t = TestGame.Create();
        var closed = new Picture("closed", 2, 2);
        var open = new Picture("open", 2, 2);
        var c = new AnimatorController();
        c.AddState("Open", new AnimationClip("Open", 1)
            .SwapPicture("Icon", 0, closed).SwapPicture("Icon", 0.5f, open)
            .Fill("Icon", 0, 1, 0, 1)
            .Tint("Icon", Color.Black, Color.White, 0.5f, 0.5f));
        var o = t.Object("Chest");
        var icon = RectLayout.Create("Icon", o).SceneObject.AddComponent<Image>();
        var anim = o.AddComponent<Animator>();
        anim.Unscaled = unscaled;
        anim.Controller = c;
        t.Game.Time.TimeScale = 0.5;
        t.StepSeconds(0.4);
        Assert.Same(closed, icon.Picture);
        Assert.Equal(Color.Black, icon.Color);
        Assert.Equal(unscaled ? 0.4f : 0.2f, icon.FillAmount, 0.02f);
        t.StepSeconds(0.5);
        Assert.Same(unscaled ? open : closed, icon.Picture);
        Assert.Equal(unscaled ? 0.9f : 0.45f, icon.FillAmount, 0.02f);

        // A fresh start from the default state when the object is shown again.
        o.SetActive(false);
        o.SetActive(true);
        t.Step();
        Assert.Same(closed, icon.Picture);
    }

    [Fact]
    public void ControllerMistakesAreClearErrors()
    {
        var c = new AnimatorController().AddTrigger("Show");
        c.AddState("Idle");
        Assert.Contains("no parameter 'Open'", Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Idle").OnTrigger("Open")).Message);
        Assert.Contains("is a Trigger, not a Bool", Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Idle").WhenBool("Show", true)).Message);
        Assert.Contains("no state 'Gone'", Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Gone")).Message);
        Assert.Throws<ArgumentException>(() => c.AddState("Idle"));
        Assert.Throws<ArgumentException>(() => c.AddTrigger("Show"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Bad", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Bad").Fade("", 0, 1, 0, float.PositiveInfinity));
    }
}
