/*
 * Copies scene objects with SceneObject.Instantiate and checks that template and copy no longer
 * share state. The tests cover text layout, button listeners, layout of copied rows and the tint
 * of a disabled button. The pattern is to build a template, copy it, change one side and then
 * compare both. Tests that depend on layout or blending step the game before they look; the label
 * tests read their results without a step.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI;

public class CopyTests
{
    /// <summary>
    /// Being a component on the template, the counter is copied with it, so template and copy each
    /// have a count that shows whose listener ran.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void CopiedLabelsLayOutTheirOwnTexts()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var template = Element("label", canvas.SceneObject, new Vector2(400, 100)).SceneObject.AddComponent<Label>();
        var shortOne = SceneObject.Instantiate(template.SceneObject, canvas.SceneObject).GetComponent<Label>()!;
        var longOne = SceneObject.Instantiate(template.SceneObject, canvas.SceneObject).GetComponent<Label>()!;

        shortOne.Text = "a";
        // The width is read before the other copy gets its text and again after it. If the two
        // shared a layout, the longer text would show up in the second reading.
        var alone = shortOne.PreferredWidth;
        longOne.Text = "a much longer text";

        Assert.True(longOne.PreferredWidth > 3 * alone);
        Assert.Equal(alone, shortOne.PreferredWidth);
    }

    [Fact]
    public void ACopiedRowOwnsItsListenersAndLayoutState()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var list = Element("list", canvas.SceneObject, new Vector2(400, 800));
        // Without expansion the rows keep their preferred 100 units instead of sharing out the
        // list's 800.
        list.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var template = Box("row", list.SceneObject, new Vector2(400, 100));
        template.AddComponent<LayoutElement>().PreferredHeight = 100;
        var counter = template.AddComponent<Counter>();
        var button = template.AddComponent<Button>();
        // The listener is bound to the template's own counter. In the copy it has to point at the
        // copied counter, or pressing the copy would count on the template.
        button.OnClick.AddListener(counter.Count);

        var copy = SceneObject.Instantiate(template.SceneObject, list.SceneObject);
        copy.GetComponent<Button>()!.Press();
        t.Step();

        Assert.Equal(0, counter.Clicks);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Clicks);
        // Copying must not add the copy's listener to the template's event.
        Assert.Equal(1, button.OnClick.ListenerCount);
        // both rows are laid out, one under the other (100 units are 50 pixels)
        var copyRect = ((RectLayout)copy.Transform).WorldRect;
        Assert.Equal(50, copyRect.height, 2);
        // With y pointing up, the copy's top edge meeting the template's bottom edge means it is
        // the next row down, with no gap.
        Assert.Equal(template.Rect.WorldRect.yMin, copyRect.yMax, 2);
    }

    [Fact]
    public void ACopyOfADisabledButtonShowsItsOwnState()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var template = Box("row", canvas.SceneObject, new Vector2(200, 100));
        var button = template.AddComponent<Button>();
        // This frame lets the button settle in its normal state, so that disabling it afterwards
        // starts a blend and the single frame that follows leaves it part way.
        t.Step();
        button.Interactable = false;
        t.Step();

        // Copied while the template's tint still blends to the disabled colour.
        var copy = SceneObject.Instantiate(template.SceneObject, canvas.SceneObject);
        // Half a second lets both blends finish. The copy has to reach the disabled colour from
        // the half-blended tint it was copied with.
        t.StepSeconds(0.5);

        Assert.Equal(ColorTransition.Default.Disabled, template.TransitionTint);
        Assert.Equal(ColorTransition.Default.Disabled, copy.GetComponent<Image>()!.TransitionTint);
    }

    [Fact]
    public void ACopiedLabelKeepsItsOwnTextWhenEitherChanges()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var label = Element("label", canvas.SceneObject, new Vector2(300, 60)).SceneObject.AddComponent<Label>();
        label.Text = "x1";
        // Reading Layout here makes sure the label has laid out its text before it is copied, so
        // the copy starts from a label with a finished layout and must still replace it for its
        // own text.
        Assert.Equal("x1", label.Layout.Plain);

        var copy = SceneObject.Instantiate(label.SceneObject, canvas.SceneObject).GetComponent<Label>()!;
        copy.Text = "x20";

        Assert.Equal(("x1", "x20"), (label.Layout.Plain, copy.Layout.Plain));
    }
}
