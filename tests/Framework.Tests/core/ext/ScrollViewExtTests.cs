using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.ext;

public class ScrollViewExtTests
{
    /// <summary>A 400x600 viewport with its origin at its top-left corner, and content of the given size hung from that corner.</summary>
    private static ScrollView Build(Vector2 contentSize)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = RectLayout.Create("view", canvas.SceneObject);
        view.Set(new(0.5f), new(0.5f), new(0, 1), Vector2.Zero, new(400, 600));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.MovementType = ScrollMovement.Unrestricted;
        var content = RectLayout.Create("content", view.SceneObject);
        content.Set(new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, contentSize);
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A child whose pivot (its centre) sits at the given point from the content's top-left corner.</summary>
    private static RectLayout Child(ScrollView scroll, string name, Vector2 at)
    {
        var child = RectLayout.Create(name, scroll.Content!.SceneObject);
        child.Set(new(0, 1), new(0, 1), new(0.5f), at, new(100, 100));
        return child;
    }

    [Theory]
    [InlineData(200, -550, -200, 550)]   // inside: its centre lands on the viewport's corner
    [InlineData(-50, 100, 0, 0)]         // left of and above the content: the start of the range on both axes
    [InlineData(900, -1950, -600, 1400)] // far right and bottom: the end of the range on both axes
    [InlineData(50, -50, -50, 50)]       // already in view: it still moves
    public void TheContentBringsTheTargetsPivotToTheViewportOriginWithinItsRange(float tx, float ty, float x, float y)
    {
        using var t = TestGame.Create();
        var scroll = Build(new(1000, 2000));
        var target = Child(scroll, "target", new(tx, ty));
        scroll.SmoothScrollTo(target, duration: 0);
        Assert.Equal(new Vector2(x, y), scroll.Content!.LocalPosition);
    }

    [Theory]
    [InlineData(100, 0)]     // above the top: below the lower bound, so the lower bound
    [InlineData(-50, -300)]  // anything else: the upper bound
    [InlineData(-250, -300)]
    public void ContentShorterThanTheViewportEndsAtOneOfTheTwoBounds(float ty, float y)
    {
        using var t = TestGame.Create();
        // slack -300: the lower bound 0 lies above the upper bound -300
        var scroll = Build(new(400, 300));
        scroll.SmoothScrollTo(Child(scroll, "target", new(200, ty)), duration: 0);
        Assert.Equal(y, scroll.Content!.LocalPosition.Y);
    }

    [Theory]
    // a column padded 30 at the top: item 2's centre is 30 + 250 below the top and the padding is taken off again;
    // a row padded 20 at the left: item 3's centre is 20 + 350 right of the start and the padding is added back
    [InlineData(true, 250)]
    [InlineData(false, -350)]
    public void TheLayoutPaddingShiftsTheLandingPoint(bool vertical, float expected)
    {
        using var t = TestGame.Create();
        var scroll = Build(vertical ? new(400, 0) : new(0, 600));
        var content = scroll.Content!.SceneObject;
        LinearLayoutGroup group = vertical ? content.AddComponent<VerticalLayoutGroup>() : content.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandHeight = group.ChildForceExpandWidth = false;
        group.Padding = vertical ? new Padding(0, 0, 30, 0) : new Padding(20, 0, 0, 0);
        var fitter = content.AddComponent<ContentSizeFitter>();
        if (vertical) fitter.VerticalFit = FitMode.PreferredSize; else fitter.HorizontalFit = FitMode.PreferredSize;
        for (var i = 0; i < 10; i++)
        {
            var item = RectLayout.Create("item" + i, content).SceneObject.AddComponent<LayoutElement>();
            if (vertical) item.PreferredHeight = 100; else item.PreferredWidth = 100;
        }

        // layout runs inside the call
        scroll.SmoothScrollTo(vertical ? "item2" : "item3", duration: 0);
        Assert.Equal(vertical ? 1030 : 1020, vertical ? scroll.Content.Size.Y : scroll.Content.Size.X);
        Assert.Equal(expected, vertical ? scroll.Content.LocalPosition.Y : scroll.Content.LocalPosition.X, 3);
    }

    [Fact]
    public void WithADurationTheContentGlidesThereInWholeUnitsAndAnUnknownNameDoesNothing()
    {
        using var t = TestGame.Create();
        var scroll = Build(new(1000, 2000));
        Child(scroll, "target", new(200, -1001));
        scroll.Content!.Z = 3;
        scroll.SmoothScrollTo("nobody");
        t.Step();
        Assert.Equal((Vector2.Zero, 3f), (scroll.Content.LocalPosition, scroll.Content.Z));

        scroll.SmoothScrollTo("target");
        Assert.Equal(0, scroll.Content.Z);
        t.StepSeconds(0.25);
        var halfway = scroll.Content.LocalPosition;
        Assert.InRange(halfway.Y, 1, 1000);
        Assert.Equal(MathF.Round(halfway.Y), halfway.Y);
        t.StepSeconds(0.25);
        Assert.Equal(new Vector2(-200, 1001), scroll.Content.LocalPosition);
    }
}
