using tevro.testkit;

namespace tevro.tests.online.leaderboard;

public sealed class LeaderboardCacheTests(LeaderboardFixture backend) : LeaderboardTestBase(backend), IClassFixture<LeaderboardFixture>
{
    private const LeaderboardTimespan AllTime = LeaderboardTimespan.AllTime;
    private const LeaderboardTimespan Weekly = LeaderboardTimespan.Weekly;

    [Fact]
    public void ATopListPagesTwentyFiveRowsAtATimeUntilItHoldsTheBoard()
    {
        Seed("top", 60);
        Assert.Empty(Done(Leaderboard.LoadMoreScores("top", AllTime)));
        Assert.Equal(0, Sent("more"));

        var list = Done(Leaderboard.LoadTopScores("top", AllTime));
        Assert.Equal((25, 1, 25, 60), (list.Count, list[0].rank, list[^1].rank, Done(Leaderboard.GetLeaderboardAsync("top", AllTime)).MaxRange));
        Assert.Equal("26:p26:9750", Done(Leaderboard.LoadMoreScores("top", AllTime))[0].ToString());
        Assert.False(Leaderboard.HasAllScores("top", AllTime, LeaderboardTimeForm.Current));
        Assert.Equal("60:p60:9410", Done(Leaderboard.LoadMoreScores("top", AllTime))[^1].ToString());

        // The first answer is the cached list itself, now the whole board.
        Assert.Equal(Enumerable.Range(1, 60), list.Select(r => r.rank));
        Assert.True(Leaderboard.HasAllScores("top", AllTime, LeaderboardTimeForm.Current));
        Assert.Empty(Done(Leaderboard.LoadMoreScores("top", AllTime)));
        Assert.Equal(["id=g*&userId=me&timeSpan=3&timeForm=0&fromRow=25&maxRow=25", "id=g*&userId=me&timeSpan=3&timeForm=0&fromRow=50&maxRow=25"],
            Queries("more").Select(WithoutBoard));
        Assert.Equal((1, 2), (Sent("top"), Sent("more")));
    }

    private static string WithoutBoard(string query) => System.Text.RegularExpressions.Regex.Replace(query, "^id=[^&]*", "id=g*");

    [Fact]
    public void FirstLoadsOfOneViewShareOneRequest()
    {
        Seed("shared", 3);
        var (a, b) = (Leaderboard.LoadTopScores("shared", AllTime), Leaderboard.LoadTopScores("shared", AllTime));
        var entry = Leaderboard.GetLeaderboardAsync("shared", AllTime);
        Assert.Same(Done(a), Done(b));
        Assert.Same(Done(a), Done(entry).Scores);
        var (c, d) = (Leaderboard.LoadCenterScores("shared", AllTime, 5), Leaderboard.LoadMyScore("shared", AllTime));
        Assert.Same(Done(c), Done(Leaderboard.LoadCenterScores("shared", AllTime, 5)));
        Assert.Null(Done(d));
        Assert.Equal((1, 1), (Sent("top"), Sent("center")));

        // Another span, another period and a score range are views of their own.
        Done(Leaderboard.LoadTopScores("shared", Weekly));
        Done(Leaderboard.LoadLastTopScores("shared", AllTime));
        Done(Leaderboard.LoadScoresByRange("shared", 0, 100));
        Done(Leaderboard.LoadScoresByRange("shared", 0, 100));
        Assert.Equal((3, 1), (Sent("top"), Sent("range-scores")));
    }

    [Fact]
    public void AWindowIsCutToTwentyOneRowsAndCachedUnderThatSize()
    {
        Seed("window", 40);
        Done(LeaderboardRestAPI.ReportScoreAsync(Me, "window", 9_805, null, false));
        var window = Done(Leaderboard.LoadCenterScores("window", AllTime, 30));
        Assert.Equal((21, "maxRow=21"), (window.Count, Queries("center").Single()[^9..]));
        Assert.Same(window, Done(Leaderboard.LoadCenterScores("window", AllTime, 21)));
        Assert.Equal(1, Sent("center"));
        Assert.Equal(("11:p11:9900", "21:me:9805", "31:p30:9710"), (window[0].ToString(), window[10].ToString(), window[^1].ToString()));
        Assert.True(Leaderboard.HaveMyScore("window", AllTime));
        Assert.Equal(21, Leaderboard.GetLastRank("window", AllTime));
    }

    [Fact]
    public void TheLastRankHoldsUntilAWindowThatHoldsThePlayerReplacesIt()
    {
        Assert.Equal((false, -1), (Leaderboard.HaveMyScore("rank", Weekly), Leaderboard.GetLastRank("rank", Weekly)));
        Seed("rank", 10);
        Done(Leaderboard.SubmitScoreAsync("rank", 9_925, null, false));
        Assert.Equal("9:me:9925", Done(Leaderboard.LoadMyScore("rank", Weekly))?.ToString());
        Assert.Equal((true, 9), (Leaderboard.HaveMyScore("rank", Weekly), Leaderboard.GetLastRank("rank", Weekly)));

        var reported = Answered("report-v3");
        Leaderboard.SubmitScore("rank", 10_005, false);
        Assert.Equal((false, 9), (Leaderboard.HaveMyScore("rank", Weekly), Leaderboard.GetLastRank("rank", Weekly)));
        T.StepUntil(() => Answered("report-v3") > reported, maxFrames: 2_000_000, dt: 0.001);
        Assert.Equal("1:me:10005", Done(Leaderboard.LoadMyScore("rank", Weekly))?.ToString());
        Assert.Equal(1, Leaderboard.GetLastRank("rank", Weekly));

        // A new week on the server: the player has no row in it, so the window holds none and the rank stays.
        Backend.Clock.Advance(TimeSpan.FromDays(7));
        Done(LeaderboardRestAPI.ReportScoreAsync("p01", "rank", 5, null, false));
        Leaderboard.RemoveAllCached("rank");
        Assert.Equal("1:p01:5", Text(Done(Leaderboard.LoadCenterScores("rank", Weekly, 5))));
        Assert.Equal((false, 1), (Leaderboard.HaveMyScore("rank", Weekly), Leaderboard.GetLastRank("rank", Weekly)));
        // The week before holds the player's best of it.
        Assert.False(Leaderboard.HaveMyLastScore("rank", Weekly));
        Assert.Equal("1:me:10005", Done(Leaderboard.LoadMyLastScore("rank", Weekly))?.ToString());
        Assert.EndsWith("timeSpan=2&timeForm=1&maxRow=5", Queries("center")[^1]);
        Assert.True(Leaderboard.HaveMyLastScore("rank", Weekly));
        Assert.Equal("1:me:10005 2:p01:10000", Text(Done(Leaderboard.LoadLastTopScores("rank", Weekly)).Take(2)));
    }

    [Theory]
    [InlineData(25, false)]
    [InlineData(10, true)]
    [InlineData(0, false)]
    public void AScoreRangeEndsAtItsFirstShortPage(int rows, bool whole)
    {
        Seed("range", rows, top: 1_000);
        Assert.Equal(rows, Done(Leaderboard.LoadScoresByRange("range", 0, 1_000)).Count);
        Assert.Equal(whole, Leaderboard.HasAllScoresByRange("range", 0, 1_000));
        Assert.Empty(Done(Leaderboard.LoadMoreScoresByRange("range", 0, 1_000)));
        Assert.Equal(whole ? ["fromRow=0"] : ["fromRow=0", "fromRow=25"], Queries("range-scores").Select(q => q.Split('&')[3]));
        // A full page and the empty page after it are the end; no rows at all say nothing of where it ends.
        Assert.Equal(rows > 0, Leaderboard.HasAllScoresByRange("range", 0, 1_000));
    }

    [Fact]
    public void RemovingOneBoardsCacheDropsItsViewsAndEveryScoreRange()
    {
        Seed("one", 3);
        Seed("two", 3);
        foreach (var board in new[] { "one", "two" })
        {
            Done(Leaderboard.LoadTopScores(board, AllTime));
            Done(Leaderboard.LoadCenterScores(board, Weekly, 3));
            Done(Leaderboard.LoadScoresByRange(board, 0, 20_000));
        }
        Leaderboard.RemoveAllCached("one");
        foreach (var board in new[] { "one", "two" })
        {
            Done(Leaderboard.LoadTopScores(board, AllTime));
            Done(Leaderboard.LoadCenterScores(board, Weekly, 3));
            Done(Leaderboard.LoadScoresByRange(board, 0, 20_000));
        }
        Assert.Equal((3, 3, 4), (Sent("top"), Sent("center"), Sent("range-scores")));
    }

    [Fact]
    public void WritesPatchThePlayersCachedRowsAndSendOnlyWhatChanges()
    {
        Seed("patch", 3);
        Done(LeaderboardRestAPI.ReportScoreAsync(Me, "patch", 1, null, false));
        Seed("other", 2);
        Done(LeaderboardRestAPI.ReportScoreAsync(Me, "other", 1, null, false));
        var top = Done(Leaderboard.LoadTopScores("patch", AllTime));
        var window = Done(Leaderboard.LoadCenterScores("other", AllTime, 3));
        var last = Done(Leaderboard.LoadLastTopScores("patch", Weekly));

        UserData.UserName = "Renamed";
        Assert.Same(Task.CompletedTask, Leaderboard.UpdateUserData("patch", ""));
        Assert.Same(Task.CompletedTask, Leaderboard.UpdateMetaData(["patch"], ""));
        Assert.Equal((0, 0, ""), (Sent("update"), Sent("update-metas"), top[^1].UserName));

        Done(Leaderboard.UpdateName(["patch", "other"]));
        Done(Leaderboard.UpdateMetaData(["patch", "other"], new LeaderboardRestApiTests.Car { car = 9 }));
        Assert.Equal(("Renamed", "Renamed", "{\"car\":9}", "{\"car\":9}"), (top[^1].UserName, window[^1].UserName, top[^1].Metadata, window[^1].Metadata));
        Assert.Empty(last);

        // The service took them: after a removal the rows come back with the same name and metadata.
        Leaderboard.RemoveAllCached("patch");
        var again = Done(Leaderboard.LoadTopScores("patch", AllTime));
        Assert.NotSame(top, again);
        Assert.Equal(("4:me:1", "Renamed", "{\"car\":9}"), (again[^1].ToString(), again[^1].UserName, again[^1].Metadata));
        // A missing object fails at the call, before any task.
        Assert.Equal("Metadata object must be not null", Assert.Throws<ArgumentNullException>(() => { _ = Leaderboard.UpdateMetaData<object?>("patch", null); }).Message);
    }

    [Fact]
    public void WithTheServiceUnreachableLoadsAnswerNothingAndTheNextOneAsksAgain()
    {
        UseService($"http://127.0.0.1:{LoopbackPort.Closed()}");
        Assert.Empty(Done(Leaderboard.LoadTopScores("down", AllTime)));
        var entry = Done(Leaderboard.GetLeaderboardAsync("down", AllTime));
        Assert.Equal((false, -1, null), (entry.Exist, entry.MaxRange, entry.Scores));
        Assert.Null(Done(Leaderboard.LoadMyScore("down", AllTime)));
        Assert.Empty(Done(Leaderboard.LoadCenterScores("down", AllTime, 5)));
        Assert.Empty(Done(Leaderboard.LoadScoresByRange("down", 0, 5)));
        Assert.Empty(Done(Leaderboard.LoadScores("down", AllTime, 0, 5)));
        Assert.Equal((2, 2), (Sent("top"), Sent("center")));

        // A next page that fails ends the list where it stands.
        UseService(Backend.Url);
        Seed("down", 30);
        Assert.Equal(25, Done(Leaderboard.LoadTopScores("down", AllTime)).Count);
        UseService($"http://127.0.0.1:{LoopbackPort.Closed()}");
        Assert.Empty(Done(Leaderboard.LoadMoreScores("down", AllTime)));
        Assert.True(Leaderboard.HasAllScores("down", AllTime, LeaderboardTimeForm.Current));
    }

    [Fact]
    public void TwoBoardsNeverShareCachedRows()
    {
        // "Aa" and "BB" have the same classic 32-bit string hash, and so do their view ids.
        Done(LeaderboardRestAPI.ReportScoreAsync("a", "Aa", 1, null, false));
        Done(LeaderboardRestAPI.ReportScoreAsync("b", "BB", 2, null, false));
        Assert.Equal(("1:a:1", "1:b:2"), (Text(Done(Leaderboard.LoadTopScores("Aa", AllTime))), Text(Done(Leaderboard.LoadTopScores("BB", AllTime)))));
        Assert.Equal(("1:a:1", "1:b:2"), (Text(Done(Leaderboard.LoadScoresByRange("Aa", 0, 9))), Text(Done(Leaderboard.LoadScoresByRange("BB", 0, 9)))));
    }
}
