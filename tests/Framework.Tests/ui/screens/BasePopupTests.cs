using tevro.engine;

namespace tevro.tests.ui.screens;

public sealed class BasePopupTests : IDisposable
{
    private readonly ScreenFixture _f = new();
    private readonly Dictionary<string, Popup> _shown = new();

    private PopupLayer Layer => _f.Kit.Popups;

    private string Visible() =>
        string.Join(" ", Layer.Visible.OrderBy(p => p.SceneObject.GetSiblingIndex()).Select(p => p.PopupName)) is { Length: > 0 } s ? s : "-";

    private void Run(string step)
    {
        if (step == "all") { Layer.HideAll(); return; }
        var (op, name) = (step[0], step[2..]);
        switch (op)
        {
            case 'q': _shown[name] = BasePopup.Show(name, PopupShowMethod.QUEUE); break;
            case 'n': _shown[name] = BasePopup.Show(name, PopupShowMethod.NO_QUEUE); break;
            case 'e': _shown[name] = BasePopup.Show(name, PopupShowMethod.QUEUE_EMPTY); break;
            case 'h': _shown[name].GetComponent<BasePopup>()!.Hide(); break;
        }
    }

    // Each step, then what is visible after it (bottom first).
    [Theory]
    [InlineData("three queued show one after another", "q:A q:B q:C h:A h:B h:C", "A|A|A|B|C|-")]
    [InlineData("no-queue shows on top, the queue stays", "q:A q:B n:N h:N h:A h:B", "A|A|A N|A|B|-")]
    [InlineData("queue-empty waits for the visible and the waiting", "q:A q:B e:E h:A h:B h:E", "A|A|A|B|E|-")]
    [InlineData("queue-empty on an empty queue holds the next queued", "e:E q:A h:E h:A", "E|E|A|-")]
    [InlineData("two queue-empty waiters release in order", "q:A e:E e:F h:A h:E h:F", "A|A|A|E|F|-")]
    [InlineData("hide all leaves the waiting entries", "q:A q:B n:N all h:B", "A|A|A N|B|-")]
    public void TheQueueModes(string _, string steps, string expected)
    {
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            Run(step);
            seen.Add(Visible());
        }
        Assert.Equal(expected, string.Join("|", seen));
    }

    [Fact]
    public void AQueueEmptyPopupHasItsParametersAtTheCallAndItsHooksWhenItShows()
    {
        BasePopup.Show("A", PopupShowMethod.QUEUE);
        var waiting = BasePopup.ShowWithParamsAndMethod<ProbePopup>("E", PopupShowMethod.QUEUE_EMPTY, new object[] { 7, true })!;

        Assert.Equal(new object[] { 7, true }, waiting.Received);
        Assert.Equal(new[] { "A OnShow", "E SetParams" }, ProbePopup.Hooks);
        Layer.HideAll();
        Assert.Equal(new[] { "A OnShow", "E SetParams", "A OnHide", "E OnShow" }, ProbePopup.Hooks);
    }

    [Fact]
    public void AQueueEmptyWaiterWhosePopupDiedIsDroppedNotShown()
    {
        var a = BasePopup.Show("A", PopupShowMethod.QUEUE);
        var e = BasePopup.Show("E", PopupShowMethod.QUEUE_EMPTY);
        SceneObject.DestroyImmediate(e.SceneObject);
        a.Hide();
        BasePopup.Show("B", PopupShowMethod.QUEUE).Hide();

        Assert.Equal(new[] { "A OnShow", "A OnHide", "B OnShow", "B OnHide" }, ProbePopup.Hooks);
        Assert.Equal(0, Layer.QueueCount);
        Assert.Empty(_f.T.Log.Errors);
    }

    [Theory]
    [InlineData("popup", "Popup nowhere does not exist!")]
    [InlineData("typed popup", "Popup nowhere does not exist!")]
    [InlineData("toast", "Toast nowhere does not exist!")]
    [InlineData("tooltip", "Tooltip nowhere does not exist!")]
    public void AMissingNameThrowsAndCallsNoHook(string kind, string message)
    {
        Action show = kind switch
        {
            "popup" => () => BasePopup.ShowWithParams("nowhere", new object[] { 1 }),
            "typed popup" => () => BasePopup.Show<ProbePopup>("nowhere", PopupShowMethod.NO_QUEUE),
            "toast" => () => BaseToast.Show("nowhere"),
            _ => () => BaseTooltip.Show("nowhere", _f.T.Object("target")),
        };
        var thrown = Assert.Throws<InvalidOperationException>(show);
        Assert.Equal(message, thrown.Message);
        Assert.Empty(ProbePopup.Hooks);
    }

    [Theory]
    [InlineData(ScreenFixture.Raw, 0, "the parameters of probe-raw do not fit")]
    [InlineData(ScreenFixture.Checked, 1, "SetParams needs 1 parameter(s), got 0")]
    public void AShortParameterArrayIsLoggedAndThePopupStillShows(string name, int level, string error)
    {
        var popup = BasePopup.ShowWithParams(name, Array.Empty<object>());

        Assert.True(popup.IsVisible);
        Assert.Contains(_f.T.Log.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.Equal(level, popup.GetComponent<RawLevelPopup>()?.Level ?? popup.GetComponent<CheckedLevelPopup>()!.Level);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGamePopupKeepsOneInstanceAndCountsAHiddenOneAsNone(bool destroyAfterHide)
    {
        ScreenFixture.UseGamePopup(destroyAfterHide);
        BasePopup.Show("A", PopupShowMethod.QUEUE);
        var first = ProbeGamePopup.Show(3)!;

        Assert.Same(first, ProbeGamePopup.Ins);
        Assert.False(first.Popup.IsVisible);
        Assert.Null(ProbeGamePopup.Show(4));

        Layer.HideAll();
        Assert.True(first.Popup.IsVisible);
        Assert.Null(ProbeGamePopup.Show(5));
        first.Hide();

        Assert.Null(ProbeGamePopup.Ins);
        var second = ProbeGamePopup.Show(6);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Empty(_f.T.Log.Errors);
    }

    [Fact]
    public void TheTableHoldsEveryPopupOnceWithItsMode()
    {
        Assert.Equal(24, PopupTable.Entries.Select(e => e.Name).Distinct().Count());
        Assert.Equal(5, PopupTable.Entries.Count(e => e.Mode == PopupShowMethod.NO_QUEUE));
        Assert.DoesNotContain(PopupTable.Entries, e => e.Mode == PopupShowMethod.QUEUE_EMPTY);
        Assert.True(PopupTable.Fits(PopupTable.Find("Evolution")!, new object[] { 3, 7, true }, out _));
        Assert.False(PopupTable.Fits(PopupTable.Find("Evolution")!, new object[] { 3, "7", true }, out var reason));
        Assert.Equal("Evolution parameter 1 must be Int32, got String", reason);
    }

    public void Dispose() => _f.Dispose();
}
