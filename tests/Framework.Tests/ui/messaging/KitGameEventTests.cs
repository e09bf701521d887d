/*
 * Checks that game events cross between the message bus and the UI kit in both directions: one
 * sent on the bus opens a routed view, and one sent by a button click reaches a bus listener.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.ui.messaging;

public sealed class KitGameEventTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    [Fact]
    public void GameEventsMeetWhicheverSideSentThem()
    {
        var heard = new List<string>();
        MessageBus.AddAllListener(m => { if (m.IsGameEvent) heard.Add(m.EventName!); });
        var views = _t.Object("Views");
        var main = new SceneObject("Main", views);
        main.SetActive(false);
        main.AddComponent<View>().ViewName = "Main";
        views.AddComponent<ViewNavigation>().Route("GoToMain", "Main");
        // Without animations, the view's state can be asserted straight after sending, with no
        // further step.
        UIKit.For(_t.Game).InstantAnimations = true;
        var button = _t.Object("Shop").AddComponent<KitButton>();
        button.gameEvents.Add("GoToTabShop");
        _t.Step();

        MessageBus.SendGameEvent("GoToMain");
        button.PerformClick();

        Assert.True(main.ActiveSelf);
        Assert.Equal(new[] { "GoToMain", "GoToTabShop" }, heard);
    }

    public void Dispose() => _t.Dispose();
}
