/*
 * Checks which effects of a kit button run, and in what order, for a direct click, a raise of the
 * listeners alone, a non-interactable button and a held press. The constructor makes each effect
 * append a word to one shared list, so the expected strings, joined with bars, pin both the set
 * and the sequence. xUnit builds a new instance for each case, so that list starts empty and
 * Dispose ends that case's game.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI.Kit;

public sealed class KitButtonTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly List<string> _seen = new();
    private readonly KitButton _button;

    public KitButtonTests()
    {
        var canvas = Canvas("canvas");
        var box = Box("Shop Button", canvas.SceneObject, new Vector2(300, 120));
        _button = box.AddComponent<KitButton>();
        _button.Category = "Main";
        _button.gameEvents.Add("GoToShop");
        _button.actions.Add(() => _seen.Add("action"));
        _button.OnClick.AddListener(() => _seen.Add("listener"));
        _button.OnLongClick.AddListener(() => _seen.Add("long"));
        var kit = UIKit.For(_t.Game);
        kit.InstantAnimations = true;
        kit.GameEventSent += e => _seen.Add("event " + e);
        // The test sets Category but not ButtonName, and the expected reports show that the latter
        // reads as the box's own name, "Shop Button".
        kit.ButtonAction += (b, kind) => _seen.Add($"report {kind} {b.Category}/{b.ButtonName}");
        _t.Step();
    }

    [Theory]
    [InlineData(true, "event GoToShop|action|listener|report Click Main/Shop Button")]
    [InlineData(false, "listener")]
    public void PerformClickDoesEverythingAndReportsWhereRaisingTheListenersDoesOnlyThat(bool perform, string expected)
    {
        if (perform) _button.PerformClick();
        else _button.RaiseClickListeners();
        Assert.Equal(expected, string.Join("|", _seen));
    }

    [Fact]
    public void ANonInteractableButtonPerformsNothing()
    {
        _button.Interactable = false;
        _button.PerformClick();
        Assert.Empty(_seen);
    }

    [Theory]
    [InlineData(0.1, "report PointerDown Main/Shop Button|report PointerUp Main/Shop Button|event GoToShop|action|listener|report Click Main/Shop Button")]
    [InlineData(0.8, "report PointerDown Main/Shop Button|long|report LongClick Main/Shop Button|report PointerUp Main/Shop Button")]
    public void AHeldPressIsALongClickInsteadOfAClick(double held, string expected)
    {
        var pointer = new FakePointer(_t);
        var centre = _button.Rect.LocalToScreen(_button.Rect.Rect.center);
        pointer.Press(centre);
        Assert.Equal(new Vector2(_button.PressScale), _button.Rect.LocalScale);
        // The wait decides the outcome: 0.1 seconds still counts as a click, reported after
        // PointerUp, while 0.8 gives a long click that comes ahead of PointerUp and leaves out the
        // event, the action and the listener.
        _t.StepSeconds(held);
        pointer.Release();

        Assert.Equal(expected, string.Join("|", _seen));
        Assert.Equal(Vector2.One, _button.Rect.LocalScale);
    }

    public void Dispose() => _t.Dispose();
}
