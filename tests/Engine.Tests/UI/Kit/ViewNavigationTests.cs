/*
 * Checks that a game event sent through the kit switches to the view its route names and hides the
 * visible one. Both views log to one list, which shows the order of the two changes. Animations
 * are instant, so the switch is complete when SendGameEvent returns.
 */
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI.Kit;

public sealed class ViewNavigationTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    private View MakeView(SceneObject canvas, string name, bool visible)
    {
        var o = new SceneObject(name, canvas);
        // The active state is set before the View component is added, so the view starts out shown
        // or hidden without a transition.
        o.SetActive(visible);
        var view = o.AddComponent<View>();
        view.ViewName = name;
        return view;
    }

    [Fact]
    public void AGameEventShowsTheViewItNamesAndHidesTheOthers()
    {
        UIKit.For(_t.Game).InstantAnimations = true;
        var canvas = Canvas("views", CanvasOrder.Views).SceneObject;
        var loading = MakeView(canvas, "Loading", visible: true);
        var main = MakeView(canvas, "Main", visible: false);
        canvas.AddComponent<ViewNavigation>().Route("GoToMain", "Main");
        var events = new List<string>();
        main.ShowStarted.AddListener(() => events.Add("main shows"));
        loading.HideFinished.AddListener(() => events.Add("loading hidden"));
        _t.Step();

        UIKit.For(_t.Game).SendGameEvent("GoToShop");
        // GoToShop has no route, so it must leave both views as they are.
        Assert.Empty(events);
        UIKit.For(_t.Game).SendGameEvent("GoToMain");

        // The old view finishes hiding before the new one starts to show.
        Assert.Equal(new[] { "loading hidden", "main shows" }, events);
        Assert.Equal((true, false), (main.SceneObject.ActiveSelf, loading.SceneObject.ActiveSelf));
    }

    public void Dispose() => _t.Dispose();
}
