using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public class UiDemoSceneTests
{
    [Fact]
    public void SteadyFramesOfTheDemoAllocateNothing()
    {
        using var t = TestGame.Create();
        UiDemoScene.Register();
        t.Game.Scenes.Load(UiDemoScene.Name);
        t.StepSeconds(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AScriptedDragScrollsTheListButNotFromOnThePopup()
    {
        using var t = TestGame.Create();
        UiDemoScene.Register();
        t.Game.Scenes.Load(UiDemoScene.Name);
        t.StepSeconds(1);
        var scroll = t.Game.FindFirst<ScrollView>()!;
        var content = scroll.Content!;
        Assert.True(content.Size.Y > scroll.Rect.Size.Y, "the list is longer than its view");
        Assert.Equal(1f, t.Game.FindObject("Daily reward")!.GetComponent<CanvasGroup>()!.Alpha, 3);
        var start = content.AnchoredPosition.Y;

        // The popup covers the lower part of the list: a drag there moves nothing.
        t.Drag(new Vector2(270, 150), new Vector2(270, 400));
        t.StepSeconds(1);
        Assert.Equal(start, content.AnchoredPosition.Y, 3);

        t.Drag(new Vector2(150, 400), new Vector2(150, 700));
        Assert.True(content.AnchoredPosition.Y > start + 400, $"scrolled to {content.AnchoredPosition.Y}");
        // it glides on and comes to rest inside its bounds
        t.StepSeconds(3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, start + 400, content.Size.Y - scroll.Rect.Size.Y + 0.5f);
    }

    [Fact]
    public void ButtonsRespondAndThePopupFadesOutWhenClosed()
    {
        using var t = TestGame.Create();
        UiDemoScene.Register();
        t.Game.Scenes.Load(UiDemoScene.Name);
        t.StepSeconds(1);
        var popup = t.Game.FindObject("Daily reward")!;

        t.Game.Input.PressPointer(new Vector2(440, 784)); // Quest 1's button, 176 from the top
        t.Game.Input.ReleasePointer(new Vector2(440, 784));
        t.Step();
        Assert.True(t.Log.Contains("UiDemo - claimed quest 1"));

        var later = popup.Find("Buttons/Later Button")!.Transform as RectLayout;
        var at = later!.WorldRect.center;
        t.Game.Input.PressPointer(at);
        t.Game.Input.ReleasePointer(at);
        t.Step();
        t.StepSeconds(0.5);
        Assert.False(popup.ActiveSelf);
        Assert.False(EventSystem.Current!.Raycast(at)?.IsChildOf(popup) ?? false); // the list is under the pointer again
    }
}
