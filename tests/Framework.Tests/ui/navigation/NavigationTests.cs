/*
 * Checks navigations, which play a series of game events with delays, and the listeners and
 * triggers that react to or send those events. The constructor fills one asset with game events
 * and puts it and an empty navigation asset in place of the game's own; Navigation then adds step
 * lists and Listener builds nodes that answer events. Events heard on the bus are recorded in
 * _heard with their frame number, which lets tests check timing as well as order. Time moves only
 * through t.Step, so frames and delays can be counted exactly.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using Xunit;

namespace tevro.tests.ui.navigation;

/// <summary>A tab button that counts the clicks it is given.</summary>
public sealed class ProbeTab : Component, IInvokeClick
{
    public int Clicks;
    public void InvokeClick() => Clicks++;
}

/// <summary>Grows its node's height for a few frames, as a fitter settling its content would.</summary>
public sealed class Growing : Component
{
    /// <summary>
    /// Adds 40 in each of the first three updates, 120 in all, and then leaves the height alone.
    /// </summary>
    public int FramesLeft = 3;
    protected override void Update()
    {
        if (FramesLeft-- <= 0) return;
        // The cast needs a node whose transform is a RectLayout, which Listener sets up before
        // adding components.
        var rect = (RectLayout)Transform;
        rect.SizeDelta += new Vector2(0, 40);
    }
}

public sealed class NavigationTests : IDisposable
{
    private const string Blocker = "navigation-blocker";
    // Eighths of a second: the delays below fall on whole frames.
    private const double Dt = 0.125;
    private readonly TestGame t = TestGame.Create();
    private readonly GameDefinitionAsset game = new();
    private readonly NavigationAsset _navigations = new();
    /// <summary>
    /// The frame is stored with the name because several tests compare when an event was sent, not
    /// only which.
    /// </summary>
    private readonly List<(string name, int frame)> _heard = new();

    public NavigationTests()
    {
        UIKit.For(t.Game).InstantAnimations = true;
        PopupDatabase.Register(Blocker, _ => { });
        foreach (var name in new[] { "A", "B", "C", "GoToTabShop", "GoToTabQuest", "FocusRow" })
            GameEventAuthoring.FindOrCreate(game, name);
        // Both assets must be in place before a test navigates, as the handler finds its
        // navigations and events through them.
        Assets.Override("GameAssets/" + nameof(GameDefinitionAsset), game);
        Assets.Override("GameAssets/" + nameof(NavigationAsset), _navigations);
        MessageBus.AddAllListener(m =>
        {
            if (m.IsGameEvent) _heard.Add((m.EventName!, Time.FrameCount));
        });
    }

    public void Dispose()
    {
        // The popup was registered through a static call, so it is taken out again rather than
        // left for other tests.
        PopupDatabase.Unregister(Blocker);
        t.Dispose();
    }

    /// <summary>
    /// Falls back to 999 for a name that is not in the asset; the test of an unknown event looks
    /// for that number in the warning.
    /// </summary>
    private int Id(string eventName) => game.events.Find(e => e.name == eventName)?.id ?? 999;

    private int Navigation(params (string eventName, float delay)[] steps)
    {
        // Ids count up from 40 in order of creation, so they cannot meet the 77 used for an
        // unknown navigation.
        var data = new NavigationData("Go") { id = 40 + _navigations.navigationDatas.Count };
        foreach (var (eventName, delay) in steps) data.paths.Add(new NavigationPath(eventName) { gameEventId = Id(eventName), delayTime = delay });
        _navigations.navigationDatas.Add(data);
        return data.id;
    }

    private T Listener<T>(string node, Action<T>? setUp = null, SceneObject? parent = null) where T : Component, new()
    {
        var o = new SceneObject(node, parent);
        o.UseTransform<RectLayout>();
        // The node stays inactive until the component is set up, so the listener becomes active
        // with its final event and targets. ResetListener comes before setUp, which lets a test
        // override what the reset chose. The node's name matters to the reset: a NavigationTabItem
        // on "Shop" ends up with the id of GoToTabShop.
        o.SetActive(false);
        var c = o.AddComponent<T>();
        if (c is BaseNavigationListener listener) listener.ResetListener(game);
        setUp?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// With frames of 0.125 s, delays 0, 0.5, 0 play A in frame 1, B four frames later in frame 5
    /// and C in frame 6. A zero or negative delay still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.5f, 0f }, new[] { 1, 5, 6 })]
    [InlineData(new[] { -1f }, new[] { 1 })]
    [InlineData(new[] { 0f, 0f }, new[] { 1, 2 })]
    public void StepsWaitTheirDelayOrOneFrame(float[] delays, int[] frames)
    {
        var names = new[] { "A", "B", "C" };
        var id = Navigation(delays.Select((d, i) => (names[i], d)).ToArray());
        t.Step(1, Dt);
        var start = Time.FrameCount;

        NavigationHandler.Ins!.DoNavigate(id);
        // Even a step without delay is not sent during the call itself.
        Assert.Empty(_heard);
        t.Step(8, Dt);

        Assert.Equal(names.Take(delays.Length).Zip(frames, (n, f) => (n, start + f)), _heard);
    }

    [Fact]
    public void PositiveDelaysStallWhileGameTimeStandsStill()
    {
        var id = Navigation(("A", 0), ("B", 0.5f));
        // A has no delay and plays even at time scale 0, while B's half second counts scaled time
        // and makes no progress over the 20 frames.
        Time.TimeScale = 0;
        NavigationHandler.Ins!.DoNavigate(id);
        t.Step(20, Dt);
        Assert.Equal(new[] { "A" }, _heard.Select(h => h.name));

        Time.TimeScale = 1;
        // Five frames give 0.625 s of game time, enough for B's 0.5 s.
        t.Step(5, Dt);
        Assert.Equal(new[] { "A", "B" }, _heard.Select(h => h.name));
    }

    [Fact]
    public void AStepWithAnUnknownEventEndsTheNavigation()
    {
        // The middle step gets id 999. A is sent before it, and B after it is never reached.
        var id = Navigation(("A", 0), ("missing", 0), ("B", 0));
        NavigationHandler.Ins!.DoNavigate(id);
        t.Step(5, Dt);

        Assert.Equal(new[] { "A" }, _heard.Select(h => h.name));
        Assert.Contains(t.Log.Warnings, w => w.Contains("no game event with id 999", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANavigationHidesEveryVisiblePopupAtOnceAndLeavesTheQueuedOnes(bool known)
    {
        var id = known ? Navigation(("A", 0)) : 77;
        var popups = UIKit.For(t.Game).Popups;
        var first = popups.Get(Blocker)!;
        var second = popups.Get(Blocker)!;
        first.Show(addToQueue: true, instant: true);
        // The second popup waits in the queue while the first is visible, and comes up when the
        // navigation hides the first. This happens within the call, and even for id 77, which
        // plays no event.
        second.Show(addToQueue: true, instant: true);

        NavigationHandler.Ins!.DoNavigate(id);

        Assert.False(first.IsVisible);
        Assert.True(second.IsVisible);
        t.Step(3, Dt);
        Assert.Equal(known ? new[] { "A" } : Array.Empty<string>(), _heard.Select(h => h.name));
    }

    [Fact]
    public void ATabListenerAnswersOnlyItsOwnEventAndOnlyWhileActive()
    {
        var shop = Listener<NavigationTabItem>("Shop", l => l.tabItem = l.AddComponent<ProbeTab>());
        var quest = Listener<NavigationTabItem>("Quest", l => l.tabItem = l.AddComponent<ProbeTab>());
        var shopTab = (ProbeTab)shop.tabItem!;
        var questTab = (ProbeTab)quest.tabItem!;

        MessageBus.SendGameEvent("GoToTabShop");
        Assert.Equal((1, 0), (shopTab.Clicks, questTab.Clicks));

        quest.SceneObject.SetActive(false);
        MessageBus.SendGameEvent("GoToTabQuest");
        // A plain message on a channel with the event's name also counts, which brings Shop to two
        // clicks. Quest stays at zero because its node was inactive when its event came.
        MessageBus.Send("GoToTabShop", new Message());
        Assert.Equal((2, 0), (shopTab.Clicks, questTab.Clicks));
        Assert.Equal(Id("GoToTabShop"), shop.navigationPathId.id);
    }

    [Fact]
    public void AListenerWithoutAnEventNeverActs()
    {
        var tab = Listener<NavigationTabItem>("Nowhere", l =>
        {
            // Id 0 means no event, so GameEvent is null and nothing sent on the bus can match it.
            l.navigationPathId = 0;
            l.tabItem = l.AddComponent<ProbeTab>();
        });
        MessageBus.SendGameEvent("GoToTabNowhere");

        Assert.Null(tab.GameEvent);
        Assert.Equal(0, ((ProbeTab)tab.tabItem!).Clicks);
    }

    [Fact]
    public void AButtonListenerPerformsTheWholeClickAndANavigationButtonOnlyItsListeners()
    {
        var calls = new List<string>();
        UIKit.For(t.Game).ButtonAction += (_, b) => calls.Add("report " + b);
        KitButton Button(string node)
        {
            var o = new SceneObject(node + " Button");
            o.UseTransform<RectLayout>();
            var button = o.AddComponent<KitButton>();
            // Gives the button one of each effect a click can have: a game event, an action and a
            // click listener, besides the kit's report. The recorded calls then show which of them
            // ran.
            button.gameEvents.Add("C");
            button.actions.Add(() => calls.Add("action"));
            button.OnClick.AddListener(() => calls.Add("click"));
            return button;
        }
        var plain = Button("Plain");
        var whole = Button("Whole");
        Listener<NavigationButton>("Plain", l => l.button = plain);
        Listener<NavigationButtonListener>("Whole", l => l.button = whole);

        MessageBus.SendGameEvent("Plain");
        // NavigationButton raises only OnClick; the action, the report and event C belong to a
        // whole click.
        Assert.Equal(new[] { "click" }, calls);

        calls.Clear();
        MessageBus.SendGameEvent("Whole");
        Assert.Equal(new[] { "action", "click", "report Click" }, calls);
        Assert.Contains(("C", Time.FrameCount), _heard);
    }

    [Fact]
    public void TriggersSendTheirEventAndNothingForAnEmptyName()
    {
        var trigger = t.Object("Trigger").AddComponent<GameEventTrigger>();
        // Neither an unset gameEvent nor an explicit empty name sends anything.
        trigger.Trigger();
        trigger.Trigger("");
        Assert.Empty(_heard);

        trigger.gameEvent = "A";
        trigger.Trigger();
        trigger.DoTrigger("B");
        Assert.Equal(new[] { "A", "B" }, _heard.Select(h => h.name));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void ANavigationTriggerPlaysOnlyASetNavigation(int set, bool plays)
    {
        var id = Navigation(("A", 0));
        var popups = UIKit.For(t.Game).Popups;
        var popup = popups.Get(Blocker)!;
        // Starting a navigation hides the visible popup, so its visibility afterwards shows
        // whether one began.
        popup.Show(addToQueue: true, instant: true);
        var o = t.Object("Go");
        o.SetActive(false);
        var button = o.AddComponent<KitButton>();
        var trigger = o.AddComponent<UINavigationTrigger>();
        trigger.navigationButton = button;
        // A positive case value only asks for the real id; 0 and -1 are used as they are.
        trigger.navigationId = set > 0 ? id : set;
        o.SetActive(true);

        button.PerformClick();
        t.Step(2, Dt);

        Assert.Equal(!plays, popup.IsVisible);
        Assert.Equal(plays ? 1 : 0, _heard.Count);
    }

    [Fact]
    public void NewGameEventsGetUnusedIdsOfOneOrMoreAndANameIsReused()
    {
        var asset = new GameDefinitionAsset();
        // Occupies id 0, so 300 new events must bring the distinct ids to 301 without one of them
        // taking 0.
        asset.events.Add(new GameEvent("Old") { id = 0 });
        var made = Enumerable.Range(0, 300).Select(i => GameEventAuthoring.FindOrCreate(asset, "E" + i)).ToList();

        Assert.All(made, e => Assert.True(e.id >= 1));
        Assert.Equal(301, asset.events.Select(e => e.id).Distinct().Count());
        Assert.Same(made[5], GameEventAuthoring.FindOrCreate(asset, "E5"));
        Assert.Same(asset.events[0], GameEventAuthoring.FindOrCreate(asset, "Old"));
        Assert.Equal(301, asset.events.Count);
    }

    // ---- focus

    [Fact]
    public void AFocusWaitsForTwoEqualFramesOfASettlingLayout()
    {
        // The Bind callback records the frame as a positive number and the AddListener callback as
        // a negative one, so one list shows who ran and when.
        var focused = new List<int>();
        var listener = Listener<NavigationListener>("Row", l =>
        {
            l.GameEvent = "FocusRow";
            l.AddComponent<ContentSizeFitter>();
            l.AddComponent<Growing>();
            l.focusEvent!.Bind(_ => focused.Add(Time.FrameCount));
        });
        listener.focusEvent!.AddListener(_ => focused.Add(-Time.FrameCount));
        var start = Time.FrameCount;

        MessageBus.SendGameEvent("FocusRow");
        t.Step(6, Dt);

        // Heights change in frames 1 to 3; frame 4 is the first to equal the one before.
        Assert.Equal(new[] { start + 4, -(start + 4) }, focused);

        // Switching the node off and on drops the AddListener callback but keeps the bound one,
        // hence a single, positive third entry.
        listener.SceneObject.SetActive(false);
        listener.SceneObject.SetActive(true);
        MessageBus.SendGameEvent("FocusRow");
        t.Step(2, Dt);
        // Settled now: a frame later, and only the scene's listener is left.
        Assert.Equal(3, focused.Count);
        Assert.True(focused[2] > 0);
    }

    [Fact]
    public void AScrollHandlerBringsAFocusedRowIntoViewIncludingRowsMadeLater()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = RectLayout.Create("List", canvas.SceneObject);
        view.Set(new(0.5f), new(0.5f), new(0, 1), Vector2.Zero, new(400, 300));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.MovementType = ScrollMovement.Unrestricted;
        var content = RectLayout.Create("Content", view.SceneObject);
        content.Set(new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 2000));
        scroll.Content = content;
        RectLayout.Create("Header", content.SceneObject);
        view.SceneObject.AddComponent<NavigationScrollHandler>();
        t.Step(1, Dt);

        // Created after the handler has already run for a frame, so it has to be picked up later.
        var row = Listener<NavigationScrollFocusItem>("Row", parent: content.SceneObject);
        row.Rect!.Set(new(0, 1), new(0, 1), new(0.5f), new(200, -1500), new(100, 100));
        MessageBus.SendGameEvent("FocusRow");
        t.Step(2, Dt);
        // Read part of the way, to show that the content travels over several frames instead of
        // jumping, even with InstantAnimations on.
        var during = content.LocalPosition;
        t.Step(4, Dt);

        Assert.InRange(during.Y, 1, 1499);
        // The row sits at -1500 inside the content, so the content moves up by 1500 to bring it to
        // the view; its x stays 0.
        Assert.Equal(new Vector2(0, 1500), content.LocalPosition);
    }
}
