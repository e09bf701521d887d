/*
 * Checks how a popup layer queues, shows, hides and drops popups. Queued popups show one at a time
 * in the order of Show, while one shown with addToQueue false appears beside them. The constructor
 * registers two popups by name, one destroyed after hiding and one kept. That database is static,
 * so Dispose must unregister both names before the next test registers them again.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.UI.Kit;

public sealed class PopupLayerTests : IDisposable
{
    private const string Kept = "layer-test-kept";
    private const string Plain = "layer-test-plain";
    private readonly TestGame _t = TestGame.Create();
    private readonly UIKit _kit;

    public PopupLayerTests()
    {
        PopupDatabase.Register(Plain, p => RectLayout.Create("Panel", p.SceneObject).SizeDelta = new Vector2(400, 300));
        PopupDatabase.Register(Kept, _ => { }, destroyAfterHide: false);
        _kit = UIKit.For(_t.Game);
        _kit.InstantAnimations = true;
    }

    private PopupLayer Layer => _kit.Popups;

    private Popup Make() => Layer.Get(Plain)!;

    [Fact]
    public void QueueChangesAreAnnouncedOnAddHideAndDeadDropEvenToAHandlerThatShowsDuringTheNotice()
    {
        var counts = new List<int>();
        Layer.QueueChanged += () => counts.Add(Layer.QueueCount);
        Popup a = Make(), dead = Make(), c = Make(), d = Make();
        var reentrant = 0;
        // It unsubscribes before calling Show, because that Show raises QueueChanged again and
        // would otherwise come back here without end.
        void ShowAnotherOnce()
        {
            reentrant++;
            Layer.QueueChanged -= ShowAnotherOnce;
            d.Show();
        }

        a.Show();
        dead.Show();
        c.Show();
        // Destroying a popup that is still waiting raises no notice: the counts stay at 1, 2, 3,
        // and its entry is dropped when its turn comes.
        SceneObject.DestroyImmediate(dead.SceneObject);
        Assert.Equal(new[] { 1, 2, 3 }, counts);
        Layer.QueueChanged += ShowAnotherOnce;

        a.Hide();

        // a left (2), the handler queued d (3), the dead entry was dropped (2) and c showed.
        Assert.Equal(new[] { 1, 2, 3, 2, 3, 2 }, counts);
        Assert.Equal(1, reentrant);
        Assert.Equal(new[] { c }, Layer.Visible);
        Assert.False(d.IsVisible);
        c.Hide();
        Assert.Equal(new[] { d }, Layer.Visible);
    }

    [Fact]
    public void HideAllHidesEveryVisiblePopupOnRealTimeAndTheWaitingOnesShowInTurn()
    {
        _kit.InstantAnimations = false;
        Time.TimeScale = 0;
        Popup queued = Make(), waiting = Make(), onTop = Make();
        queued.Show();
        waiting.Show();
        onTop.Show(addToQueue: false);
        _t.StepSeconds(0.5);
        // The waiting popup is still hidden because the queued one holds the turn; onTop does not
        // need a turn and is shown too.
        Assert.Equal(new[] { PopupState.Shown, PopupState.Hidden, PopupState.Shown }, new[] { queued.State, waiting.State, onTop.State });

        Layer.HideAll();
        // The hide animation has just begun, so the queued popup still counts along with the
        // waiting one. Once it ends, the count falls to 1.
        Assert.Equal(2, Layer.QueueCount);
        _t.StepSeconds(0.5);

        Assert.False(queued.IsAlive);
        Assert.False(onTop.IsAlive);
        Assert.Equal(new[] { waiting }, Layer.Visible);
        Assert.Equal(1, Layer.QueueCount);
    }

    [Fact]
    public void AKeptPopupShowsAgainAndAnAutomaticHideIsReplacedWhenSetAgain()
    {
        var popup = Layer.Get(Kept)!;
        var ends = 0;
        popup.HideFinished.AddListener(() => ends++);
        popup.Show(addToQueue: false);
        popup.HideAfter(2);
        _t.StepSeconds(1);
        // The first timer would end at 2 seconds. Set again at 1 second, the hide is now due at 4,
        // so the popup is visible at 3.5 and gone at 4.1.
        popup.HideAfter(3);
        _t.StepSeconds(2.5);
        Assert.True(popup.IsVisible);
        _t.StepSeconds(0.6);

        Assert.Equal((false, true, 1), (popup.IsVisible, popup.IsAlive, ends));
        popup.Show(addToQueue: false);
        Assert.True(popup.IsVisible);
        // Showing again resets HasHidden, so it describes the current showing and not an earlier
        // one.
        Assert.False(popup.HasHidden);
    }

    [Fact]
    public void DestroyingTheVisibleQueuedPopupWithoutHidingItShowsTheNext()
    {
        Popup a = Make(), b = Make();
        a.Show();
        b.Show();
        // A destroyed popup gives up its turn just as a hidden one does, else b would wait for
        // good.
        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.Equal((1, true), (Layer.QueueCount, b.IsVisible));
    }

    [Fact]
    public void ANameMissingFromTheDatabaseGivesNoneAndAnErrorLine()
    {
        Assert.Null(Layer.Get("layer-test-missing"));
        Assert.Contains(_t.Log.Errors, e => e.Contains("layer-test-missing", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        PopupDatabase.Unregister(Plain);
        PopupDatabase.Unregister(Kept);
        _t.Dispose();
    }
}
