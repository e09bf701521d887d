using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI.Kit;

public sealed class KitWidgetTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    [Theory]
    [InlineData("ab\bc", false, 0, "ac", "ac|")]
    [InlineData("secret", true, 0, "secret", "••••••|")]
    [InlineData("toolong", false, 4, "tool", "tool|")]
    [InlineData("\b\bx\u0007y", false, 0, "xy", "xy|")]
    public void ATappedFieldTakesTypedTextUntilEnter(string typed, bool password, int limit, string text, string shown)
    {
        var canvas = Canvas("canvas");
        var box = Box("Field", canvas.SceneObject, new Vector2(400, 100));
        var label = RectLayout.Create("Text", box.SceneObject).SceneObject.AddComponent<Label>();
        var field = box.AddComponent<TextInput>();
        field.TextLabel = label;
        field.Placeholder = "E-mail";
        field.Password = password;
        field.CharacterLimit = limit;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _t.Step();
        Assert.Equal("E-mail", label.Text);

        new FakePointer(_t).Click(box.Rect.LocalToScreen(box.Rect.Rect.center));
        Assert.True(field.IsFocused);
        _t.Game.Input.TypeText(typed);
        _t.Step();
        Assert.Equal((text, shown), (field.Text, label.Text));

        _t.Game.Input.TypeChar('\n');
        _t.Step();
        Assert.Equal(new[] { text }, ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void AnIndicatorFeedsItsTargetsBothWaysAndAnimatesOnRealTime()
    {
        var o = _t.Object("Bar");
        var fill = RectLayout.Create("Fill", o).SceneObject.AddComponent<Image>();
        var empty = RectLayout.Create("Empty", o).SceneObject.AddComponent<Image>();
        var forward = fill.AddComponent<ProgressTargetImage>();
        forward.image = fill;
        var inverse = empty.AddComponent<ProgressTargetImage>();
        inverse.image = empty;
        inverse.side = ProgressSide.InverseProgress;
        var indicator = o.AddComponent<ProgressIndicator>().AddTarget(forward).AddTarget(inverse);

        indicator.Value = 0.25f;
        Assert.Equal((0.25f, 0.75f), (fill.FillAmount, empty.FillAmount));
        indicator.Value = float.NaN;
        Assert.Equal(0f, indicator.Value);
        indicator.Value = 3;
        Assert.Equal(1f, fill.FillAmount);

        Time.TimeScale = 0;
        indicator.AnimateTo(0.5f, 0.5f);
        _t.StepSeconds(0.6);
        Assert.Equal((0.5f, 0.5f), (fill.FillAmount, empty.FillAmount));

        // A range: the targets show the value's share of it; the value stays inside it; its own duration by default.
        (indicator.MaxValue, indicator.MinValue) = (300, 100);
        Assert.Equal((100f, 0f), (indicator.Value, fill.FillAmount));
        indicator.duration = 0.2f;
        indicator.AnimateTo(250);
        _t.StepSeconds(0.1);
        Assert.InRange(indicator.Value, 101f, 249f);
        _t.StepSeconds(0.15);
        Assert.Equal((250f, 0.75f, 0.25f), (indicator.Value, fill.FillAmount, empty.FillAmount));
        // A range of no length is full once the value reaches it.
        (indicator.MaxValue, indicator.MinValue) = (250, 250);
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void AClickBlockerStopsThePointerAndReportsTheTap()
    {
        var canvas = Canvas("canvas");
        var under = Box("Under", canvas.SceneObject, new Vector2(400, 400)).AddComponent<Button>();
        var clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        var layer = RectLayout.Create("Layer", canvas.SceneObject);
        layer.Stretch();
        var taps = 0;
        ClickBlocker.Create(layer.SceneObject, Color.Black.WithAlpha(0.5f)).OnClick.AddListener(() => taps++);
        _t.Step();

        new FakePointer(_t).Click(under.Rect.LocalToScreen(under.Rect.Rect.center));
        Assert.Equal((0, 1), (clicks, taps));
    }

    public void Dispose() => _t.Dispose();
}
