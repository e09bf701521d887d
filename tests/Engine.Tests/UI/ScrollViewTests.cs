using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI;

public class ScrollViewTests
{
    // The viewport is 400x600 canvas units at the screen centre: 200x300 pixels, y from 330 to 630.
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>A vertical list of 20 rows of 100 units (2000 with the fitter) in a 600-high viewport.</summary>
    private static ScrollView BuildList(ScrollMovement movement)
    {
        var canvas = Canvas();
        var view = Box("scroll", canvas.SceneObject, new Vector2(400, 600));
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var content = RectLayout.Create("content", view.SceneObject);
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        content.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 20; i++)
            Box("row" + i, content.SceneObject, Vector2.Zero).AddComponent<LayoutElement>().PreferredHeight = 100;
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void AScriptedDragScrollsTheContentWithTheFinger()
    {
        using var t = TestGame.Create();
        var pointer = new FakePointer(t);
        var scroll = BuildList(ScrollMovement.Clamped);
        scroll.Inertia = false;
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        t.Step();
        Assert.Equal(2000, scroll.Content!.Size.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // 100 pixels up is 200 units; the content follows from where the drag began, 10 pixels on
        pointer.Drag(Centre, Centre + new Vector2(0, 100));
        t.Step();
        Assert.Equal(180, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1 - 180f / 1400, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(values);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1400, scroll.Content.AnchoredPosition.Y, 1);
        pointer.Wheel(Centre, 1); // away from the user: back towards the top
        Assert.Equal(1400 - scroll.ScrollSensitivity, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void PullingPastTheTopStopsThereOrStretchesAndSpringsBack(ScrollMovement movement)
    {
        using var t = TestGame.Create();
        var pointer = new FakePointer(t);
        var scroll = BuildList(movement);
        t.Step();

        pointer.Press(Centre);
        for (var i = 1; i <= 10; i++) pointer.MoveTo(Centre - new Vector2(0, 10 * i)); // 100 pixels down
        var pulled = scroll.Content!.AnchoredPosition.Y;
        pointer.Release();
        if (movement == ScrollMovement.Clamped) Assert.Equal(0, pulled, 3);
        else
        {
            // the rubber band gives less than the 200 units the finger moved
            Assert.InRange(pulled, -100f, -80f);
            t.StepSeconds(0.1);
            Assert.InRange(scroll.Content.AnchoredPosition.Y, pulled * 0.9f, -0.01f);
        }
        t.StepSeconds(1);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void AFlungListGlidesOnAndSlowsDown()
    {
        using var t = TestGame.Create();
        var pointer = new FakePointer(t);
        var scroll = BuildList(ScrollMovement.Elastic);
        t.Step();

        pointer.Drag(Centre, Centre + new Vector2(0, 100), steps: 5);
        var released = scroll.Content!.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 1000, $"speed {speed}");
        t.StepSeconds(0.25);
        Assert.True(scroll.Content.AnchoredPosition.Y > released + 100);
        Assert.True(scroll.Velocity.Y < speed);
        t.StepSeconds(5);
        Assert.Equal(0, scroll.Velocity.Y);
        Assert.InRange(scroll.Content.AnchoredPosition.Y, 0, 1400.5f);
    }
}
