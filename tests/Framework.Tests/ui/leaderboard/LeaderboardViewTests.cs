/*
 * Tests the leaderboard lists, the player's own row and the rank-up panel against a real backend
 * on loopback. A test seeds a board under its own name, builds the view in code and then runs
 * frames until a condition holds, waiting for outstanding replies before each one. Animations are
 * checked by stepping the fake clock by parts of the controller's own durations. The number of
 * requests sent is compared as well, because much of the behaviour lies in when a list asks for
 * more and when it doesn't.
 */
using System.Numerics;
using tevro.engine;
using tevro.tests.online.leaderboard;

namespace tevro.tests.ui.leaderboard;

/// <summary>
/// The leaderboard lists and the rank-up panel over the backend on loopback. Each frame begins once every request
/// on its way has been answered, so the fake clock never moves while a reply is out.
/// </summary>
public sealed class LeaderboardViewTests : LeaderboardTestBase, IClassFixture<LeaderboardFixture>
{
    private const LeaderboardTimespan AllTime = LeaderboardTimespan.AllTime;
    private const float RowSize = 100, Spacing = 10;
    /// <summary>
    /// The game's outstanding requests, which Frames waits on before it moves the clock.
    /// </summary>
    private readonly HttpTransfers _transfers;

    public LeaderboardViewTests(LeaderboardFixture backend) : base(backend) => _transfers = HttpTransfers.Of(T.Game);

    /// <summary>Frames, each begun once the requests on their way have been answered.</summary>
    private void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            // The 20 seconds are a limit on waiting for the backend; running out fails the test
            // here instead of stepping with a reply still out.
            Assert.True(_transfers.Settle(TimeSpan.FromSeconds(20)), "the backend did not answer");
            T.Step();
        }
    }

    // Replies that reach the game outside the held transfers come by the wall clock: a loaded machine needs more frames.
    private void FramesUntil(Func<bool> done, int max = 100_000)
    {
        // The condition is checked before each frame, so one that already holds costs no frame.
        // The frame limit turns a condition that never comes true into a failure instead of an
        // endless loop.
        for (var i = 0; i < max && !done(); i++) Frames();
        Assert.True(done(), $"not done within {max} frames");
    }

    private void Settle(Task task) => FramesUntil(() => task.IsCompleted);

    private static RectLayout Canvas()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        return canvas.SceneObject.UseTransform<RectLayout>();
    }

    /// <summary>A vertical scroll view of the given height, its content anchored for a list.</summary>
    private static ScrollView View(SceneObject parent, float height)
    {
        var rect = RectLayout.Create("View", parent);
        rect.SizeDelta = new Vector2(600, height);
        var scroll = rect.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = RectLayout.Create("Content", rect.SceneObject);
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;
        return scroll;
    }

    private static SceneObject RowTemplate() => Row<UILeaderboardRecord>(SceneObject.CreateTemplate("Row")).SceneObject;

    /// <summary>
    /// Gives an object the parts a record row needs. It serves both the list templates and the
    /// standalone own row, hence the type parameter. The CanvasGroup matters to the rank-up tests,
    /// which read its alpha to tell a hidden slot.
    /// </summary>
    private static TR Row<TR>(SceneObject row) where TR : UILeaderboardRecord, new()
    {
        row.UseTransform<RectLayout>();
        row.AddComponent<CanvasGroup>();
        var record = row.AddComponent<TR>();
        record.rankText = RectLayout.Create("Rank", row).SceneObject.AddComponent<Label>();
        record.nameText = RectLayout.Create("Name", row).SceneObject.AddComponent<Label>();
        record.scoreText = RectLayout.Create("Score", row).SceneObject.AddComponent<Label>();
        return record;
    }

    private static T List<T>(ScrollView view) where T : RecycledListBase<TopLeaderboardParams, LeaderboardViewHolder>, new()
    {
        // The board id is left to the caller, who has to set it before the first frame. Each list
        // gets a template of its own.
        var list = view.AddComponent<T>();
        (list.Parameters.template, list.Parameters.itemSize, list.scrollView) = (RowTemplate(), RowSize, view);
        return list;
    }

    /// <summary>
    /// Jumping to the end binds the last row at once, which is what makes a top list ask for its
    /// next page.
    /// </summary>
    private static void ToBottom(RecycledListBase<TopLeaderboardParams, LeaderboardViewHolder> list) => list.List.Position = list.List.MaxPosition;

    [Fact]
    public void ATopListPagesWhenItsLastRowIsBoundOneRequestAtATimeUntilItHoldsTheBoard()
    {
        // Seeded scores start at 10,000 and fall by 10 a rank, so rank 25 has 9,760 and rank 60
        // has 9,410. In pages of 25 the list grows to 25, 50 and 60.
        Seed("top60", 60);
        var list = List<UITopLeaderboardList>(View(Canvas().SceneObject, 600));
        list.leaderboardId = "top60";
        var updated = 0;
        list.OnViewUpdated += _ => updated++;
        FramesUntil(() => list.Items.Count == 25);
        Assert.Equal(("1:p01:10000", "25:p25:9760"), (list.Items[0].ToString(), list.Items[^1].ToString()));
        Assert.True(updated > 0);

        // Row 25 bound: the next page is asked for; going back and forth over it meanwhile asks nothing more.
        ToBottom(list);
        // Read without a frame in between: binding the last row sets the flag right away, and that
        // flag is what holds back further requests in the loop below.
        Assert.True(list.loadingNewScores);
        for (var i = 0; i < 3; i++)
        {
            list.List.Position = 0;
            ToBottom(list);
        }
        // Four visits to the last row while the page is on its way have sent one request.
        Assert.Equal(1, Sent("more"));
        FramesUntil(() => !list.loadingNewScores);
        Assert.Equal(50, list.Items.Count);

        ToBottom(list);
        FramesUntil(() => list.Items.Count == 60);
        Assert.Equal("60:p60:9410", list.Items[^1].ToString());
        FramesUntil(() => !list.loadingNewScores);
        // The list now holds all 60 rows, so reaching the end again must send nothing. The count
        // at the end of the test confirms it: one top request and two for more.
        ToBottom(list);
        Frames(3);
        Assert.True(Leaderboard.HasAllScores("top60", AllTime, LeaderboardTimeForm.Current));
        Assert.Equal((1, 2), (Sent("top"), Sent("more")));
    }

    [Fact]
    public void APageRequestThatFailsDoesNotStopTheListPaging()
    {
        Seed("broken", 60);
        var list = List<UITopLeaderboardList>(View(Canvas().SceneObject, 600));
        list.leaderboardId = "broken";
        FramesUntil(() => list.Items.Count == 25);
        var failed = false;
        // The failure comes from a listener, not from the backend. Rank 26 is the first row of the
        // second page, so it throws while that page is being shown; the failed flag keeps it to a
        // single throw.
        list.OnViewUpdated += holder =>
        {
            if (failed || holder.UI?.LeaderboardScore?.rank != 26) return;
            failed = true;
            throw new InvalidOperationException("a listener failed");
        };
        ToBottom(list);
        FramesUntil(() => failed);
        Frames(2);
        Assert.Contains(T.Log.Errors, e => e.Contains("a listener failed", StringComparison.Ordinal));
        // The flag must be cleared in spite of the exception. If it stayed set, the list would
        // take the page as still loading and never ask for another.
        Assert.False(list.loadingNewScores);

        ToBottom(list);
        FramesUntil(() => list.Items.Count == 60);
        // One request for the second page and one for the third: the page whose listener threw was
        // kept and not asked for again.
        Assert.Equal(2, Sent("more"));
    }

    [Fact]
    public void ARangeListWaitsForARangeAndAnOwnRowShowsOnlyWhileThePlayerHasOne()
    {
        // Scores start at 1,000 here, so 900 is rank 11 and 800 is rank 21, and a range of 800 to
        // 900 covers 11 rows with both ends included.
        Seed("range", 30, top: 1_000);
        var canvas = Canvas().SceneObject;
        var range = List<UIRangeLeaderboardList>(View(canvas, 600));
        range.leaderboardId = "range";
        var events = 0;
        range.OnScoresPreLoad += () => events++;
        range.OnScoresLoaded += () => events++;
        var ownRow = RectLayout.Create("Mine", canvas).SceneObject;
        // Kept inactive until the row has its labels and board id, so it doesn't become active
        // without knowing its board.
        ownRow.SetActive(false);
        var own = Row<UIMyLeaderboardRecord>(ownRow);
        own.leaderboardId = "range";
        ownRow.SetActive(true);
        Frames(5);
        // No range has been set, so the list has raised no event and sent no request. The own row
        // has switched itself off because the player has no score on this board yet.
        Assert.Equal((0, 0, 0), (events, range.Count, Sent("range-scores")));
        Assert.False(own.SceneObject.ActiveSelf);

        // Stores the range without loading; the same range with reloading allowed is what sends
        // the request below.
        range.SetScoreRange(800, 900, reloadIfPossible: false);
        Frames(3);
        Assert.Equal((0, 0), (events, Sent("range-scores")));
        range.SetScoreRange(800, 900, reloadIfPossible: true);
        FramesUntil(() => range.Items.Count == 11);
        // The two events are one preload and one load, so the range was fetched once.
        Assert.Equal((2, "11:p11:900", "21:p21:800"), (events, range.Items[0].ToString(), range.Items[^1].ToString()));

        // The largest ulong has to reach the label digit for digit; a signed long could not hold
        // it and a double would round it.
        Done(Leaderboard.SubmitScoreAsync("range", ulong.MaxValue, null, false));
        // The row hid itself earlier, so it has to be activated again before it can look up the
        // new score.
        own.SceneObject.SetActive(true);
        FramesUntil(() => own.SceneObject.ActiveSelf && own.LeaderboardScore is not null);
        Assert.Equal(("1", "18446744073709551615"), (own.rankText!.Text, own.scoreText!.Text));
    }

    /// <summary>The rank-up panel: a list of 4 rows of 100 with 10 between them and a floating row, on a board the test seeded.</summary>
    private RankUpAnimController Panel(string board, Action<RankUpAnimController>? configure = null)
    {
        var panel = RectLayout.Create("RankUp", Canvas().SceneObject);
        // Four rows of 100 and three gaps of 10 make 430, so exactly four rows fit.
        panel.SizeDelta = new Vector2(600, 430);
        panel.SceneObject.SetActive(false);
        var controller = panel.SceneObject.AddComponent<RankUpAnimController>();
        (controller.leaderboardId, controller.timeSpan) = (board, AllTime);
        var view = View(panel.SceneObject, 430);
        var list = view.AddComponent<UILeaderboardRankUpList>();
        (list.Parameters.template, list.Parameters.itemSize, list.Parameters.spacing, list.scrollView) = (RowTemplate(), RowSize, Spacing, view);
        // The floating row is an instance outside the list, so it can move over the rows while the
        // list scrolls beneath it.
        var floating = SceneObject.Instantiate(RowTemplate(), panel.SceneObject);
        floating.UseTransform<RectLayout>().SizeDelta = new Vector2(600, RowSize);
        controller.myScore = floating.GetComponent<UILeaderboardRecord>();
        // Runs before the activation, so the handlers a test attaches hear the first events and
        // switches such as manualPlay are set when the controller starts.
        configure?.Invoke(controller);
        panel.SceneObject.SetActive(true);
        return controller;
    }

    /// <summary>Seeds a board, puts the player at <paramref name="from"/> as the cache last saw, then at <paramref name="to"/>.</summary>
    private void Climb(string board, int players, int from, int to)
    {
        Seed(board, players);
        // Between the seeded scores (10,000 falling by 10), overriding what an earlier run left.
        ulong Between(int rank) => 10_000 - (ulong)(rank - 1) * 10 + 5;
        // The order makes the climb. The first score goes straight to the backend, loading it puts
        // the old rank in the cache, and the second is submitted through Leaderboard. For rank 40
        // the score is 9,615, between the seeded 9,620 of rank 39 and 9,610 of rank 40.
        Done(LeaderboardRestAPI.ReportScoreAsync(Me, board, Between(from), null, true));
        Assert.Equal(from, Done(Leaderboard.LoadMyScore(board, AllTime))?.rank);
        Done(Leaderboard.SubmitScoreAsync(board, Between(to), null, true));
    }

    [Fact]
    public void AClimbFromFortyToTenLoadsRanksEightToFortyAndCountsDownWhileTheListScrollsToTheTop()
    {
        Climb("climb", 60, from: 40, to: 10);
        var (starts, steps, ready) = (0, 0, 0);
        var controller = Panel("climb", c =>
        {
            c.OnStart += () => starts++;
            c.OnRankStep += () => steps++;
            c.OnReadyDone += () => ready++;
        });
        FramesUntil(() => ready == 1);

        // Single also asserts that one request was sent. The slice drops what comes before
        // timeSpan. Rows count from 0, so fromRow=7 starts at rank 8, and 33 rows end at rank 40.
        Assert.Equal("timeSpan=3&fromRow=7&maxRow=33", Queries("scores").Single()[(Queries("scores").Single().IndexOf("timeSpan", StringComparison.Ordinal))..]);
        Assert.Equal(Enumerable.Range(8, 33), controller.Scores.Select(r => r.rank));
        // The indexes count from the first loaded rank, 8: the new rank 10 is at 2 and the old
        // rank 40 at 32. Diff is the 30 ranks between them.
        Assert.Equal((30, 40, 2, 32, true), (controller.Diff, controller.LastRank, controller.MyScoreIndex, controller.MyLastScoreIndex, controller.HaveRankUp));
        var list = controller.rankUpList!;
        Assert.Equal((2, 32, 430f), (list.HideIndex1, list.HideIndex2, list.RectTransform.SizeDelta.Y));
        var floating = controller.myScore!;
        Assert.True(floating.SceneObject.ActiveSelf);
        Assert.Equal(40, floating.LeaderboardScore!.rank);
        // The old slot sits at the bottom of the panel, under the floating row.
        Assert.Equal(list.List.MaxPosition, list.List.Position);

        // Stops halfway through the scroll, where the rank has to be strictly between the old and
        // the new one. The exact value depends on the easing, so a range is checked.
        T.StepSeconds(controller.startDelay + controller.scrollDuration / 2);
        var midway = floating.LeaderboardScore!.rank;
        Assert.InRange(midway, 11, 39);
        Assert.Equal(midway.ToString(System.Globalization.CultureInfo.InvariantCulture), floating.rankText!.Text);
        Assert.Equal(1, starts);
        T.StepSeconds(controller.scrollDuration / 2 + 0.1);
        Assert.Equal((10, 0f), (floating.LeaderboardScore!.rank, list.List.Position));
        // Thirty ranks are passed, but one frame can pass more than one, so there may be fewer
        // steps than ranks and never more.
        Assert.InRange(steps, 15, 30);
        // The floating row ends over the player's new row, the third of four.
        Assert.Equal((RowSize + Spacing) * 1, floating.RectTransform.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void AClimbInsideThePanelMovesThePassedRowsOneRowDownAndTheFloatingRowUp()
    {
        // Third of five, then first: the old place is inside the four rows the panel shows.
        Climb("short", 4, from: 3, to: 1);
        var ready = 0;
        var controller = Panel("short", c => c.OnReadyDone += () => ready++);
        FramesUntil(() => ready == 1);
        // Four seeded players and the player make five. Rank 1 is at index 0 and the old rank 3 at
        // index 2, within the four visible rows, so nothing needs to scroll.
        Assert.Equal((2, 3, 0, 2), (controller.Diff, controller.LastRank, controller.MyScoreIndex, controller.MyLastScoreIndex));
        var list = controller.rankUpList!;
        // Writes the four visible rows as one string, with an underscore for a slot hidden through
        // its alpha.
        string Ranks() => string.Join(" ", list.VisibleHolders.Take(4).Select(h => h.canvasGroup!.Alpha == 0 ? "_" : h.UI!.rankText!.Text));
        // The passed players at the ranks they held, the player's old slot empty under the floating row.
        Assert.Equal("1 2 _ 4", Ranks());
        var floating = controller.myScore!;
        var step = RowSize + Spacing;
        // The old place is the third of four rows, one step of 110 above the bottom.
        Assert.Equal((3, step * 1), (floating.LeaderboardScore!.rank, floating.RectTransform.AnchoredPosition.Y));

        T.StepSeconds(controller.startDelay + controller.moveDuration * 0.75);
        // Three quarters through the move the two passed players already show their new ranks, 2
        // and 3, though the rows are still on their way.
        Assert.Equal("2 3 _ 4", Ranks());
        Assert.Equal(1, floating.LeaderboardScore!.rank);
        // Takes the total to 1.25 times the move, safely past its end. The floating row is then at
        // the top, three steps or 330 above the bottom.
        T.StepSeconds(controller.moveDuration * 0.5);
        Assert.Equal(step * 3, floating.RectTransform.AnchoredPosition.Y, 1);
        var passed = list.List.RowAt(0)!.UseTransform<RectLayout>();
        // List rows are placed downwards from the top, so the first passed row, which started at
        // 0, ends at -110.
        Assert.Equal(-step, passed.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void AClimbWhoseRowsAreNotAllThereHidesThePanelInsteadOfStarting()
    {
        // Second of two, then first: the rows loaded (ranks 1 and 2) are fewer than the three kept above the player.
        Seed("two", 1);
        Done(LeaderboardRestAPI.ReportScoreAsync(Me, "two", 5_000, null, true));
        Assert.Equal(2, Done(Leaderboard.LoadMyScore("two", AllTime))?.rank);
        // The seeded player has 10,000, so 5,000 was second place and 20,000 is first.
        Done(Leaderboard.SubmitScoreAsync("two", 20_000, null, true));
        var ready = 0;
        var controller = Panel("two", c => c.OnReadyDone += () => ready++);
        // OnReadyDone is raised even when there is no climb, so a caller waiting for it isn't left
        // hanging.
        FramesUntil(() => ready == 1);
        Frames(2);

        Assert.False(controller.HaveRankUp);
        Assert.False(controller.SceneObject.ActiveSelf);
        // The capture hears the whole process: only this panel's own errors count here.
        Assert.DoesNotContain(T.Log.Errors, e => e.Contains("RankUp", StringComparison.Ordinal) || e.Contains("Leaderboard", StringComparison.Ordinal) || e.Contains("IndexOutOfRange", StringComparison.Ordinal));
        // Too few rows is reported as a warning, not an error, and the panel switches itself off.
        Assert.Contains(T.Log.Warnings, w => w.StartsWith("RankUpAnimController - no climb to show", StringComparison.Ordinal));
    }

    [Fact]
    public void TestModePretendsOnACopyAndManualPlayWaitsForItsCall()
    {
        Climb("pretend", 30, from: 20, to: 15);
        var ready = 0;
        var controller = Panel("pretend", c =>
        {
            (c.testModeEnabled, c.manualPlay) = (true, true);
            c.OnReadyDone += () => ready++;
        });
        FramesUntil(() => ready == 1);

        // Rank 1 with old rank 21: 23 rows from the top, the row counting down from 21.
        Assert.Equal((1, 21, 20, 0, 20), (controller.MyScoreData!.rank, controller.LastRank, controller.Diff, controller.MyScoreIndex, controller.MyLastScoreIndex));
        // The cached score still has the real rank 15, so the pretended rank 1 was written to a
        // copy.
        Assert.Equal(15, Done(Leaderboard.LoadMyScore("pretend", AllTime))!.rank);
        var floating = controller.myScore!;
        Assert.False(floating.SceneObject.ActiveSelf);
        // Runs past the start delay, when an automatic climb would have begun, to show that the
        // floating row stays hidden until the call.
        T.StepSeconds(controller.startDelay + 0.5);
        Assert.False(floating.SceneObject.ActiveSelf);

        controller.PlayRankUpAnimation();
        // Playing uses up the stored callback, so the second call finds none to run and has to
        // pass without an exception.
        Assert.Null(controller.RankUpAnimationCallback);
        controller.PlayRankUpAnimation();
        T.StepSeconds(controller.startDelay + controller.scrollDuration + 0.1);
        Assert.Equal(1, floating.LeaderboardScore!.rank);
    }
}
