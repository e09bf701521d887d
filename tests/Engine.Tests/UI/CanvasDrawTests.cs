/*
 * Builds small canvases, steps one frame, and checks the draw commands that frame left in the
 * game's draw list. Each test creates its TestGame first and then uses scene helpers that take no
 * game argument, so that order matters; nothing is drawn until Step runs, and Commands reads the
 * result afterwards. Expected positions are in screen pixels with y pointing up: one canvas unit
 * is half a pixel and the centre of the screen is (270, 480). A 400x200 box at the centre
 * therefore covers (170, 430) to (370, 530).
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI;

public class CanvasDrawTests
{
    private static List<DrawCommand> Commands(TestGame t)
    {
        // The draw list is read by index and copied into a List so the tests can filter it with
        // LINQ. The order is kept, since the tests take position in the list as drawing order.
        var list = t.Game.DrawList;
        return Enumerable.Range(0, list.Count).Select(i => list[i]).ToList();
    }

    [Fact]
    public void CanvasesDrawOverTheWorldInSortOrderWithGroupFades()
    {
        using var t = TestGame.Create();
        t.Object("world").AddComponent<ShapeDrawer>().SortingLayer = 50;
        // Popups is created before views on purpose: creation order is the reverse of the expected
        // drawing order, so only the canvas order can put the blue box ahead of the red one.
        var popups = Canvas("popups", CanvasOrder.Popups);
        var popup = Box("popup", popups.SceneObject, new Vector2(200, 200));
        popup.Color = Color.Red;
        // The group's alpha ends up in the command's colour: red with alpha 1 times 0.5 gives the
        // 0.5 checked below.
        popup.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var views = Canvas("views", CanvasOrder.Views);
        Box("view", views.SceneObject, new Vector2(200, 200)).Color = Color.Blue;
        // Alpha 0 must drop the command altogether, not emit a transparent one. Otherwise the
        // count below would be 4: world, view, hidden and popup.
        var hidden = Box("hidden", views.SceneObject, new Vector2(10, 10));
        hidden.AddComponent<CanvasGroup>().Alpha = 0;
        t.Step();

        var rects = Commands(t).Where(c => c.Kind == DrawKind.Rectangle).ToList();
        Assert.Equal(3, rects.Count);                       // the faded-out box draws nothing
        Assert.Equal(50, rects[0].Layer);                   // world first
        Assert.Equal(Color.Blue, rects[1].Color);           // then the views
        Assert.Equal(Color.Red with { a = 0.5f }, rects[2].Color);
        Assert.Equal(tevro.engine.Canvas.DrawLayer, rects[1].Layer);     // one layer over the world's, sorted by canvas order
        Assert.Equal((CanvasOrder.Views, CanvasOrder.Popups), (rects[1].Order, rects[2].Order));
        // 200x200 canvas units at the centre are 100x100 pixels
        Assert.Equal(new Rect(220, 430, 100, 100), rects[1].Rect);
    }

    /// <summary>
    /// The command sequence shows the nesting: the view's own rectangle comes before the clip is
    /// pushed, its children are drawn inside the clip, and the clip is popped before the next
    /// sibling. The clip is the view's rectangle in pixels, 400 units becoming 200.
    /// </summary>
    [Fact]
    public void AMaskClipsItsChildrenAndChildrenOutsideItAreLeftOut()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var view = Box("view", canvas.SceneObject, new Vector2(400, 400));
        view.AddComponent<RectMask>();
        var inside = Box("inside", view.SceneObject, new Vector2(100, 100));
        // 600 units put this box's centre 300 pixels from the mask's centre. The mask reaches only
        // 100 pixels and the box itself 25, so they cannot overlap and no command is expected for
        // it.
        Box("outside", view.SceneObject, new Vector2(100, 100), new Vector2(0, 600));
        // A sibling drawn after the masked view shows that the clip has ended: without the pop its
        // rectangle would still be clipped.
        var after = Box("after", canvas.SceneObject, new Vector2(10, 10));
        inside.Color = Color.Green;
        after.Color = Color.Yellow;
        t.Step();

        var kinds = Commands(t).Select(c => c.Kind).ToArray();
        Assert.Equal(new[] { DrawKind.Rectangle, DrawKind.ClipPush, DrawKind.Rectangle, DrawKind.ClipPop, DrawKind.Rectangle }, kinds);
        Assert.Equal(new Rect(170, 380, 200, 200), Commands(t)[1].Rect);
        Assert.Equal(Color.Green, Commands(t)[2].Color);
    }

    /// <summary>
    /// The last four numbers are the visible part of the picture as fractions, with v counted from
    /// the bottom, so a half fill from the top starts at v 0.5. The same fractions scale the
    /// 200x100 pixel box: a quarter from the right has u 0.75, giving x = 170 + 150 = 320 and a
    /// width of 50.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0f, 0.5f, 1f, 0.5f)]
    public void LinearFillsShowTheirShareOfThePicture(FillMethod method, FillOrigin origin, float amount, float u, float v, float w, float h)
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var image = Box("bar", canvas.SceneObject, new Vector2(400, 200));
        image.Picture = new Picture("bar", 4, 2);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        t.Step();

        // Single also checks that the unfilled share produces no command of its own.
        var sprite = Assert.Single(Commands(t));
        Assert.Equal(new Rect(u, v, w, h), sprite.Source);
        Assert.Equal(new Rect(170 + u * 200, 430 + v * 100, w * 200, h * 100), sprite.Rect);
    }

    /// <summary>
    /// The triangle count follows from the corners the sweep passes, as each corner splits the fan.
    /// Half a turn from the left, anticlockwise, passes two corners and gives 3 triangles; a full
    /// turn from the middle of the bottom edge passes four and gives 5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillOrigin.Top, true, 2)]   // from the top, clockwise to the right: a centre-to-corner fan
    [InlineData(0.5f, FillOrigin.Left, false, 3)]
    [InlineData(1f, FillOrigin.Bottom, true, 5)]
    public void RadialFillsCoverTheirShareOfTheRectangle(float amount, FillOrigin origin, bool clockwise, int triangles)
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var image = Box("timer", canvas.SceneObject, new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        t.Step();

        var tris = Commands(t).Where(c => c.Kind == DrawKind.Triangle).ToList();
        Assert.Equal(triangles, tris.Count);
        // Half the cross product is a triangle's signed area, positive when A, B, C run
        // anticlockwise. Summing without an absolute value means a triangle wound the other way
        // would subtract, so the winding is checked along with the size: a quarter of 100x100
        // pixels must give 2500.
        var area = tris.Sum(c => ((c.B.X - c.A.X) * (c.C.Y - c.A.Y) - (c.B.Y - c.A.Y) * (c.C.X - c.A.X)) / 2);
        Assert.Equal(100 * 100 * amount, area, 1);
        // The first quarter clockwise from the top lies right of x 270 and above y 480. The area
        // alone would not tell it from another quarter; the 0.01 allows for float rounding.
        if (amount == 0.25f) Assert.All(tris, c => Assert.True(c.B.X >= 270 - 0.01f && c.C.X >= 270 - 0.01f && c.B.Y >= 480 - 0.01f));
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndALabelSitsOnItsBaseline()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var panel = Box("panel", canvas.SceneObject, new Vector2(400, 200));
        panel.Picture = new Picture("frame", 30, 30);
        panel.Type = ImageType.Sliced;
        // A border of 10 on a 30x30 picture cuts it into thirds, so the sliced image becomes nine
        // sprites and the first one's source is a third of the picture each way.
        panel.Border = new Vector4(10, 10, 10, 10);
        var label = Element("text", canvas.SceneObject, new Vector2(400, 200)).SceneObject.AddComponent<Label>();
        label.Text = "Hello";
        label.FontSize = 40;
        label.Alignment = Alignment.MiddleCenter;
        t.Step();

        var sprites = Commands(t).Where(c => c.Kind == DrawKind.Sprite).ToList();
        Assert.Equal(9, sprites.Count);
        Assert.Equal(new Rect(170, 430, 5, 5), sprites[0].Rect);          // a 10-unit corner is 5 pixels
        Assert.Equal(new Rect(0, 0, 1 / 3f, 1 / 3f), sprites[0].Source);
        var text = Assert.Single(Commands(t), c => c.Kind == DrawKind.Text);
        var font = Fonts.Default;
        Assert.Equal(20, text.FontSize, 3);                                 // 40 units at scale 0.5
        // Measure gives the width in canvas units. Halving it once turns it into pixels and once
        // more gives half the line's width, hence the division by 4.
        Assert.Equal(270 - font.Measure("Hello", 40) / 4, text.A.X, 2);     // centred
        // The line's top is half its height above the centre, which is LineHeight / 4 in pixels.
        // The baseline lies one ascent below that top, and the ascent is only halved because it
        // needs the scale alone.
        Assert.Equal(480 + font.LineHeight(40) / 4 - font.Ascent(40) / 2, text.A.Y, 2);
    }

    /// <summary>
    /// The box is 100x100 pixels from (220, 430). A 2:1 picture takes the full width and 50 of the
    /// height, leaving 25 below it, so y is 455; the 1:2 picture gets its 25 at the side, so x is
    /// 245.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 220, 455, 100, 50)]   // wide picture: full width, centred vertically
    [InlineData(50, 100, 245, 430, 50, 100)]   // tall picture: full height, centred across
    public void PreserveAspectFitsThePictureInsideItsRectangle(int w, int h, float x, float y, float width, float height)
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var image = Box("photo", canvas.SceneObject, new Vector2(200, 200));
        image.Picture = new Picture("photo", w, h);
        image.PreserveAspect = true;
        t.Step();
        Assert.Equal(new Rect(x, y, width, height), Assert.Single(Commands(t)).Rect);
    }
    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    [InlineData(90f)]
    public void ALabelInATurnedRectangleTurnsItsTextAboutTheRectanglesCentre(float turn)
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        // Builds a label inside a shape and turns the shape, not the label, so the text has to
        // pick up the rotation from its parent. Both calls use the same place and sizes, which
        // leaves the turn as the only difference in geometry.
        Label Make(string name, float rotation)
        {
            var shape = Element(name, canvas.SceneObject, new Vector2(300, 300), new Vector2(100, -200));
            shape.LocalRotation = rotation;
            var label = Element("number", shape.SceneObject, new Vector2(300, 160)).SceneObject.AddComponent<Label>();
            label.Text = "12 <b>far</b>";
            label.FontSize = 56;
            label.Alignment = Alignment.MiddleCenter;
            return label;
        }
        var upright = Make("upright", 0);
        var turned = Make("turned", turn);
        // Colour is the only mark that tells the two labels' commands apart in the shared list.
        turned.Color = Color.Red;
        t.Step();

        var texts = Commands(t).Where(c => c.Kind == DrawKind.Text).ToList();
        var plain = texts.Where(c => c.Color != Color.Red).ToList();
        var round = texts.Where(c => c.Color == Color.Red).ToList();
        Assert.True(plain.Count >= 3);                      // the pieces, and the bold one's copy
        // Equal counts let the loop below pair the pieces by index.
        Assert.Equal(plain.Count, round.Count);
        var centre = turned.Rect.WorldRect.center;
        var (sin, cos) = MathF.SinCos(turn * MathF.PI / 180);
        for (var i = 0; i < plain.Count; i++)
        {
            Assert.Equal(0, plain[i].Rotation);
            Assert.Equal(turn, round[i].Rotation, 3);
            Assert.Equal(plain[i].FontSize, round[i].FontSize, 3);
            // Every pen start, the bold copy's included, is the upright one's turned about the centre.
            var d = plain[i].A - centre;
            // This is the standard anticlockwise rotation: at 90 degrees an offset of (10, 0) from
            // the centre becomes (0, 10). The tolerance is 0.02 pixels because the positions come
            // out of chained float arithmetic.
            AssertClose(centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos), round[i].A, 0.02f);
        }
    }
}
