/*
 * Drives the wheel, lucky-box and entry-button components headless, against a fake clock and a
 * game started from fixture data. The builder methods put together bare scene objects; each test
 * starts a game, builds a screen, steps a frame and then presses buttons or calls the component
 * directly. What was paid and granted is read from balances and from Held, and what the player
 * sees is read from the component, so the tests can tell the two apart while a turn is still
 * running. The game has to be started before the screen is built, because the screens show the
 * state that Held exposes.
 */
using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.gatcha.GatchaFixtures;

namespace tevro.tests.ui.gatcha;

/// <summary>The wheel, its point bar, the lucky-box board and the entry button, built bare and driven by their buttons.</summary>
public sealed class GatchaScreenTests : IDisposable
{
    /// <summary>
    /// One folder holds the save of a running game, the other the copy taken as if the process had
    /// been killed. xUnit creates a new instance of the class per test case, so the two cases of
    /// the theory don't share them.
    /// </summary>
    private readonly TempFolder _folder = new(), _killed = new();

    public void Dispose()
    {
        _folder.Dispose();
        _killed.Dispose();
    }

    /// <summary>A wheel with that many item views turned round its rotator, two buttons with price tags and a point bar with one row.</summary>
    private static UISpin WheelScreen(int views = 8, bool rotator = true)
    {
        var node = new SceneObject("Wheel");
        // The node stays inactive until the buttons, labels and point bar are assigned, so the
        // component is first active with its references in place.
        node.SetActive(false);
        var wheel = node.AddComponent<UISpin>();
        if (rotator)
        {
            // Without a rotator no item views are built either, which is the setup for the test
            // that expects the spin to be refused.
            wheel.rotator = RectLayout.Create("Rotator", node).SceneObject;
            for (var i = 0; i < views; i++)
            {
                var view = RectLayout.Create("Item" + i, wheel.rotator);
                // Spreads the views evenly: with 8 views they stand 45 degrees apart, so Item2 is
                // at 90.
                view.LocalRotation = 360f / views * i;
                var item = view.SceneObject.AddComponent<UISpinItem>();
                var reward = RectLayout.Create("Reward", view.SceneObject);
                var line = RectLayout.Create("Line", reward.SceneObject).SceneObject.AddComponent<UIReward>();
                line.amountText = RectLayout.Create("Amount", line.SceneObject).SceneObject.AddComponent<Label>();
                item.reward = reward.SceneObject.AddComponent<UIRewardDetail>();
            }
        }
        (wheel.spinButton, wheel.price) = Button(node, "Spin");
        (wheel.multiSpinButton, wheel.multiSpinPrice) = Button(node, "Multi");
        wheel.multiSpinText = RectLayout.Create("Multi text", node).SceneObject.AddComponent<Label>();
        // The bar is built as a child of the still inactive wheel, so it becomes active together
        // with it.
        wheel.progress = PointBar(node);
        node.SetActive(true);
        return wheel;
    }

    private static (KitButton, UIPrice) Button(SceneObject parent, string name)
    {
        var button = RectLayout.Create(name, parent).SceneObject.AddComponent<KitButton>();
        var tag = RectLayout.Create("Price", button.SceneObject).SceneObject.AddComponent<UIPrice>();
        tag.priceText = RectLayout.Create("Text", tag.SceneObject).SceneObject.AddComponent<Label>();
        return (button, tag);
    }

    /// <summary>
    /// Builds a single row, yet a test with two milestones finds two active ones in Rows: the
    /// component supplies further rows itself. The fixed width of 600 and the stretched container
    /// give the rows a real area to be anchored in.
    /// </summary>
    private static UISpinPointProgress PointBar(SceneObject parent)
    {
        var bar = RectLayout.Create("Points", parent);
        bar.SizeDelta = new(600, 40);
        var progress = bar.SceneObject.AddComponent<UISpinPointProgress>();
        progress.progressIndicator = bar.SceneObject.AddComponent<ProgressIndicator>();
        progress.rewardContainer = RectLayout.Create("Rows", bar.SceneObject);
        progress.rewardContainer.Stretch();
        var row = RectLayout.Create("Row", progress.rewardContainer.SceneObject).SceneObject.AddComponent<UISpinPointReward>();
        row.button = RectLayout.Create("Claim", row.SceneObject).SceneObject.AddComponent<KitButton>();
        row.lockNode = RectLayout.Create("Lock", row.SceneObject).SceneObject;
        row.canClaimNode = RectLayout.Create("Claimable", row.SceneObject).SceneObject;
        row.claimedNode = RectLayout.Create("Claimed", row.SceneObject).SceneObject;
        return progress;
    }

    /// <summary>A game on the second day of a wheel's period, so today's free spin is there, with that many gems.</summary>
    private static TestGame Day2(SpinDetail wheel, double gems = 3, string? folder = null)
    {
        // Passing a folder makes the run save where a second game can later be started from; null
        // leaves the choice to Start.
        var t = Start(Asset([wheel]), folder: folder);
        // Two days are entered in turn because the free spin exists from the second day of the
        // period. Gems are set last, so the balance a test starts with is exactly the number
        // given.
        NewDay(t, "2026-03-10 10:00");
        NewDay(t, "2026-03-11 10:00");
        SetGems(gems);
        return t;
    }

    /// <summary>Where the item stands on screen, in degrees from the cursor.</summary>
    private static float OffCursor(UISpin wheel, UISpinItem item)
    {
        // Subtracting the rotator's world angle and adding its local one leaves the item's angle
        // relative to the rotator's parent. An item at 90 on a rotator turned to -3690 gives
        // -3600, which is 0 after the remainder: right at the cursor. The C# remainder keeps its
        // sign, so the next line folds the result into -180 to 180; 270 becomes -90.
        var off = (item.Transform.Rotation - wheel.rotator!.Transform.Rotation + wheel.rotator.Transform.LocalRotation) % 360;
        return off > 180 ? off - 360 : off < -180 ? off + 360 : off;
    }

    [Fact]
    public void ASpinIsPaidAndGrantedAtThePressAndTheWheelThenTurnsToStopOnTheItemDrawn()
    {
        using var t = Day2(Wheel(WheelA, cost: 2, milestones: [5]));
        // Drops the free spin so that the press has to charge the price of 2.
        Held.Spin!.freeSpin = false;
        var wheel = WheelScreen();
        // Lets the screen run a frame before the handlers are attached and the button is pressed.
        t.Step();
        var stops = new List<UISpinItem>();
        UISpinItem? started = null;
        wheel.onSpinStart += i => started = i;
        wheel.onSpinStop += stops.Add;

        wheel.spinButton!.PerformClick();

        var hit = started!;
        // Checked before any time passes: 3 gems less 2 leaves 1, the point is counted, and the
        // reward is in the balance. The fixture's items grant as many units as their id, so the
        // balance also tells which item was drawn.
        Assert.Equal((1.0, hit.Config!.id, 1), (Balance(GemId), (int)Balance(BigId), Held.Spin.point));
        Assert.True(wheel.spining);
        Assert.False(wheel.spinButton.SceneObject.ActiveSelf);
        Assert.False(wheel.multiSpinButton!.SceneObject.ActiveSelf);
        // The held state already has the point, but the bar keeps showing 0 until the wheel stops,
        // so the display doesn't give the result away early.
        Assert.Equal(0, wheel.ShownPoint);
        wheel.spinButton.PerformClick();   // hidden: a second press does nothing
        t.StepSeconds(2.5);
        Assert.Empty(stops);
        // Halfway through a turn of about five seconds the wheel must be past a fifth of its ten
        // rounds, that is beyond -720 degrees.
        Assert.True(wheel.rotator!.Transform.LocalRotation < -3600 * 0.2f);

        // Brings the total to 5.1 seconds, just past the end of the turn.
        t.StepSeconds(2.6);

        Assert.Same(hit, Assert.Single(stops));
        Assert.False(wheel.spining);
        // The wheel may stop up to 15 degrees off the centre of the item. With 8 views a sector
        // reaches 22.5 degrees to either side, so the cursor still points at the right one.
        Assert.InRange(OffCursor(wheel, hit), -15.01f, 15.01f);
        Assert.True(wheel.rotator.Transform.LocalRotation <= -3600);
        Assert.True(wheel.spinButton.SceneObject.ActiveSelf);
        Assert.Equal(1, wheel.ShownPoint);
        Assert.Equal(hit.Config.id, Assert.Single(wheel.LastGrant!.list).Amount);
        Assert.False(wheel.spinButton.Interactable);   // one gem left for a price of two
        // The same balances as right after the press: the stop shows the result and grants nothing
        // a second time.
        Assert.Equal((1.0, hit.Config.id), (Balance(GemId), (int)Balance(BigId)));
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void TheFreeSpinTakesNothingAndThePriceShowsTheWheelsCostAgainAfterIt()
    {
        using var t = Day2(Wheel(WheelA, cost: 2));
        var wheel = WheelScreen();
        t.Step();
        // While the free spin is there, the price tag reads Free instead of 2 and the multi-spin
        // button is hidden.
        Assert.Equal(("Free", true), (wheel.price!.priceText!.Text, wheel.spinButton!.Interactable));
        Assert.False(wheel.multiSpinButton!.SceneObject.ActiveSelf);

        wheel.spinButton.PerformClick();
        t.StepSeconds(5.1);

        // All 3 gems are still there, and the free spin is used up, which brings back both the
        // normal price and the multi-spin button.
        Assert.Equal(3, Balance(GemId));
        Assert.False(Held.Spin!.freeSpin);
        Assert.Equal(("2", 2L), (wheel.price.priceText.Text, Held.Spin.Detail!.cost.value));
        Assert.True(wheel.multiSpinButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AMultiSpinTakesItsPriceOnceGrantsFiveHitsAndShowsThemOneAfterAnother()
    {
        using var t = Day2(Wheel(WheelA, cost: 100, multi: 5, discount: 0.8f, milestones: [10]), gems: 1000);
        // With the free spin still held the multi-spin button would be hidden, so it is cleared
        // before the screen is built.
        Held.Spin!.freeSpin = false;
        var wheel = WheelScreen();
        t.Step();
        var events = new List<string>();
        wheel.onMultiSpinStart += () => events.Add("start");
        wheel.onSpinStop += i => events.Add("stop " + i.Config!.id);
        wheel.onMultiSpinStop += () => events.Add("end");
        // Five spins at 100 with a factor of 0.8 make 400, charged as one amount.
        Assert.Equal(("x5", "400"), (wheel.multiSpinText!.Text, wheel.multiSpinPrice!.priceText!.Text));

        wheel.multiSpinButton!.PerformClick();

        // 1000 less 400 leaves 600. All five points and all five rewards are in the held state at
        // the press, before the first turn has ended.
        Assert.Equal(600, Balance(GemId));
        Assert.Equal(5, Held.Spin.point);
        var granted = Balance(BigId);
        Assert.Equal((5, 0), (wheel.PendingTurns, wheel.ShownPoint));
        // PendingGain is the part of the balance whose turns have yet to be shown. Right after the
        // press that is the whole grant, which lets a display hold it back.
        Assert.Equal((long)granted, wheel.PendingGain(BigId));
        t.StepSeconds(5.1);
        // One turn is over: the events are the start and one stop, one point is shown and four
        // turns are left.
        Assert.Equal((2, 1, 4), (events.Count, wheel.ShownPoint, wheel.PendingTurns));
        // Now 7.9 seconds in. A turn takes 5 seconds and the pause after it 3, so the second turn
        // starts at 8.
        t.StepSeconds(2.8);
        Assert.False(wheel.spining);   // the pause between two turns
        // Reaches 13.2 seconds, just after the second turn ends at 13, which adds the third event.
        t.StepSeconds(0.3 + 5);
        Assert.Equal(3, events.Count);
        // Turns end at 5, 13, 21, 29 and 37 seconds; this step reaches 37.5. The seven events are
        // the start, five stops and the end.
        t.StepSeconds(3 * 8.1);

        Assert.Equal("start", events[0]);
        Assert.Equal("end", events[^1]);
        Assert.Equal(7, events.Count);
        // The slice from index 5 cuts off the word stop and its space, leaving the item id. As an
        // item grants its id in units, the ids of the five stops must add up to what was granted
        // at the press.
        Assert.Equal(granted, events.Skip(1).Take(5).Sum(e => int.Parse(e[5..])));
        Assert.Equal((600.0, granted, 5), (Balance(GemId), Balance(BigId), wheel.ShownPoint));
        Assert.True(wheel.spinButton!.SceneObject.ActiveSelf && wheel.multiSpinButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunEndedMidTurnKeepsWhatTheSpinWasPaidFor(bool multi)
    {
        var detail = Wheel(WheelA, cost: 2, milestones: [10]);
        double granted;
        using (var t = Day2(detail, gems: 20, folder: _folder))
        {
            Held.Spin!.freeSpin = false;
            var wheel = WheelScreen();
            t.Step();
            // Waits until the setup is on disk, so whether the copy below holds the spin depends
            // on the saving done from the press on.
            Assert.True(LocalData.WaitForWrites());
            (multi ? wheel.multiSpinButton : wheel.spinButton)!.PerformClick();
            t.StepSeconds(1);
            Assert.True(wheel.spining);
            granted = Balance(BigId);
            // Copies the save while the wheel is still turning and before the game is disposed, so
            // nothing written on an orderly shutdown can get into the copy.
            CopyAsKilled(_folder, _killed);
        }
        using (var t = Start(Asset([detail]), folder: _killed))
        {
            // A single spin takes 2 of the 20 gems and leaves 18; a multi-spin takes 2 x 5 x 0.8 =
            // 8 and leaves 12. The points must have survived along with the gems and the reward.
            Assert.Equal((multi ? 12.0 : 18.0, granted, multi ? 5 : 1), (Balance(GemId), Balance(BigId), Held.Spin!.point));
            // Guards the comparison above: had nothing been granted, an empty save would match it
            // just as well.
            Assert.True(granted > 0);
            Assert.Empty(t.Log.Errors);
        }
    }

    [Fact]
    public void ClosingTheScreenMidTurnShowsTheRestAtOnceAndGrantsNothingMore()
    {
        using var t = Day2(Wheel(WheelA, cost: 1), gems: 10);
        Held.Spin!.freeSpin = false;
        var wheel = WheelScreen();
        t.Step();
        var stops = new List<UISpinItem>();
        var ends = 0;
        wheel.onSpinStop += stops.Add;
        wheel.onMultiSpinStop += () => ends++;
        wheel.multiSpinButton!.PerformClick();
        var granted = Balance(BigId);
        // At 6 seconds the first turn has ended and the wheel is in the pause before the second,
        // so four turns are outstanding.
        t.StepSeconds(6);

        wheel.SceneObject.SetActive(false);

        // No frame is stepped after the deactivation: the four outstanding stops and the one end
        // event are raised within SetActive itself.
        Assert.Equal((5, 1), (stops.Count, ends));
        Assert.Equal((0, false, 0), (wheel.PendingTurns, wheel.spining, wheel.multiSpinCount));
        // The last item is placed right at the cursor, without the offset of up to 15 degrees that
        // a played turn may have.
        Assert.InRange(OffCursor(wheel, stops[^1]), -0.01f, 0.01f);
        wheel.SceneObject.SetActive(true);
        t.StepSeconds(10);
        // Ten seconds after reopening there are no more stops and no more grants. The 6 gems are
        // 10 less 1 x 5 x 0.8 = 4.
        Assert.Equal((5, granted, 6.0), (stops.Count, Balance(BigId), Balance(GemId)));
        Assert.True(wheel.multiSpinButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DestroyingTheScreenMidTurnKeepsWhatWasPaidForAndTheTurnsEndWithIt()
    {
        using var t = Day2(Wheel(WheelA, cost: 1, milestones: [10]), gems: 10);
        Held.Spin!.freeSpin = false;
        var wheel = WheelScreen();
        t.Step();
        var stops = 0;
        wheel.onSpinStop += _ => stops++;
        wheel.multiSpinButton!.PerformClick();
        var granted = Balance(BigId);
        t.StepSeconds(6);

        SceneObject.Destroy(wheel.SceneObject);
        // Longer than the 37 seconds a whole multi-spin takes, so a turn that outlived its screen
        // would show up here.
        t.StepSeconds(40);

        // Unlike closing, destroying raises no stops for the turns left over, but the payment, the
        // rewards and all five points stay as they were at the press.
        Assert.Equal(1, stops);
        Assert.Equal((granted, 6.0, 5), (Balance(BigId), Balance(GemId), Held.Spin.point));
        // A new screen shows the wheel as it stands, ready for the next spin.
        var again = WheelScreen();
        t.Step();
        Assert.True(again.multiSpinButton!.SceneObject.ActiveSelf && again.multiSpinButton.Interactable);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void AWheelWithFewerItemsThanViewsShowsTheRestEmptyAndNeverLandsOnThem()
    {
        using var t = Day2(Wheel(WheelA, items: 3, cost: 0));
        var wheel = WheelScreen(views: 5);
        t.Step();

        Assert.Contains(t.Log.Warnings, w => w == "UISpin - wheel Wheel31 has 3 items for 5 views; the views past them are shown empty");
        // The items fill the views in order, and the views past the third have no Config.
        Assert.Equal([1, 2, 3, null, null], wheel.spinItems.Select(v => v.Config?.id));
        Assert.False(wheel.spinItems[4].reward!.SceneObject.ActiveSelf);
        // A draw that could land on any of the 5 views would pass 40 times in a row with a chance
        // of 0.6 to the power of 40, about one in a billion.
        for (var i = 0; i < 40; i++) Assert.NotNull(wheel.PickHitItem()!.Config);
        wheel.spinButton!.PerformClick();
        t.StepSeconds(5.1);
        Assert.InRange((int)Balance(BigId), 1, 3);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void AWheelWithoutARotatorLogsItAndTakesNothing()
    {
        using var t = Day2(Wheel(WheelA, cost: 1), gems: 10);
        Held.Spin!.freeSpin = false;
        var wheel = WheelScreen(rotator: false);
        t.Step();

        // Called directly rather than through the buttons, with a price to pay, to show that both
        // stop at the missing rotator before charging. Each call logs the error once.
        wheel.Spin();
        wheel.MultiSpin();

        Assert.Equal(2, t.Log.Errors.Count(e => e == "Rotator can not be null!!!"));
        Assert.Equal((10.0, 0.0, false), (Balance(GemId), Balance(BigId), wheel.spining));
    }

    [Fact]
    public void ThePointBarPlacesItsMilestonesAndEachIsClaimedOnceWhenReached()
    {
        using var t = Day2(Wheel(WheelA, cost: 0, milestones: [1, 4]));
        var wheel = WheelScreen();
        t.Step();
        var bar = wheel.progress!;
        // Inactive rows are left out, as Rows can hold more than the wheel has milestones.
        var rows = bar.Rows.Where(r => r.SceneObject.ActiveSelf).ToArray();
        Assert.Equal([1, 4], rows.Select(r => r.Reward!.point));
        // A row is anchored at its point divided by the highest milestone: 1 / 4 = 0.25 and 4 / 4
        // = 1.
        Assert.Equal([0.25f, 1f], rows.Select(r => ((RectLayout)r.SceneObject.Transform).AnchorMin.X));
        var (locked, claimable, claimed, claim) = (rows[0].lockNode!, rows[0].canClaimNode!, rows[0].claimedNode!, rows[0].button!);
        Assert.True(locked.ActiveSelf);
        Assert.False(claim.Interactable);

        wheel.spinButton!.PerformClick();
        Assert.True(locked.ActiveSelf);   // shown as the wheel stops
        t.StepSeconds(5.1);

        Assert.Equal((false, true, true), (locked.ActiveSelf, claimable.ActiveSelf, claim.Interactable));
        // Taken after the spin, so the reward from the wheel is already in it and the difference
        // is the milestone's 1000 alone.
        var before = Balance(BigId);
        claim.PerformClick();
        claim.PerformClick();
        // Goes round the disabled button to show that the handler itself turns down a milestone of
        // 4 at one point.
        bar.OnRewardClicked(rows[1]);   // not reached

        Assert.Equal(before + 1000, Balance(BigId));
        Assert.Equal([1], Held.Spin!.claimedPoints);
        Assert.Equal((true, false), (claimed.ActiveSelf, claim.Interactable));
        Assert.True(rows[1].lockNode!.ActiveSelf);
    }

    [Fact]
    public void AWheelWithoutMilestonesShowsNoRowsAndNoRange()
    {
        using var t = Day2(Wheel(WheelA));
        var wheel = WheelScreen();
        t.Step();

        Assert.All(wheel.progress!.Rows, r => Assert.False(r.SceneObject.ActiveSelf));
        // With no milestones the bar has no range to divide by: MaxRequired is 0 and Spin stays
        // null.
        Assert.Equal((0, null), (wheel.progress.MaxRequired, wheel.progress.Spin));
    }

    /// <summary>
    /// Builds an inactive board with a single box row and activates it once it is wired. The test
    /// finds nine active rows, so the controller makes the others from this one.
    /// </summary>
    private static UILuckyBoxesController BoardScreen()
    {
        var node = new SceneObject("Board");
        node.SetActive(false);
        var board = node.AddComponent<UILuckyBoxesController>();
        board.boxContainer = RectLayout.Create("Boxes", node).SceneObject;
        var row = RectLayout.Create("Box", board.boxContainer).SceneObject.AddComponent<UILuckyBox>();
        row.openButton = row.SceneObject.AddComponent<KitButton>();
        row.closeNode = RectLayout.Create("Shut", row.SceneObject).SceneObject;
        row.openedNode = RectLayout.Create("Open", row.SceneObject).SceneObject;
        var reward = RectLayout.Create("Reward", row.openedNode);
        var line = RectLayout.Create("Line", reward.SceneObject).SceneObject.AddComponent<UIReward>();
        line.amountText = RectLayout.Create("Amount", line.SceneObject).SceneObject.AddComponent<Label>();
        row.reward = reward.SceneObject.AddComponent<UIRewardDetail>();
        (_, board.price) = Button(node, "Price");
        node.SetActive(true);
        return board;
    }

    [Fact]
    public void ABoxClickedOpensOnceForItsPriceAndShowsWhatItHeld()
    {
        using var t = Start(Asset([], [Board(BoardA, cost: 2)]));
        NewDay(t, "2026-03-10 10:00");
        var board = BoardScreen();
        t.Step();
        var rows = board.Rows.Where(r => r.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(9, rows.Length);
        Assert.Equal("2", board.price!.priceText!.Text);
        Assert.All(rows, r => Assert.True(r.closeNode!.ActiveSelf && r.openButton!.Interactable));

        var (open, opened) = (rows[4].openButton!, rows[4]);
        open.PerformClick();
        // The second press on the same box must neither charge nor grant again.
        open.PerformClick();
        rows[5].openButton!.PerformClick();   // one gem left

        var config = Held.LuckyBoxes!.boxes[4].Config!;
        // One box paid for: 3 gems less 2 leaves 1, and the box grants 100 times its id. A second
        // charge or grant would change either number.
        Assert.Equal((1.0, 100.0 * config.id), (Balance(GemId), Balance(BigId)));
        Assert.Equal((false, true, false), (opened.closeNode!.ActiveSelf, opened.openedNode!.ActiveSelf, open.Interactable));
        Assert.Equal(Gatcha.Text(100 * config.id), opened.reward!.UIRewards[0].amountText!.Text);
        Assert.False(rows[5].LuckyBox!.Opened);
        // The price turns red because the one gem left doesn't cover the cost of 2.
        Assert.Equal(new Color(1, 0, 0, 1), board.price.priceText.Color);
    }

    [Fact]
    public void TheEntryButtonShowsTheFeatureOfThePeriodAndOpensIt()
    {
        // A wheel period and a box period of one day each, so passing midnight switches the entry
        // from one feature to the other.
        using var t = Start(Asset([Wheel(WheelA)], [Board(BoardA)], spinDays: 1, boxDays: 1));
        NewDay(t, "2026-03-10 10:00");
        var node = new SceneObject("Entry");
        var entry = node.AddComponent<UIGatchaButton>();
        entry.button = node.AddComponent<KitButton>();
        entry.spinNode = new SceneObject("Wheel", node);
        entry.luckyBoxesNode = new SceneObject("Boxes", node);
        entry.countDownTime = node.AddComponent<UICountDownTime>();
        entry.countDownTime.timeText = node.AddComponent<Label>();
        var opened = new List<string>();
        entry.onSpinClick += () => opened.Add("wheel");
        entry.onLuckyBoxClick += () => opened.Add("boxes");
        t.Step();
        // At 10:00 the period has 14 hours left until midnight.
        Assert.Equal((true, false, "14:00:00"), (entry.spinNode.ActiveSelf, entry.luckyBoxesNode.ActiveSelf, entry.countDownTime.timeText.Text));
        entry.button.PerformClick();

        NewDay(t, "2026-03-11 00:00:30");
        entry.button.PerformClick();

        Assert.Equal((false, true), (entry.spinNode.ActiveSelf, entry.luckyBoxesNode.ActiveSelf));
        Assert.Equal(["wheel", "boxes"], opened);
        // Thirty seconds into the new day the countdown has moved on to the end of the box period,
        // 24 hours less 30 seconds away.
        Assert.Equal("23:59:30", entry.countDownTime.timeText.Text);
    }
}
