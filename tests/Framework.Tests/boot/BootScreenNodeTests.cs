using tevro.engine;
using tevro.testkit;

namespace tevro.tests.boot;

public class BootScreenNodeTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public void Dispose()
    {
        _t.Dispose();
        StringExt.LocalizationTable = ILocalizationTable.Empty;
    }

    private (BootStatusNode node, Label label) StatusNode()
    {
        var node = _t.Object("Status");
        var label = new SceneObject("Text", node).AddComponent<Label>();
        label.SceneObject.SetActive(false);
        node.AddComponent<TickInterval>().interval = 1f;
        return (node.AddComponent<BootStatusNode>(), label);
    }

    [Fact]
    public void AStatusShowsOnItsLabelWithZeroToThreeCyclingDotsAndANewStatusStartsAgain()
    {
        var (node, label) = StatusNode();
        _t.Step();
        Assert.Same(label, node.statusText); // the first label among its children

        EventMessage.SendEvent("bootStatus", "Load");
        EventMessage.SendEvent("otherStatus", "Ignored");
        Assert.True(label.SceneObject.ActiveSelf);
        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            _t.Step(1, 1.0);
            shown.Add(label.Text);
        }
        Assert.Equal(new[] { "Load", "Load.", "Load..", "Load...", "Load" }, shown);

        EventMessage.SendEvent("bootStatus", "Next");
        _t.Step(1, 1.0);
        Assert.Equal("Next", label.Text);
    }

    [Fact]
    public void AKeyIsTranslatedAndWithoutDotsTheTextStaysPut()
    {
        StringExt.LocalizationTable = new Table();
        var (node, label) = StatusNode();
        node.useDotAnim = false;
        _t.Step();

        EventMessage.SendEvent("bootStatus", "TXT_BOOT");
        _t.Step(3, 1.0);
        Assert.Equal("Starting", label.Text);
    }

    [Fact]
    public void AProgressMessageShowsTheBarAndSetsItsFill()
    {
        var bar = RectLayout.Create("Bar", _t.Object("Screen"));
        var fill = RectLayout.Create("Fill", bar.SceneObject).SceneObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        var target = fill.SceneObject.AddComponent<ProgressTargetImage>();
        target.image = fill;
        var progressor = bar.SceneObject.AddComponent<ProgressIndicator>().AddTarget(target);
        bar.SceneObject.SetActive(false);
        var node = _t.Object("Progress").AddComponent<BootProgressNode>();
        node.progressor = progressor;
        _t.Step();

        ProgressMessage.SendEvent("progressUpdate", 0.25f, "a quarter");
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal((0.25f, 0.25f), (progressor.Value, fill.FillAmount));

        SceneObject.DestroyImmediate(node.SceneObject);
        ProgressMessage.SendEvent("progressUpdate", 0.75f, "no one listens");
        Assert.Equal(0.25f, progressor.Value);
    }

    private sealed class Table : ILocalizationTable
    {
        public string? Translate(string key, bool fixForRTL, string? language) => key == "TXT_BOOT" ? "Starting" : null;
    }
}
