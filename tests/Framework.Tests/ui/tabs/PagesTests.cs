using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.ui.tabs;

/// <summary>
/// Four pages of 1000x1200 canvas units (500x600 pixels, the canvas is scaled by half) at the screen's centre, with a tab
/// button each, inside a vertical scroll view.
/// </summary>
public sealed class PagesTests : IDisposable
{
    private static readonly Vector2 Centre = new(270, 480);
    private readonly TestGame _t = TestGame.Create();
    private readonly UIPages _pages;
    private readonly ScrollView _outer;
    private readonly List<string> _events = new();

    public PagesTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var view = Rect("Outer", canvas.SceneObject, new Vector2(1080, 1920));
        view.SceneObject.AddComponent<Image>();
        _outer = view.SceneObject.AddComponent<ScrollView>();
        (_outer.Horizontal, _outer.Inertia, _outer.MovementType) = (false, false, ScrollMovement.Unrestricted);
        var content = Rect("Content", view.SceneObject, new Vector2(1080, 1920));
        _outer.Content = content;

        var node = Rect("Pages", content.SceneObject, new Vector2(1000, 1200));
        node.SceneObject.SetActive(false); // woken once built, as a scene wakes
        node.SceneObject.AddComponent<Image>();
        _pages = node.SceneObject.AddComponent<UIPages>();
        _pages.labelContainer = Rect("Labels", node.SceneObject, new Vector2(1000, 100)).SceneObject;
        _pages.contentContainer = Rect("Contents", node.SceneObject, new Vector2(1000, 1200)).SceneObject;
        for (var i = 0; i < 4; i++)
        {
            var page = Rect("Page" + i, _pages.contentContainer, new Vector2(1000, 1200));
            page.SceneObject.AddComponent<Image>();
            var tab = Rect("Tab" + i, _pages.labelContainer, new Vector2(200, 100), new Vector2(-300 + i * 200, 0)).SceneObject.AddComponent<UITabItem>();
            tab.button = tab.AddComponent<KitButton>();
            tab.tabContent = page.SceneObject.AddComponent<UITabContent>();
        }
        _pages.onTabSelected += item => _events.Add("selected " + item.Name);
        _pages.onPageWillChange += item => _events.Add("will " + item.Name);
        _pages.onPageChanged += item => _events.Add("changed " + item.Name);
        node.SceneObject.SetActive(true);
        _t.Step();
        _events.Clear();
    }

    public void Dispose() => _t.Dispose();

    private static RectLayout Rect(string name, SceneObject parent, Vector2 size, Vector2? at = null)
    {
        var r = RectLayout.Create(name, parent);
        r.SizeDelta = size;
        r.AnchoredPosition = at ?? Vector2.Zero;
        return r;
    }

    private RectLayout Page(int i) => _pages.TabItems[i].tabContent!.Rect;

    /// <summary>Presses at the centre, moves by <paramref name="by"/> pixels in even steps, releases.</summary>
    private void Drag(Vector2 by, int steps = 10, bool release = true)
    {
        _t.Game.Input.PressPointer(Centre);
        _t.Step();
        for (var i = 1; i <= steps; i++)
        {
            _t.Game.Input.MovePointer(Centre + by * i / steps);
            _t.Step();
        }
        if (!release) return;
        _t.Game.Input.ReleasePointer(Centre + by);
        _t.Step();
    }

    [Theory]
    [InlineData(-0.19f, 0)]
    [InlineData(-0.2f, 1)]
    [InlineData(-0.6f, 1)]
    public void AReleaseFromAFifthOfThePageOnChangesThePageAndLessSnapsBackEvenWhileThePauseHoldsTime(float pages, int page)
    {
        Time.TimeScale = 0;
        Drag(new Vector2(pages * 500, 0));
        _t.StepSeconds(_pages.scrollDuration + 0.1);

        Assert.Equal(page, _pages.CurrTabIndex);
        Assert.False(_pages.smoothMoving);
        Assert.Equal(0, Page(page).AnchoredPosition.X, 2);
        Assert.Equal(new[] { true, false, false, false }.Select((_, i) => i == page), _pages.TabItems.Select(t => t.tabContent!.SceneObject.ActiveSelf));
        Assert.Equal(page == 1 ? new[] { "selected Page1", "will Page1", "changed Page1" } : Array.Empty<string>(), _events);
    }

    [Fact]
    public void AFirstDragOfAHundredMovesFiftyAndAReversalStopsAtRest()
    {
        // Past the drag threshold in one move: 50 pixels are 100 units.
        Drag(new Vector2(-50, 0), steps: 1, release: false);
        Assert.Equal(-50, Page(0).AnchoredPosition.X, 2);
        Assert.Equal(950, Page(1).AnchoredPosition.X, 2);

        _t.Game.Input.MovePointer(Centre + new Vector2(150, 0));
        _t.Step();
        Assert.Equal(0, Page(0).AnchoredPosition.X, 2);
        _t.Game.Input.ReleasePointer(Centre + new Vector2(150, 0));
        _t.StepSeconds(1);
        Assert.Equal(0, _pages.CurrTabIndex);
    }

    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(150f, 0f)]
    public void ADragThePagesCannotUseScrollsTheOuterView(float dx, float dy)
    {
        var before = _outer.Content!.AnchoredPosition;
        Drag(new Vector2(dx, dy));

        Assert.Equal(0, _pages.CurrTabIndex);
        Assert.Equal(0, Page(0).AnchoredPosition.X, 2);
        // The outer view scrolls vertically only; a sideways drag on the first page ends there without moving it.
        Assert.Equal(dy > 0 ? 360 : 0, _outer.Content.AnchoredPosition.Y - before.Y, 1);
    }

    [Fact]
    public void ATabClickJumpsOnePageWidthToAFarPageAndReportsBeforeAndAfter()
    {
        _pages.TabItems[3].button!.PerformClick();
        Assert.Equal(new[] { "selected Page3", "will Page3" }, _events);
        Assert.Equal(1000, Page(3).AnchoredPosition.X, 2);
        Assert.False(Page(1).SceneObject.ActiveSelf);
        _pages.TabItems[2].button!.PerformClick();
        Assert.Equal(2, _events.Count);

        _t.StepSeconds(_pages.scrollDuration + 0.1);
        Assert.Equal(new[] { "selected Page3", "will Page3", "changed Page3" }, _events);
        Assert.Equal(0, Page(3).AnchoredPosition.X, 2);
        Assert.False(Page(0).SceneObject.ActiveSelf);

        _events.Clear();
        _pages.playAnimation = false;
        _pages.TabItems[0].button!.PerformClick();
        Assert.Equal(new[] { "selected Page0", "changed Page0" }, _events);
        Assert.True(Page(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void ClickingTheSelectedTabOrAnUnknownNameChangesNothingAndRefreshesHookClicksOnce()
    {
        _pages.playAnimation = false;
        _pages.TabItems[0].InvokeClick();
        _pages.FocusTab("Nowhere");
        _pages.FocusTab(9);
        Assert.Empty(_events);
        Assert.Equal(0, _pages.CurrTabIndex);
        Assert.Contains(_t.Log.Errors, e => e.Contains("no tab named 'Nowhere'"));

        _pages.UpdateListTab();
        _pages.UpdateListTab();
        Assert.All(_pages.TabItems, t => Assert.Single(t.onClick!.GetInvocationList()));
        _pages.TabItems[2].InvokeClick();
        Assert.Equal(new[] { "selected Page2", "changed Page2" }, _events);
    }

    [Fact]
    public void ADefaultTabOutsideTheListIsLoggedAndSelectsNothing()
    {
        var node = new SceneObject("Bar");
        node.SetActive(false);
        node.UseTransform<RectLayout>();
        var tab = node.AddComponent<UITab>();
        tab.defaultIndex = 2;
        var item = new SceneObject("Only", node).AddComponent<UITabItem>();
        item.tabContent = new SceneObject("Panel", node).AddComponent<UITabContent>();
        node.SetActive(true);
        _t.Step();

        Assert.Null(tab.CurrTabItem);
        Assert.Contains(_t.Log.Errors, e => e.Contains("no tab at its default index 2"));
        tab.FocusTab(0);
        Assert.Same(item, tab.CurrTabItem);
        Assert.True(item.tabContent.SceneObject.ActiveSelf);
    }
}
