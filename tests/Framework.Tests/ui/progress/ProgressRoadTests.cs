/*
 * Tests the progress road end to end against a running test game: sorting, focus, fill position,
 * claiming, show animations and turning off on bad setup. Tests of the road install the
 * ten-milestone track, set the level stat, build a road, step frames so it wakes and lays out,
 * then read the fill, cursor and cells. The order matters, because the road reads the stat when it
 * starts and again when it scrolls. Expected numbers follow from one layout: 600-high view,
 * 200-high cells, and a 300-high cell for the milestone at 40.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.ui.progress.RoadFixtures;

namespace tevro.tests.ui.progress;

/// <summary>The progress road on its virtualized list: its track, the fill between the cells in view, focus, claims and the failures it survives.</summary>
public sealed class ProgressRoadTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test case, so each case writes
    /// its records to its own folder. The game inside a test is a using local and closes before
    /// Dispose removes the folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Writes the stat directly and does not redraw a road; tests that change the level after
    /// building one follow with ScrollTo.
    /// </summary>
    private static void SetLevel(int value) => UserData.SetStat(LevelId, value);

    /// <summary>Scrolls to <paramref name="position"/> from elsewhere, so the road reads the stat again.</summary>
    private static void ScrollTo(TestGame t, Road road, float position)
    {
        // The detour through position + 1 makes the second assignment a real move even when the
        // road already stands at the target, as it could for the rows at position 0.
        road.Position = position + 1;
        road.Position = position;
        t.Step();
    }

    /// <summary>
    /// Authored starts 60, 0, 20, so a sorted road differs from its source and both orders can be
    /// checked separately.
    /// </summary>
    [Fact]
    public void TheRoadShowsTheTrackSortedOnACopyAndFocusesTheLastMilestoneReached()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        var track = InstallRoad();
        SetLevel(100);
        var road = BuildRoad();
        t.Step();

        Assert.Equal(Authored.Order(), road.List.progresses.Select(p => p.requireValue));
        // The core handler's step lookups read the authored order.
        Assert.Equal(Authored, track.progresses.Select(p => p.requireValue));
        // In the authored list 40 stands just before 80, the first value above 70; in a sorted
        // list 60 would stand there. The result therefore shows that the road did not sort the
        // shared track in place.
        Assert.Equal(40, track.FindByRequireValue(70)!.requireValue);
        Assert.Equal(10, road.List.Count);
        // 100 is item 5 (after the 300-high cell): its centre comes to the middle of the view.
        Assert.Equal(5 * 200 + 100 + 100 - 300, road.Position);
        // Position 900 puts the cell of 100, which spans 1100 to 1300, at 200 to 400 in the view.
        // Its centre is at 300, and a level exactly on a milestone fills to that centre.
        Assert.Equal(300, road.FillEnd, 0.01f);
        Assert.Equal("100", road.Value.Text);
        Assert.Equal("Step 100", road.CellOf(100).nameText!.Text);
        Assert.Equal("100", road.CellOf(100).requireValueText!.Text);
        // The milestone with its own cell takes that cell's height.
        Assert.Equal(300, road.List.List.OffsetOf(3) - road.List.List.OffsetOf(2));
        Assert.Empty(t.Log.Warnings);
    }

    /// <summary>
    /// Cells start at 0, 200, 400 (the tall one), 700 and then every 200 up to 1900. Between two
    /// milestones the first half of the step runs from the first centre to the shared border and
    /// the second half from there to the next centre. Level 35 is three quarters from 20 to 40: 300
    /// to 400 for the first half, then half of the 150 up to the tall cell's centre, giving 475.
    /// </summary>
    public static TheoryData<string, float, int, float, bool> Fills => new()
    {
        // what, scroll position, level, where the fill ends from the top of the view (-1 empty, 601 full), focus button shown
        { "on a milestone: its cell's centre", 0, 20, 300, false },
        { "half way: the border of the two cells", 0, 30, 400, false },
        { "three quarters: a quarter of the next (taller) cell past the border", 0, 35, 475, false },
        { "a quarter past the first milestone", 0, 5, 150, false },
        { "below the first milestone in view, within half its step", 200, 12, 20, false },
        { "below that: empty, with the focus button", 200, 9, -1, true },
        { "past half the step of the last milestone in view", 0, 51, 601, true },
        { "above the track's last milestone: that cell's centre", 1500, 500, 500, false },
    };

    /// <summary>
    /// Before the first milestone in view the fill falls back by half a step over half a cell. At
    /// position 200 the cell of 20 has its centre at 100; level 12 is 8 below, so 8/10 of 100 is
    /// taken off and 20 remains. Level 9 is 11 below, more than half a step, and leaves the bar
    /// empty.
    /// </summary>
    [Theory, MemberData(nameof(Fills))]
    public void TheFillEndsAtTheValueBetweenTheCellsInView(string what, float position, int level, float end, bool focus)
    {
        using var t = TestGame.Create(dataFolder: _folder);
        InstallRoad();
        var road = BuildRoad();
        t.Step();
        SetLevel(level);
        ScrollTo(t, road, position);

        Assert.True(focus == road.Focus.SceneObject.ActiveSelf, what);
        // The table's -1 and 601 only choose a branch here; the real checks are fill amounts of
        // exactly 0 and 1.
        if (end < 0) Assert.True(road.Fill.FillAmount == 0, what);
        else if (end > 600) Assert.True(road.Fill.FillAmount == 1, what);
        else
        {
            Assert.True(Math.Abs(end - road.FillEnd) < 0.01f, $"{what}: {road.FillEnd}");
            Assert.True(road.Cursor.SceneObject.ActiveSelf, what);
            // The cursor hangs from the top of the bar with Y pointing up, so a fill end of 475
            // puts it at -475.
            Assert.True(Math.Abs(-end - road.Cursor.AnchoredPosition.Y) < 0.01f, $"{what}: cursor {road.Cursor.AnchoredPosition.Y}");
        }
        // Repeated outside the branches so that the empty and full rows are checked too: there the
        // cursor must be hidden.
        Assert.Equal(end is >= 0 and <= 600, road.Cursor.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheFocusButtonScrollsBackToTheCurrentMilestone()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        InstallRoad();
        SetLevel(140);
        var road = BuildRoad();
        t.Step();
        // At position 0 the last cell in view is that of 40. Level 140 is far past half its step,
        // which brings up the focus button.
        ScrollTo(t, road, 0);
        Assert.True(road.Focus.SceneObject.ActiveSelf);

        road.Focus.PerformClick();
        // The scroll back takes time, so frames are run before the position is read. Milestone 140
        // is item 7, spanning 1500 to 1700; its centre 1600 less half the view gives 1300.
        t.StepSeconds(0.6);

        Assert.Equal(7 * 200 + 100 + 100 - 300, road.Position);
        Assert.False(road.Focus.SceneObject.ActiveSelf);
        Assert.Equal(300, road.FillEnd, 0.01f);
    }

    [Fact]
    public void ClaimingAStepsRewardGrantsItOnceAndRedrawsItsCell()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        var track = InstallRoad();
        SetLevel(20);
        var progress = UserProgress.Ins!;
        // Reaching the level does not by itself list the rewards in this test; they are unlocked
        // in the record before the road is built, so the cells of 0 and 20 are first drawn as
        // claimable while 40 stays locked.
        foreach (var step in track.progresses.FindAll(p => p.requireValue <= 20)) progress.UnlockProgress(LevelId, step);
        var road = BuildRoad();
        // Level 20 focuses at position 0, since the centre of its cell is already at 300. This
        // keeps the cells of 20 and 40 both in view, which CellOf needs.
        t.Step(2);
        var cell = road.CellOf(20);
        Assert.True(cell.reward!.claimNode!.ActiveSelf);
        Assert.False(cell.reward.claimedNode!.ActiveSelf);
        Assert.True(road.CellOf(40).reward!.lockedNode!.ActiveSelf);
        // The premium track is locked: nothing listed, nothing to claim, locked.
        Assert.False(cell.premiumReward!.claimNode!.ActiveSelf);
        Assert.True(cell.premiumReward.lockedNode!.ActiveSelf);

        cell.reward.claimButton!.PerformClick();
        // The second click must change nothing: the total below counts the free reward of 5 once
        // on top of the 3 gems held at the start.
        cell.reward.claimButton.PerformClick();

        Assert.Equal(3 + 5, UserCurrency.Get(GemId)!.Value);
        Assert.False(cell.reward.claimNode.ActiveSelf);
        Assert.True(cell.reward.claimedNode.ActiveSelf);
        // The record stores the milestone's id, which the fixture makes 1000 plus the required
        // value, not the value itself.
        Assert.Equal([1020], progress.FindGroup(LevelId)!.Claimeds);
        // The claim is written at once, with its grant.
        Assert.Contains("1020", SavedJson<UserProgress>());

        // A premium reward the record lists as claimable shows as such before the pass is bought, but stays locked.
        progress.FindGroup(LevelId)!.UpdateRewardCanClaim(track.progresses.Find(p => p.requireValue == 20)!, true);
        // The record was changed behind the cell's back, so the cell is redrawn by hand before its
        // nodes are read.
        cell.UpdateUI();
        Assert.True(cell.premiumReward.claimNode.ActiveSelf);
        Assert.True(cell.premiumReward.lockedNode.ActiveSelf);
        progress.UnlockPremium(LevelId);
        cell.premiumReward.claimButton!.PerformClick();
        // The premium reward of 50 comes on top of the earlier 8, making 58, once the premium
        // track is unlocked.
        Assert.Equal(3 + 5 + 50, UserCurrency.Get(GemId)!.Value);
        Assert.False(cell.premiumReward.lockedNode.ActiveSelf);
        Assert.True(cell.premiumReward.claimedNode!.ActiveSelf);
    }

    [Fact]
    public void AMilestonesShowAnimationPlaysOnceInTheRunEvenInAnotherList()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        InstallRoad();
        var first = BuildRoad();
        t.Step();
        // With the level untouched the road opens at its top, so the cell of milestone 0 is in
        // view and is the one to compare between the two lists.
        Assert.True(first.CellOf(0).showAnimations[0].IsPlaying);
        t.StepSeconds(1);
        var second = BuildRoad();
        t.Step();
        Assert.False(second.CellOf(0).showAnimations[0].IsPlaying);
        // The set of played ids is static on the holder type, which is why the second list finds
        // 1000, the id of milestone 0, already there.
        Assert.Contains(1000, ProgressDetailViewHolder.animateds);
    }

    [Fact]
    public void TheScrollerRoadFocusesAtStartAndRedrawsTheFillAFrameAfterCellsComeAndGo()
    {
        using var t = TestGame.Create(dataFolder: _folder);
        InstallRoad();
        SetLevel(100);
        var (road, fill) = BuildScroller();
        t.Step(2);
        // The test scrolls and measures through the scroller's inner list; the road only reacts to
        // the cells that come and go.
        var kit = road.GetComponent<RecycledScroller>()!.List;
        Assert.Equal(Authored.Order(), road.progresses.Select(p => p.requireValue));
        Assert.Equal(900, kit.Position);
        Assert.Equal(300, fill.FillAmount * 600, 0.01f);
        // At 900 the view covers 900 to 1500, exactly the cells of 80, 100 and 120.
        Assert.Equal([80, 100, 120], road.visibleViews.Select(c => c.RequireValue));
        var shown = road.animateds.Count;

        // Two cells further: new cells come in, and the fill follows one frame later; the value is now above the view.
        kit.Position = 1300;
        // Scrolling only marks the fill as due; the old 300 checked next is still drawn until
        // frames have run.
        Assert.True(road.willUpdateFillBar);
        Assert.Equal(300, fill.FillAmount * 600, 0.01f);
        t.Step(2);
        Assert.False(road.willUpdateFillBar);
        // From 1300 the first cell in view is that of 120. Level 100 is a whole step below it,
        // more than the half step the fill can follow, so the bar is empty and the focus button
        // appears.
        Assert.Equal(0, fill.FillAmount);
        Assert.True(road.focusButton!.SceneObject.ActiveSelf);
        Assert.True(road.animateds.Count > shown);

        // Each scroller road plays a milestone's show animation once in its own life.
        var (second, _) = BuildScroller();
        t.Step(2);
        // Here the played ids belong to the road instance, so the second road has its own list and
        // records 1100 again, unlike the list version with its static set.
        Assert.Contains(1100, second.animateds);
    }

    public static TheoryData<string, int, FillMethod, string> Broken => new()
    {
        { "no stat", -1, FillMethod.Vertical, "Stat == -1" },
        { "a stat without a track", VipId, FillMethod.Vertical, "has no progress track" },
        { "a radial fill", LevelId, FillMethod.Radial360, "Fill Method Radial360 is not supported!!" },
    };

    /// <summary>
    /// A wrong setup must end as one of these warnings, with the component disabled, no error
    /// logged and no cell created.
    /// </summary>
    [Theory, MemberData(nameof(Broken))]
    public void ARoadThatCannotShowItsTrackTurnsItselfOffWithAWarning(string what, int stat, FillMethod method, string warning)
    {
        using var t = TestGame.Create(dataFolder: _folder);
        InstallRoad();
        // The fill method is set in the callback because it has to be in place before the road
        // wakes and checks it. The first two rows pass Vertical, the method the fixture already
        // uses, so just the stat is wrong there.
        var road = BuildRoad(stat, (_, fill) => fill.FillMethod = method);
        t.Step(3);

        Assert.False(road.List.Enabled, what);
        Assert.Contains(t.Log.Warnings, w => w.Contains(warning));
        Assert.Empty(t.Log.Errors);
        Assert.Equal(0, road.List.List.AliveCount);
    }

    /// <summary>
    /// The point is given relative to the image's pivot, and the result is its distance from the
    /// edge where the fill starts. On the 400-wide image with a centred pivot, x 100 lies 300 from
    /// the left and so 100 from the right; on the 600-high one pivoted at the top, y -100 lies 500
    /// above the bottom.
    /// </summary>
    [Fact]
    public void ThePointOfAFillThatStartsAtTheFarEndIsMeasuredFromThatEnd()
    {
        using var t = TestGame.Create();
        var image = RectLayout.Create("Fill", new SceneObject("Canvas")).SceneObject.AddComponent<Image>();
        image.Rect.SizeDelta = new Vector2(400, 600);
        foreach (var (method, origin, pivot, x, y, expected) in new[]
        {
            (FillMethod.Horizontal, FillOrigin.Left, new Vector2(0, 0.5f), 100f, 0f, 100f),
            (FillMethod.Horizontal, FillOrigin.Right, new Vector2(0, 0.5f), 100f, 0f, 300f),
            (FillMethod.Horizontal, FillOrigin.Right, new Vector2(0.5f), 100f, 0f, 100f),
            (FillMethod.Vertical, FillOrigin.Bottom, new Vector2(0.5f, 1), 0f, -100f, 500f),
            (FillMethod.Vertical, FillOrigin.Top, new Vector2(0.5f, 1), 0f, -100f, 100f),
        })
        {
            (image.FillMethod, image.FillOrigin, image.Rect.Pivot) = (method, origin, pivot);
            Assert.Equal(expected, ProgressRoad.GetFillPos(image, x, y));
        }
    }
}
