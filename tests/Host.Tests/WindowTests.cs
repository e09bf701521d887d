using System.Numerics;
using StbTrueTypeSharp;
using tevro.engine;
using tevro.host;
using tevro.testkit;

namespace tevro.tests;

/// <summary>
/// A real window on the display (a virtual one under scripts/test). Raylib has one window a process,
/// so every window test is in this class; without a display they fail at once with the reason.
/// </summary>
public class WindowTests
{
    // Closing and reopening Raylib's window in one process now and then crashes it under Xvfb,
    // so the tests share one window for the life of the test process.
    private static readonly Lazy<RaylibHost> SharedHost = new(() => new RaylibHost());

    private static Picture Run(TestGame t, int frames = 3)
    {
        t.Game.TargetFrameRate = -1;
        var host = SharedHost.Value;
        Assert.True(host.Open(t.Game, out var error), error);
        for (var i = 0; i < frames; i++)
        {
            host.BeginFrame(t.Game);
            t.Game.Frame();
            host.EndFrame(t.Game);
        }
        var file = Path.Combine(t.DataFolder, "shot.png");
        Assert.True(host.SaveScreenshot(file));
        return PngCodec.Decode("shot", File.ReadAllBytes(file));
    }

    private static ShapeDrawer Box(TestGame t, Vector2 centre, Vector2 size, Color color, int order = 0)
    {
        var o = t.Object("box");
        o.Transform.Position = centre;
        var s = o.AddComponent<ShapeDrawer>();
        s.Size = size;
        s.Color = color;
        s.SortingOrder = order;
        return s;
    }

    /// <summary>The colour at a point of the game's screen (y up) in a screenshot (rows from the top).</summary>
    private static string At(Picture shot, float x, float y) => shot.GetPixel((int)x, shot.Height - 1 - (int)y).ToHex();

    [Fact]
    public void ShapesAndPicturesLandWhereTheDrawListPutThem()
    {
        using var t = TestGame.Create();
        Box(t, new Vector2(140, 220), new Vector2(80, 40), Color.Red);                  // x 100..180, y 200..240
        Box(t, new Vector2(180, 220), new Vector2(40, 40), Color.Green, order: 1);      // over the red one's right end
        var picture = Picture.Generate("window-test-halves", 40, 40, (_, y) => y < 20 ? Color.Blue : Color.FromBytes(255, 255, 0));
        var sprite = t.Object("sprite").AddComponent<SpriteDrawer>();
        sprite.Picture = picture;
        sprite.Transform.Position = new Vector2(400, 600);

        var shot = Run(t);

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Equal("#FF0000FF", At(shot, 120, 220));
        Assert.Equal("#00FF00FF", At(shot, 170, 220));      // the higher order draws on top
        Assert.Equal("#000000FF", At(shot, 120, 960 - 220)); // where an unflipped rectangle would be
        Assert.Equal("#000000FF", At(shot, 120, 250));
        Assert.Equal("#0000FFFF", At(shot, 400, 610));      // the picture's top row is at the top
        Assert.Equal("#FFFF00FF", At(shot, 400, 590));
    }

    /// <summary>Leftmost and rightmost columns with ink between two rows of the screenshot.</summary>
    private static (int left, int right) Ink(Picture shot, int top, int bottom)
    {
        int left = int.MaxValue, right = -1;
        for (var y = Math.Max(0, top); y <= Math.Min(shot.Height - 1, bottom); y++)
            for (var x = 0; x < shot.Width; x++)
                if (shot.GetPixel(x, y).r > 0.25f) { left = Math.Min(left, x); right = Math.Max(right, x); }
        return (left, right);
    }

    private static unsafe (float left, float right) ExpectedInk(string text, float size, float x)
    {
        var face = Fonts.Default;
        var info = StbTrueType.CreateFont(face.Data, 0);
        var scale = face.Scale(size);
        float left = float.NaN, right = 0;
        var run = face.Glyphs(text, size);
        while (run.MoveNext())
        {
            int x0, y0, x1, y1;
            if (StbTrueType.stbtt_GetCodepointBox(info, run.Current.Codepoint, &x0, &y0, &x1, &y1) == 0) continue;
            if (float.IsNaN(left)) left = x + run.Current.X + x0 * scale;
            right = x + run.Current.X + x1 * scale;
        }
        return (left, right);
    }

    [Theory]
    [InlineData(14f)]
    [InlineData(40f)]
    public void TextCoversTheWidthTheEngineMeasured(float size)
    {
        const string text = "Wavy AVA, Việt и Ελλάδα";
        using var t = TestGame.Create();
        var label = t.Object("label").AddComponent<TextDrawer>();
        label.Text = text;
        label.FontSize = size;
        label.Transform.Position = new Vector2(20, 500);

        var shot = Run(t);

        var face = Fonts.Default;
        var (left, right) = Ink(shot, shot.Height - (int)(500 + face.Ascent(size)) - 2, shot.Height - (int)(500 + face.Descent(size)) + 2);
        var expected = ExpectedInk(text, size, 20);
        Assert.InRange(left, expected.left - 1.5f, expected.left + 1.5f);
        Assert.InRange(right, expected.right - 1.5f, expected.right + 1.5f);
        Assert.True(face.Measure(text, size) + 20 >= expected.right);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]       // drawn the other way round, its triangles turn the other way: none may be culled
    public void AStripIsFilledWithItsVertexColoursWhereTheDrawListPutIt(bool reversed)
    {
        using var t = TestGame.Create();
        var line = t.Object("band").AddComponent<LineRenderer>();
        line.Width = 40;
        Vector2 left = new(100, 300), right = new(400, 300);
        line.SetPositions(reversed ? new[] { right, left } : new[] { left, right });
        line.ColorOverLength = reversed ? Gradient.Line(Color.Blue, Color.Red) : Gradient.Line(Color.Red, Color.Blue);

        var shot = Run(t);

        var nearLeft = shot.GetPixel(105, shot.Height - 1 - 300);
        var nearRight = shot.GetPixel(395, shot.Height - 1 - 300);
        Assert.True(nearLeft.r > 0.9f && nearLeft.b < 0.1f, nearLeft.ToHex());
        Assert.True(nearRight.b > 0.9f && nearRight.r < 0.1f, nearRight.ToHex());
        Assert.Equal("#000000FF", At(shot, 250, 325));      // outside the band's 40 units
        Assert.NotEqual("#000000FF", At(shot, 250, 315));
    }
}
