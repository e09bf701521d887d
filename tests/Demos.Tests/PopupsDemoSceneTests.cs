using System.Numerics;
using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public sealed class PopupsDemoSceneTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public PopupsDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        PopupsDemoScene.Register();
        _t.Game.Scenes.Load(PopupsDemoScene.Name);
        _t.StepSeconds(0.5);
    }

    private void Tap(string name) => Tap(_t.Game.FindObject(name)!);

    private void Tap(SceneObject button) => _t.Tap(button);

    private Popup Top => UIKit.For(_t.Game).Popups.Visible.OrderBy(p => p.SceneObject.GetSiblingIndex()).Last();

    private string[] Visible() => UIKit.For(_t.Game).Popups.Visible.OrderBy(p => p.SceneObject.GetSiblingIndex()).Select(p => p.PopupName).ToArray();

    private static string Plain(Label label) => label.Text.Replace("<b>", "").Replace("</b>", "");

    [Fact]
    public void TheButtonsQueuePopupsShowOneOnTopAndOneAfterTheQueue()
    {
        var counter = _t.Game.FindObject("Queue")!.GetComponentInChildren<Label>()!;
        Tap("TXT_QUEUE_THREE");
        Assert.Equal("In the queue: 3", Plain(counter));
        Tap(Top.SceneObject.Find("Frame/TXT_ON_TOP")!);
        Assert.Equal(new[] { PopupsDemoScene.LevelUp, PopupsDemoScene.Info }, Visible());
        Tap(Top.SceneObject.Find("Frame/OK")!);
        Tap(Top.SceneObject.Find("Frame/TXT_AFTER_QUEUE")!);
        Assert.Equal(new[] { PopupsDemoScene.LevelUp }, Visible());

        var seen = new List<string>();
        while (Visible().Length > 0)
        {
            seen.Add(Top.PopupName + " " + Plain(Top.SceneObject.Find("Frame/Header/Title")!.GetComponent<Label>()!));
            Tap(Top.SceneObject.Find("Frame/OK")!);
        }
        Assert.Equal(new[] { "DemoLevelUp Level 1!", "DemoReward A chest for you", "DemoLevelUp Level 2!", "DemoWaiting Your turn" }, seen);
        Assert.Equal("In the queue: 0", Plain(counter));
    }

    [Fact]
    public void TheDrawerClosesByItselfAndToastsAndTheTooltipShow()
    {
        Tap("TXT_OPEN_DRAWER");
        var drawer = _t.Game.FindAll<SlideDrawer>(includeInactive: true).Single();
        Assert.True(drawer.IsOpen);
        Tap("TXT_SHOW_TOAST");
        Tap("TXT_SHOW_TOAST");
        Assert.Equal(2, BaseToast.Ins!.Count);
        Tap("TXT_SHOW_TOOLTIP");
        Assert.NotNull(BaseTooltip.Ins);

        _t.StepSeconds(3);
        Assert.False(drawer.IsOpen);
        Assert.Null(BaseToast.Ins);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void TheLanguageButtonRelabelsTheScreen()
    {
        Tap("Language");
        Assert.Equal("<b>Trois en file</b>", _t.Game.FindObject("TXT_QUEUE_THREE")!.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("<b>Langue : Français</b>", _t.Game.FindObject("Language")!.GetComponentInChildren<Label>()!.Text);
    }

    public void Dispose() => _t.Dispose();
}
