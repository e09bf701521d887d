using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.Drawing;

public class SortingLayerTests
{
    private static List<DrawCommand> Commands(TestGame t) =>
        Enumerable.Range(0, t.Game.DrawList.Count).Select(i => t.Game.DrawList[i]).ToList();

    private static ShapeDrawer Dot(TestGame t, string name, Color color, string? layer = null, int order = 0)
    {
        var s = t.Object(name).AddComponent<ShapeDrawer>();
        s.Color = color;
        s.SortingLayerName = layer;
        s.SortingOrder = order;
        return s;
    }

    [Fact]
    public void NamedLayersOrderWorldDrawersAndCanvasesInOneModel()
    {
        using var t = TestGame.Create();
        SortingLayers.For(t.Game).Define("Background", "Default", "Snake", "Dragon", "Popup");
        var board = Canvas("board", CanvasOrder.Views);
        board.SortingLayerName = "Default";
        Box("board bg", board.SceneObject, new Vector2(100, 100)).Color = Color.Gray;
        var popup = Canvas("popup", CanvasOrder.Popups);
        popup.SortingLayerName = "Popup";
        Box("popup bg", popup.SceneObject, new Vector2(100, 100)).Color = Color.White;
        var overlay = Canvas("toasts", CanvasOrder.Toasts);
        Box("toast", overlay.SceneObject, new Vector2(10, 10)).Color = Color.Black;

        Dot(t, "popup head", Color.Yellow, "Popup", order: CanvasOrder.Popups + 1);  // over its popup's background
        Dot(t, "dragon", Color.Red, "Dragon");
        Dot(t, "head", Color.Green, "Snake", order: 20);
        Dot(t, "segment", Color.Blue, "Snake", order: 10);
        Dot(t, "sky", Color.Clear, "Background", order: 500);
        t.Step();

        var colors = Commands(t).Select(c => c.Color).ToList();
        Assert.Equal(new[] { Color.Clear, Color.Gray, Color.Blue, Color.Green, Color.Red, Color.White, Color.Yellow, Color.Black }, colors);
        Assert.Equal(new[] { -1, 0, 1, 1, 2, 3, 3, tevro.engine.Canvas.DrawLayer }, Commands(t).Select(c => c.Layer));
        Assert.Equal("Snake", t.Game.FindObject("head")!.GetComponent<ShapeDrawer>()!.SortingLayerName);

        // The pointer sees the same order: the overlay, then the popup over the board.
        var events = EventSystem.Current!;
        Assert.Equal("toast", events.Raycast(new Vector2(270, 480))!.Name);
        overlay.SceneObject.SetActive(false);
        t.Step();
        Assert.Equal("popup bg", events.Raycast(new Vector2(270, 480))!.Name);
    }

    [Fact]
    public void RedefiningLayersMovesNamedDrawersAndAnUnknownNameDrawsOnDefaultWithOneWarning()
    {
        using var t = TestGame.Create();
        var layers = SortingLayers.For(t.Game);
        layers.Define("Default", "Snake");
        var head = Dot(t, "head", Color.Green, "Snake");
        var lost = Dot(t, "lost", Color.Red, "Nowhere");
        t.Step(3);
        Assert.Equal(1, head.SortingLayer);
        Assert.Equal(0, lost.SortingLayer);
        Assert.Single(t.Log.Warnings, w => w.Contains("no layer 'Nowhere'"));

        layers.Define("Snake", "Default");
        Assert.Equal(-1, head.SortingLayer);
        head.SortingLayer = 7;                  // a value set directly wins over the name
        Assert.Equal((7, (string?)null), (head.SortingLayer, head.SortingLayerName));
    }

    [Theory]
    [InlineData(new[] { "Snake" }, "must include 'Default'")]
    [InlineData(new[] { "Default", "Snake", "Snake" }, "named twice")]
    [InlineData(new[] { "Default", " " }, "needs a name")]
    public void BadLayerListsAreRefusedAndTheOldOnesStay(string[] names, string why)
    {
        using var t = TestGame.Create();
        var layers = SortingLayers.For(t.Game);
        layers.Define("Default", "Popup");
        var ex = Assert.Throws<ArgumentException>(() => layers.Define(names));
        Assert.Contains(why, ex.Message);
        Assert.Equal(new[] { "Default", "Popup" }, layers.Names);
    }
}
