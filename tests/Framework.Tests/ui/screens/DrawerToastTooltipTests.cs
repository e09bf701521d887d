using System.Numerics;
using tevro.engine;

namespace tevro.tests.ui.screens;

public sealed class DrawerToastTooltipTests : IDisposable
{
    private readonly ScreenFixture _f = new();

    private ProbeDrawer MakeDrawer()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var node = RectLayout.Create("Quest drawer", canvas);
        node.SceneObject.SetActive(false);
        node.SceneObject.AddComponent<SlideDrawer>().DrawerName = "QuestProgress";
        return node.SceneObject.AddComponent<ProbeDrawer>();
    }

    // Steps in seconds of real time at time scale 0: open, close, update (re-arm the timer), then whether it is open at the end.
    [Theory]
    [InlineData("defaults close after two seconds", "open wait:1.9", true)]
    [InlineData("defaults close after two seconds", "open wait:2.1", false)]
    [InlineData("a closed drawer's timer does not close it when reopened", "open wait:1 close wait:0.5 open wait:1", true)]
    [InlineData("a reopened drawer closes two seconds after its own opening", "open wait:1 close wait:0.5 open wait:2.1", false)]
    [InlineData("setting the timer again replaces it", "open wait:1 update wait:1.5", true)]
    [InlineData("setting the timer again replaces it", "open wait:1 update wait:2.1", false)]
    [InlineData("a drawer that declines stays open", "keep open wait:3", true)]
    public void TheAutomaticCloseRunsOnRealTime(string _, string steps, bool open)
    {
        var drawer = MakeDrawer();
        Time.TimeScale = 0;
        foreach (var step in steps.Split(' '))
        {
            if (step == "keep") drawer.keepOpen = true;
            else if (step == "open") Assert.Same(drawer, BaseDrawer.Open<ProbeDrawer>("QuestProgress"));
            else if (step == "close") drawer.Close();
            else if (step == "update") drawer.UpdateAutoClose();
            else _f.T.StepSeconds(double.Parse(step[5..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(open, drawer.Drawer.IsOpen);
    }

    [Fact]
    public void AMissingDrawerIsLoggedNotThrownAndADestroyedOneLeavesNoTimer()
    {
        Assert.Null(BaseDrawer.Open<ProbeDrawer>("Nowhere"));
        BaseDrawer.OpenWithParams("Nowhere", new object[] { 1 });
        Assert.Equal(new[] { "Drawer Nowhere does not exist!", "Drawer Nowhere does not exist!" }, _f.T.Log.Errors);

        var drawer = MakeDrawer();
        BaseDrawer.Open("QuestProgress");
        Assert.True(drawer.AutoClosePending);
        SceneObject.DestroyImmediate(drawer.SceneObject);
        Assert.False(drawer.AutoClosePending);
        _f.T.StepSeconds(3);
        Assert.Equal(2, _f.T.Log.Errors.Count());
    }

    [Fact]
    public void ElevenLinesWhileTheFirstIsAliveKeepTenAndTheToastHidesWithTheLast()
    {
        for (var i = 0; i < 11; i++) BaseToast.Show(ScreenFixture.Toast);
        var toast = BaseToast.Ins!;
        var lines = toast.Popup.Content.SceneObject.Children.Count(c => c.ActiveSelf);

        Assert.Equal((10, 10), (toast.Count, lines));
        _f.T.StepSeconds(2.5);
        Assert.Equal(0, toast.Count);
        Assert.Null(BaseToast.Ins);
        Assert.False(toast.IsAlive);
    }

    [Fact]
    public void ALineWithoutAnimationHidesTheToastThreeSecondsAfterItShowed()
    {
        BaseToast.Show(ScreenFixture.PlainToast);
        var toast = BaseToast.Ins!;
        _f.T.StepSeconds(2.9);
        Assert.True(toast.Popup.IsVisible);
        _f.T.StepSeconds(0.2);
        Assert.Null(BaseToast.Ins);
    }

    [Fact]
    public void ATooltipForAnotherTargetHidesTheOpenOneAndTheSameTargetAddsASecond()
    {
        var a = RectLayout.Create("A", _f.T.Object("Canvas")).SceneObject;
        var b = RectLayout.Create("B", _f.T.Object("Canvas")).SceneObject;
        BaseTooltip.Show(ScreenFixture.Tooltip, a);
        var forA = BaseTooltip.Ins!;
        BaseTooltip.Show(ScreenFixture.Tooltip, b);
        var forB = BaseTooltip.Ins!;
        Assert.False(forA.IsAlive);
        BaseTooltip.Show(ScreenFixture.Tooltip, b);

        Assert.True(forB.Popup.IsVisible);
        Assert.NotSame(forB, BaseTooltip.Ins);
        Assert.Equal(2, _f.Kit.Popups.Visible.Count());
    }

    // Screen 540x960; the pivot follows the third of the screen, kept within 0..1 off screen; the offset turns away from the near edge.
    [Theory]
    [InlineData(500, 900, 20, 10, 500 / 540f, 1, -20, -10)]
    [InlineData(270, 480, 20, 10, 0.5f, 0, 20, 10)]
    [InlineData(60, 100, -20, 10, 60 / 540f, 0, 20, 10)]
    [InlineData(60, 100, 20, 10, 60 / 540f, 0, 20, 10)]
    [InlineData(700, 100, 20, 10, 1, 0, -20, 10)]
    [InlineData(-50, 700, -20, 10, 0, 1, 20, -10)]
    public void TooltipPivotAndOffset(float x, float y, float ox, float oy, float px, float py, float dx, float dy)
    {
        var (pivot, shift) = BaseTooltip.Placement(new Vector2(x, y), new Vector2(540, 960), new Vector2(ox, oy));
        Assert.Equal(px, pivot.X, 4);
        Assert.Equal(py, pivot.Y);
        Assert.Equal(new Vector2(dx, dy), shift);
    }

    [Fact]
    public void ATooltipPlacesItsBubbleBesideTheTarget()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var target = RectLayout.Create("Target", canvas);
        target.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(500, 900), new Vector2(10, 10));
        _f.T.Step();

        BaseTooltip.Show(ScreenFixture.Tooltip, target.SceneObject);
        _f.T.Step();
        var bubble = BaseTooltip.Ins!.Popup.Content;

        Assert.Equal(new Vector2(500 / 540f, 1), bubble.Pivot);
        var world = bubble.WorldRect;
        // Pivot point at the target moved by (-20, -10) in canvas units, which are half a pixel here.
        Assert.Equal(500 - 10, world.xMin + world.width * bubble.Pivot.X, 1);
        Assert.Equal(900 - 5, world.yMax, 1);
    }

    public void Dispose() => _f.Dispose();
}
