using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Drawing;

public class DrawListTests
{
    private static ShapeDrawer Box(TestGame t, string name, Vector2 at, int layer = 0, int order = 0, float z = 0)
    {
        var o = t.Object(name);
        o.Transform.Position = at;
        o.Transform.Z = z;
        var s = o.AddComponent<ShapeDrawer>();
        s.Size = new Vector2(10, 10);
        s.SortingLayer = layer;
        s.SortingOrder = order;
        return s;
    }

    private static Rect Rounded(Rect r) => new(MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3));
    private static Vector2 Rounded(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    private static List<float> Xs(DrawList list) => Enumerable.Range(0, list.Count).Select(i => list[i].Rect.x + 5).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SortsByLayerThenOrderThenDepthThenAddingOrder(bool depth)
    {
        using var t = TestGame.Create();
        // x tells the boxes apart; they are made in an order that differs from the drawing order.
        Box(t, "top layer", new(6, 0), layer: 1, order: -5);
        Box(t, "order 2", new(4, 0), order: 2);
        Box(t, "beyond the order range", new(5, 0), order: 1_000_000);
        Box(t, "near, first", new(2, 0), order: 1);
        Box(t, "near, second", new(3, 0), order: 1);
        Box(t, "far", new(depth ? 1 : 3.5f, 0), order: 1, z: depth ? 10 : 0); // deeper draws first; level, it keeps its place
        Box(t, "bottom layer", new(0, 0), layer: -1, order: 99);
        t.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 3.5f, 4, 5, 6 }.Where(x => depth ? x != 3.5f : x != 1), Xs(t.Game.DrawList));

        // Later draw-phase work (the UI canvas) lands in the same order by its layer.
        t.Game.AddSystem(FramePhase.Draw, () =>
        {
            var list = t.Game.DrawList;
            list.Layer = 1;
            list.Order = -6;
            list.AddRectangle(new Rect(0.5f, 0, 10, 10), Color.Red);
        });
        t.Step();
        Assert.Equal(5.5f, Xs(t.Game.DrawList)[^2]);
    }

    [Fact]
    public void IsRebuiltEachFrameFromEnabledDrawersOnActiveObjects()
    {
        using var t = TestGame.Create();
        var a = Box(t, "a", new(0, 0));
        var b = Box(t, "b", new(20, 0));
        var c = Box(t, "c", new(40, 0));
        t.Step(3);
        Assert.Equal(3, t.Game.DrawList.Count);

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        SceneObject.Destroy(c.SceneObject);
        t.Step();
        Assert.Equal(0, t.Game.DrawList.Count);

        b.SceneObject.SetActive(true);
        t.Step();
        Assert.Equal(new float[] { 20 }, Xs(t.Game.DrawList));
    }

    private sealed class Broken : Drawer
    {
        protected override void Draw(DrawList list) => throw new InvalidOperationException("no paint");
    }

    [Fact]
    public void ADrawerThatThrowsIsLoggedAndTheOthersStillDraw()
    {
        using var t = TestGame.Create();
        t.Object("broken").AddComponent<Broken>();
        Box(t, "fine", new(0, 0));
        t.Step();
        Assert.Equal(1, t.Game.DrawList.Count);
        Assert.Contains(t.Log.Errors, e => e.Contains("DrawList: Broken on 'broken' failed to draw"));
    }

    [Fact]
    public void ShapesFollowTheirTransformInScreenSpaceWithYUp()
    {
        using var t = TestGame.Create();
        var parent = t.Object("parent");
        parent.Transform.Position = new Vector2(100, 200);
        parent.Transform.LocalScale = new Vector2(2, 2);
        var o = t.Object("child", parent);
        o.Transform.LocalPosition = new Vector2(10, 20);
        o.Transform.LocalRotation = 30;
        var rect = o.AddComponent<ShapeDrawer>();
        rect.Size = new Vector2(40, 10);
        rect.Color = Color.Blue;
        var line = t.Object("line", parent).AddComponent<ShapeDrawer>();
        line.Shape = Shape.Line;
        line.LineEnd = new Vector2(5, 0);
        line.Thickness = 3;
        var ring = t.Object("ring").AddComponent<ShapeDrawer>();
        ring.Shape = Shape.Ring;
        ring.Transform.LocalRotation = 90;
        ring.EndAngle = 180;
        t.Step();

        var list = t.Game.DrawList;
        var r = list[0];
        Assert.Equal(DrawKind.Rectangle, r.Kind);
        Assert.Equal(Color.Blue, r.Color);
        Assert.Equal(new Rect(120 - 40, 240 - 10, 80, 20), Rounded(r.Rect)); // centred on (120, 240), scaled by 2
        Assert.Equal(30, r.Rotation, 3);
        var l = list[1];
        Assert.Equal((new Vector2(100, 200), new Vector2(110, 200), 6f), (Rounded(l.A), Rounded(l.B), l.Width));
        var g = list[2];
        Assert.Equal((90f, 270f, 40f, 50f), (g.StartAngle, g.EndAngle, g.Width, g.Radius));
    }

    [Fact]
    public void SpritesTakeThePictureSizeAndTextAlignsOnItsMeasuredWidth()
    {
        using var t = TestGame.Create();
        var picture = new Picture("draw-list-test-sprite", 30, 20);
        Pictures.Register(picture);
        var sprite = t.Object("sprite").AddComponent<SpriteDrawer>();
        sprite.PictureName = picture.Name;
        sprite.Transform.Position = new Vector2(50, 50);
        var missing = t.Object("missing").AddComponent<SpriteDrawer>();
        missing.PictureName = "no-such-picture-anywhere";
        var label = t.Object("label").AddComponent<TextDrawer>();
        label.Text = "Score";
        label.FontSize = 20;
        label.Align = TextAlign.Right;
        label.Transform.Position = new Vector2(300, 400);
        t.Step();

        var list = t.Game.DrawList;
        Assert.Equal(2, list.Count);
        Assert.Same(picture, list[0].Picture);
        Assert.Equal(new Rect(35, 40, 30, 20), list[0].Rect);
        var text = list[1];
        Assert.Equal(DrawKind.Text, text.Kind);
        Assert.Equal("Score", text.TextSpan.ToString());
        Assert.Equal(300 - Fonts.Default.Measure("Score", 20), text.A.X, 3);
        Assert.Equal(400, text.A.Y);
        Assert.Single(t.Log.Errors, e => e.Contains("no picture named 'no-such-picture-anywhere'"));
    }

    [Fact]
    public void AWorldLabelSetFromCharactersDrawsAndMeasuresThemWithoutMakingAString()
    {
        using var t = TestGame.Create();
        var label = t.Object("label").AddComponent<TextDrawer>();
        label.FontSize = 20;
        label.Align = TextAlign.Right;
        label.Transform.Position = new Vector2(300, 400);
        label.Text = "1.00K";
        t.Step();
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            label.SetText("12.34K".AsSpan());
            t.Step();
            if (round == 1) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            label.SetText("9.99M".AsSpan());
            t.Step();
        }
        var text = t.Game.DrawList[0];
        Assert.Equal("9.99M", text.TextSpan.ToString());
        Assert.Equal(300 - Fonts.Default.Measure("9.99M", 20), text.A.X, 3);
        Assert.Equal("9.99M", label.Text);
        label.Text = "Score";
        t.Step();
        Assert.Equal(300 - Fonts.Default.Measure("Score", 20), t.Game.DrawList[0].A.X, 3);
    }

    [Theory]
    [InlineData(200, false)]
    [InlineData(3000, false)]
    [InlineData(3000, true)]
    public void ManyCommandsSortLikeFewByLayerOrderDepthThenArrival(int count, bool withDepth)
    {
        var list = new DrawList();
        var random = new Random(count);
        var added = new List<(int Layer, int Order, float Depth, int Arrival)>();
        void Add(int n)
        {
            for (var i = 0; i < n; i++)
            {
                list.Layer = random.Next(-2, 3);
                list.Order = random.Next(-300, 300);
                list.Depth = withDepth ? random.Next(5) switch { 0 => -1.5f, 1 => 0, 2 => -0f, 3 => 2.25f, _ => 1e6f } : 0;
                var arrival = added.Count;
                added.Add((list.Layer, list.Order, list.Depth, arrival));
                list.AddRectangle(new Rect(arrival, 0, 1, 1), Color.White);
            }
        }
        Add(count);
        _ = list[0];          // sorted once, then more arrive, as canvases add theirs after the world's
        Add(count / 3);

        var expected = added.OrderBy(a => a.Layer).ThenBy(a => a.Order).ThenByDescending(a => a.Depth).ThenBy(a => a.Arrival).Select(a => a.Arrival);
        Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => (int)list[i].Rect.x));
    }
}
