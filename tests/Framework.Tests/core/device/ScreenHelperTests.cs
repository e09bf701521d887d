/*
 * Checks the render scale for several screen widths, the frame time overlay, and the link and
 * clipboard helpers. The scale and overlay tests resize the screen of a test game, step it, and
 * read the pipeline or the draw list. The link test swaps the static URL opener for one that only
 * records.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.device;

public class ScreenHelperTests
{
    /// <summary>
    /// The values fit 0.7 + 0.3 * t, where t is 750 / width held between 0.6 and 1. For 1080, t is
    /// 0.6944 and the scale 0.90833; for 1440, t would be 0.52 and is raised.
    /// </summary>
    [Theory]
    [InlineData(1080, 0.90833f)]
    [InlineData(1440, 0.88f)]  // t is raised to 0.6
    [InlineData(2160, 0.88f)]
    [InlineData(750, 1f)]
    [InlineData(720, 1f)]      // t is capped at 1
    public void TheRenderScaleFollowsTheScreenWidth(int width, float scale)
    {
        using var t = TestGame.Create();
        t.Game.Screen.Resize(width, 1920);
        var scaler = t.Object("scaler").AddComponent<RenderScaler>();
        Assert.Equal(scale, scaler.CalculateRenderScale(), 4);
        t.Step();
        Assert.Equal(scale, RenderPipeline.RenderScale, 4);
    }

    [Fact]
    public void TheFrameTimeOverlayShowsSmoothedTimeAndScreenFactsInTheTopRightCorner()
    {
        using var t = TestGame.Create();
        t.Game.Screen.Resize(1080, 1920);
        var fps = new SceneObject("FPS Display").AddComponent<FPSDisplay>();
        t.Step(1, 0.1);
        // One frame of 0.1 s moves the smoothed time a tenth of the way up from 0, to 0.01 s,
        // which reads as 10 ms and 100 fps.
        Assert.Equal(0.01f, fps.deltaTime, 6);
        Assert.Equal("10.0 ms 100 fps", fps.FrameTimeText);
        Assert.Equal("Size (1080, 1920)|DPI:160", FPSDisplay.ScreenText);
        Assert.Equal(27, FPSDisplay.LineHeight);

        var list = t.Game.DrawList;
        // Picks out the overlay's commands by their sort values, the highest layer and order.
        var commands = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(c => (c.Layer, c.Order) == (DrawList.MaxSort, DrawList.MaxSort)).ToList();
        var box = Assert.Single(commands, c => c.Kind == DrawKind.Rectangle);
        // The box touches the right edge (730 + 350 = 1080) and is two lines of 27 high, measured
        // down from the top.
        Assert.Equal(new Rect(730, 1920 - 54, 350, 54), box.Rect);
        var texts = commands.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(new[] { "10.0 ms 100 fps", "Size (1080, 1920)|DPI:160" }, texts.Select(c => c.TextSpan.ToString()));
        Assert.All(texts, c => Assert.Equal((27f, new Color(1, 1, 0, 1)), (c.FontSize, c.Color)));
        // upper-right aligned: each line ends at the right edge, the second one a line lower
        Assert.All(texts, c => Assert.Equal(1080, c.A.X + c.Font!.Measure(c.TextSpan, 27), 2));
        Assert.Equal(27, texts[0].A.Y - texts[1].A.Y, 3);
        Assert.InRange(texts[0].A.Y, 1920 - 27, 1920);

        // After 200 equal frames the start value has faded out and the smoothed time has settled
        // at 1/60 s, or 16.7 ms.
        t.Step(200, 1.0 / 60);
        Assert.Equal("16.7 ms 60 fps", fps.FrameTimeText);
    }

    [Fact]
    public void LinksOpenOnlyOverHttpAndTheClipboardKeepsText()
    {
        using var t = TestGame.Create();
        var opened = new List<Uri>();
        // The opener is static, so it is put back in the finally block; otherwise later tests
        // would keep using the recorder.
        var previous = Application.UrlOpener;
        Application.UrlOpener = u => { opened.Add(u); return true; };
        try
        {
            new LinkUrl("https://example.test/page").Open();
            new LinkUrl("file:///etc/passwd").Open();
            Assert.Equal(new[] { new Uri("https://example.test/page") }, opened);
        }
        finally { Application.UrlOpener = previous; }

        Clipboard.Copy("invite-42");
        Assert.Equal("invite-42", Clipboard.Paste());
    }
}
