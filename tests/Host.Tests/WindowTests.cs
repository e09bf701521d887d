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

    /// <summary>Art of 20 by 20 painted on first read, as art files are; <paramref name="painted"/> runs at every paint.</summary>
    private static Picture Art(string name, Func<int, int, Color> paint, Action painted) =>
        new(name, 20, 20, () =>
        {
            painted();
            return Picture.Generate(name, 20, 20, paint).Pixels;
        });

    /// <summary>The pictures drawn side by side at y 300, the first at x 100 and each next 100 further right.</summary>
    private static List<SpriteDrawer> Sprites(TestGame t, params Picture[] pictures) =>
        pictures.Select((picture, i) =>
        {
            var sprite = t.Object("sprite").AddComponent<SpriteDrawer>();
            sprite.Picture = picture;
            sprite.Transform.Position = new Vector2(100 + 100 * i, 300);
            return sprite;
        }).ToList();

    [Fact]
    public void ArtOnTheGpuLetsGoOfItsPixelsAndIsPaintedOnceWhileAChangedPictureIsUploadedAgain()
    {
        using var t = TestGame.Create();
        var paints = 0;
        var art = Art("window-test-art", (_, _) => Color.Blue, () => paints++);
        var made = Picture.Generate("window-test-made", 20, 20, (_, _) => Color.Red);
        Sprites(t, art, made);

        var shot = Run(t, frames: 5);
        Assert.Equal(("#0000FFFF", "#FF0000FF"), (At(shot, 100, 300), At(shot, 200, 300)));
        Assert.Equal((1, false, true), (paints, art.IsPainted, made.IsPainted));

        for (var y = 0; y < 20; y++)
            for (var x = 0; x < 20; x++) made.SetPixel(x, y, Color.Green);
        shot = Run(t);
        Assert.Equal(("#0000FFFF", "#00FF00FF"), (At(shot, 100, 300), At(shot, 200, 300)));
        Assert.Equal(1, paints);
    }

    [Fact]
    public void APictureLeftUndrawnLetsGoOfItsTextureAndComesBackTheSameWhenDrawnAgain()
    {
        using var t = TestGame.Create();
        var paints = 0;
        var art = Art("window-test-idle-art", (_, y) => y < 10 ? Color.Blue : Color.FromBytes(255, 255, 0), () => paints++);
        var made = Picture.Generate("window-test-idle-made", 20, 20, (x, _) => x < 10 ? Color.Red : Color.Green);
        var sprites = Sprites(t, art, made);
        string[] Seen(Picture shot) => [At(shot, 100, 305), At(shot, 100, 295), At(shot, 195, 300), At(shot, 205, 300)];
        var textures = SharedHost.Value.Textures;

        var first = Seen(Run(t));
        Assert.True(textures.Holds(art) && textures.Holds(made));
        // A stretch of frames that draw neither, a little longer than the idle time.
        foreach (var s in sprites) s.SceneObject.SetActive(false);
        t.Game.Time.MaxDeltaTime = 10;
        SharedHost.Value.FrameSeconds = 10;
        try
        {
            Run(t, frames: 3);
            Assert.True(textures.Holds(art));       // not idle for long enough yet
            Run(t, frames: (int)((PictureTextures.IdleSeconds + PictureTextures.SweepSeconds) / 10));
        }
        finally { SharedHost.Value.FrameSeconds = 1.0 / 60; }
        Assert.False(textures.Holds(art) || textures.Holds(made));

        foreach (var s in sprites) s.SceneObject.SetActive(true);
        Assert.Equal(first, Seen(Run(t)));
        Assert.True(textures.Holds(art) && textures.Holds(made));
        Assert.Equal((2, false), (paints, art.IsPainted));      // painted again once, and let go again once up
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
    [InlineData(14f, "Wavy AVA, Việt и Ελλάδα")]
    [InlineData(40f, "Wavy AVA, Việt и Ελλάδα")]
    [InlineData(22.5f, "Wavy AVA, Việt и Ελλάδα")]  // drawn from the next whole size down-scaled
    [InlineData(70f, "AVA Việt")]                  // from a base size of the ladder
    [InlineData(150f, "Wý")]                       // scaled up from the largest base
    public void TextCoversTheWidthTheEngineMeasured(float size, string text)
    {
        using var t = TestGame.Create();
        var label = t.Object("label").AddComponent<TextDrawer>();
        label.Text = text;
        label.FontSize = size;
        label.Transform.Position = new Vector2(20, 500);

        var shot = Run(t);

        var face = Fonts.Default;
        var (left, right) = Ink(shot, shot.Height - (int)(500 + face.Ascent(size)) - 2, shot.Height - (int)(500 + face.Descent(size)) + 2);
        var expected = ExpectedInk(text, size, 20);
        // Text scaled up from the largest base size has softer edges, a pixel wider or narrower at most.
        var slack = size > GlyphCache.MaxBase ? 2.5f : 1.5f;
        Assert.InRange(left, expected.left - slack, expected.left + slack);
        Assert.InRange(right, expected.right - slack, expected.right + slack);
        Assert.True(face.Measure(text, size) + 20 >= expected.right);
    }

    /// <summary>The middle of the pixels of one colour (red or green channel over half, the others under it).</summary>
    private static Vector2 InkCentre(Picture shot, Func<engine.Color, bool> of, out int count)
    {
        var sum = Vector2.Zero;
        count = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
                if (of(shot.GetPixel(x, y))) { sum += new Vector2(x, shot.Height - 1 - y); count++; }
        return count == 0 ? new Vector2(float.NaN) : sum / count;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-30f)]
    public void ALabelInATurnedRectangleIsDrawnAlongItsTurnedBaselineAndItsFramesAllocateNothing(float turn)
    {
        using var t = TestGame.Create();
        var canvas = t.Object("canvas").AddComponent<Canvas>();
        var rect = RectLayout.Create("number", canvas.SceneObject);
        rect.SizeDelta = new Vector2(400, 80);
        rect.LocalRotation = turn;
        var label = rect.SceneObject.AddComponent<Label>();
        // Red first, then green: where each half lands shows which way the text runs.
        label.Text = "<color=#FF0000>MMMMM</color><color=#00FF00>MMMMM</color>";
        label.FontSize = 40;
        label.Alignment = Alignment.MiddleCenter;

        var shot = Run(t);

        var red = InkCentre(shot, c => c.r > 0.5f && c.g < 0.5f, out var reds);
        var green = InkCentre(shot, c => c.g > 0.5f && c.r < 0.5f, out var greens);
        Assert.True(reds > 100 && greens > 100, $"{reds} red and {greens} green pixels");
        // The halves sit either side of the rectangle's centre, half the text's width apart, along the turned baseline.
        var half = Fonts.Default.Measure("MMMMM", 40);
        var along = new Vector2(MathF.Cos(turn * MathF.PI / 180), MathF.Sin(turn * MathF.PI / 180));
        var apart = green - red;
        Assert.InRange(Vector2.Dot(apart, along), half - 3, half + 3);
        Assert.InRange(MathF.Abs(apart.X * along.Y - apart.Y * along.X), 0, 1.5f);
        Assert.InRange(Vector2.Distance((red + green) / 2, new Vector2(270, 480)), 0, 4);

        var host = SharedHost.Value;
        for (var i = 0; i < 3; i++) { host.BeginFrame(t.Game); t.Game.Frame(); host.EndFrame(t.Game); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) { host.BeginFrame(t.Game); t.Game.Frame(); host.EndFrame(t.Game); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ALabelScalingOverManySizesRasterisesOnlyItsGlyphsAtAFewBaseSizes()
    {
        using var t = TestGame.Create();
        var label = t.Object("label").AddComponent<TextDrawer>();
        label.Text = "+250 Xq";
        label.Transform.Position = new Vector2(20, 500);
        label.FontSize = 10;
        Run(t, frames: 1);
        var glyphs = SharedHost.Value.Glyphs;
        var before = glyphs.GlyphCount;
        for (var frame = 0; frame < 24; frame++)
        {
            label.FontSize = 67 + 6f * frame / 23;
            Run(t, frames: 1);
        }
        // 67 to 73 px come from two base sizes; six distinct glyphs with ink (the space has none).
        Assert.Equal([68, 76], Enumerable.Range(67, 7).Select(s => GlyphCache.BaseSize(s)).Distinct());
        Assert.InRange(glyphs.GlyphCount - before, 1, 2 * 6);
    }

    [Theory]
    [InlineData(6.5f, 7)]
    [InlineData(24f, 24)]
    [InlineData(24.2f, 27)]
    [InlineData(136f, 136)]
    [InlineData(400f, 136)]
    [InlineData(float.NaN, 6)]
    public void TextSizesMapToTheNearestBaseSizeAtOrAboveThem(float size, int expected) =>
        Assert.Equal(expected, GlyphCache.BaseSize(size));

    [Fact]
    public void ShelvesPackGlyphsWithoutOverlapUntilThePageIsFull()
    {
        var packer = new ShelfPacker(64, 64);
        var placed = new List<(int X, int Y, int W, int H)>();
        var sizes = new[] { (20, 30), (10, 28), (30, 12), (40, 30), (20, 20), (64, 10), (5, 5) };
        foreach (var (w, h) in sizes)
            if (packer.TryPlace(w, h, out var x, out var y)) placed.Add((x, y, w, h));
        Assert.All(placed, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= 64 && r.Y + r.H <= 64));
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
            }
        Assert.False(packer.TryPlace(65, 1, out _, out _));
        Assert.Equal(4, placed.Count); // the rest find neither a shelf nor room for one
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
