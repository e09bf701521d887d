using tevro.testkit;

namespace tevro.tests.online.leaderboard;

public sealed class LeaderboardRestApiTests(LeaderboardFixture backend) : LeaderboardTestBase(backend), IClassFixture<LeaderboardFixture>
{
    private const string True = "{\\\"$content\\\":true,\\\"$type\\\":\\\"System.Boolean\\\"}";
    private const string False = "{\\\"$content\\\":false,\\\"$type\\\":\\\"System.Boolean\\\"}";

    [Fact]
    public void EveryOperationSendsItsOneRequestWithThePairsInOrderAndTheGamesPrefix()
    {
        GlobalConfig.Ins!.gameId = "g1";
        UseService(Backend.ProbeUrl);
        var token = new ScorePageToken("weekly", LeaderboardTimespan.Weekly, PageDirection.Forward) { MarkedRow = 50 };
        var reads = new (Func<Task<LeaderboardDataInternal>> Read, string Sent)[]
        {
            (() => LeaderboardRestAPI.LoadCenterScores("u1", "weekly", 2, 1, 21), "GET center ?id=g1%3Aweekly&userId=u1&timeSpan=2&timeForm=1&maxRow=21"),
            (() => LeaderboardRestAPI.LoadTopScores("u1", "weekly", 3, 0, 25), "GET top ?id=g1%3Aweekly&userId=u1&timeSpan=3&timeForm=0&maxRow=25"),
            (() => LeaderboardRestAPI.LoadMoreScore("u1", token, 1, 25), "GET more ?id=g1%3Aweekly&userId=u1&timeSpan=2&timeForm=1&fromRow=50&maxRow=25"),
            (() => LeaderboardRestAPI.LoadScores("weekly", 1, 5, 10), "GET scores ?id=g1%3Aweekly&timeSpan=1&fromRow=5&maxRow=10"),
            (() => LeaderboardRestAPI.LoadScoresByRange("u1", "weekly", 0, ulong.MaxValue, 25, 25),
                "GET range-scores ?id=g1%3Aweekly&minScore=0&maxScore=18446744073709551615&fromRow=25&maxRow=25"),
        };
        foreach (var (read, sent) in reads)
        {
            var reply = Done(read());
            Assert.Equal(sent, Probed());
            // Both scores are beyond what a double holds exactly.
            Assert.Equal(("1:u1:18446744073709551615 2:u2:9007199254740993", "u2", 7), (Text(reply.scores), reply.playerScore?.userId, reply.maxRange));
        }

        var writes = new (Func<Task> Write, string Sent)[]
        {
            (() => LeaderboardRestAPI.ReportScoreAsync("u1", "weekly", ulong.MaxValue, null, true),
                $"POST report-v3 {{\"id\":\"g1:weekly\",\"score\":\"18446744073709551615\",\"userId\":\"u1\",\"metadata\":\"\",\"override\":\"{True}\"}} enc=1"),
            (() => LeaderboardRestAPI.ReportScoreAsync("u1", ["a", "b"], 120, "{}", false),
                $"POST reports-v3 {{\"ids\":\"[\\\"g1:a\\\",\\\"g1:b\\\"]\",\"score\":\"120\",\"userId\":\"u1\",\"metadata\":\"{{}}\",\"override\":\"{False}\"}} enc=1"),
            (() => LeaderboardRestAPI.UpdateDataAsync("u1", "weekly", "Ann", "{}"),
                "POST update {\"id\":\"g1:weekly\",\"userId\":\"u1\",\"data\":\"{\\\"userId\\\":\\\"u1\\\",\\\"userName\\\":\\\"Ann\\\",\\\"value\\\":0,\\\"rank\\\":-1,\\\"metadata\\\":\\\"{}\\\"}\"} enc=1"),
            (() => LeaderboardRestAPI.UpdateDataAsync("u1", ["a"], "Ann", null),
                "POST update-datas {\"ids\":\"[\\\"g1:a\\\"]\",\"userId\":\"u1\",\"data\":\"{\\\"userId\\\":\\\"u1\\\",\\\"userName\\\":\\\"Ann\\\",\\\"value\\\":0,\\\"rank\\\":-1,\\\"metadata\\\":\\\"\\\"}\"} enc=1"),
            (() => LeaderboardRestAPI.UpdateMetadataAsync("u1", "weekly", "{\"x\":1}"), "POST update-meta {\"id\":\"g1:weekly\",\"userId\":\"u1\",\"metadata\":\"{\\\"x\\\":1}\"} enc=1"),
            (() => LeaderboardRestAPI.UpdateMetadataAsync("u1", ["a", "b"], "m"), "POST update-metas {\"ids\":\"[\\\"g1:a\\\",\\\"g1:b\\\"]\",\"userId\":\"u1\",\"metadata\":\"m\"} enc=1"),
            (() => LeaderboardRestAPI.UpdateNameAsync("u1", "weekly", "Ann"), "POST update-name {\"id\":\"g1:weekly\",\"userId\":\"u1\",\"userName\":\"Ann\"} enc=1"),
            (() => LeaderboardRestAPI.UpdateNameAsync("u1", ["a", "b"], "Ann"), "POST update-names {\"ids\":\"[\\\"g1:a\\\",\\\"g1:b\\\"]\",\"userId\":\"u1\",\"userName\":\"Ann\"} enc=1"),
            (() => LeaderboardRestAPI.RegisterGameID("g1", "app.id"), "POST register {\"gameId\":\"g1\",\"appId\":\"app.id\"} enc=1"),
        };
        foreach (var (write, sent) in writes)
        {
            Done(write());
            Assert.Equal(sent, Probed());
        }
        Assert.Equal(("app.id", 0), Done(LeaderboardRestAPI.RegisterGameID("g1", "app.id")) is { } r ? (r.appId, r.code) : default);
    }

    private string Probed()
    {
        Assert.True(Backend.Probed.TryDequeue(out var request), "no request reached the service");
        Assert.Empty(Backend.Probed);
        return request;
    }

    [Fact]
    public void ScoresNamesAndMetadataGoThroughTheServiceWhole()
    {
        // An id that the address must carry percent-encoded comes back as the same board.
        const string board = "week 1&x=y/é?";
        Done(LeaderboardRestAPI.ReportScoreAsync("u1", board, ulong.MaxValue, "{\"car\":3}", false));
        Done(LeaderboardRestAPI.ReportScoreAsync("u2", board, (1UL << 53) + 1, null, false));
        Done(LeaderboardRestAPI.UpdateNameAsync("u1", board, "Ann Ö"));
        Done(LeaderboardRestAPI.UpdateDataAsync("u2", [board], "Bo", "{\"car\":5}"));

        var top = Done(LeaderboardRestAPI.LoadTopScores("u2", board, (int)LeaderboardTimespan.AllTime, (int)LeaderboardTimeForm.Current, 25));
        Assert.Equal((0, "1:u1:18446744073709551615 2:u2:9007199254740993", 2), (top.code, Text(top.scores), top.maxRange));
        Assert.Equal([("Ann Ö", "{\"car\":3}"), ("Bo", "{\"car\":5}")], top.scores.Select(s => (s.UserName, s.Metadata)));
        Assert.Equal("2:u2:9007199254740993", top.playerScore?.ToString());
        Assert.Equal("2:u2:9007199254740993", Text(Done(LeaderboardRestAPI.LoadScoresByRange("", board, 1, 1UL << 60, 0, 25)).scores));
        Assert.Equal("2:u2:9007199254740993", Text(Done(LeaderboardRestAPI.LoadScores(board, (int)LeaderboardTimespan.Weekly, 1, 5)).scores));
        Assert.Equal("app.one", Done(LeaderboardRestAPI.RegisterGameID(GlobalConfig.Ins!.gameId, "app.one"))?.appId);
    }

    [Fact]
    public void WithTheServiceUnreachableReadsAnswerMinusOneAndWritesComplete()
    {
        UseService($"http://127.0.0.1:{LoopbackPort.Closed()}");
        var token = new ScorePageToken("b", LeaderboardTimespan.Weekly, PageDirection.Forward);
        foreach (var read in new[]
        {
            LeaderboardRestAPI.LoadCenterScores(Me, "b", 2, 0, 5), LeaderboardRestAPI.LoadTopScores(Me, "b", 2, 0, 25),
            LeaderboardRestAPI.LoadMoreScore(Me, token, 0, 25), LeaderboardRestAPI.LoadScores("b", 2, 0, 25),
            LeaderboardRestAPI.LoadScoresByRange(Me, "b", 0, 10, 0, 25),
        })
        {
            var reply = Done(read);
            Assert.Equal((-1, -1, 0, null), (reply.code, reply.maxRange, reply.scores.Count, reply.playerScore));
        }

        T.Log.Clear();
        Done(LeaderboardRestAPI.ReportScoreAsync(Me, "b", 1, null, false));
        Done(LeaderboardRestAPI.UpdateNameAsync(Me, "b", "n"));
        Done(LeaderboardRestAPI.UpdateNameAsync(Me, ["b"], "n"));
        Assert.Null(Done(LeaderboardRestAPI.RegisterGameID("g", "a")));
        Assert.Equal(4, T.Log.Errors.Count(e => e.StartsWith("HTTP ERROR ", StringComparison.Ordinal)));
        T.Log.Clear();
        Done(LeaderboardRestAPI.ReportScoreAsync(Me, ["b"], 1, null, false));
        Done(LeaderboardRestAPI.UpdateDataAsync(Me, "b", "n", "{}"));
        Done(LeaderboardRestAPI.UpdateDataAsync(Me, ["b"], "n", "{}"));
        Done(LeaderboardRestAPI.UpdateMetadataAsync(Me, "b", "{}"));
        Done(LeaderboardRestAPI.UpdateMetadataAsync(Me, ["b"], "{}"));
        Assert.Empty(T.Log.Errors);
    }

    [Fact]
    public void AReplyThatIsNotTheServicesAnswersMinusOne()
    {
        // The backend's health check answers 204 with nothing: not a reply of this service.
        UseService(Backend.Url + "/health?");
        Assert.Equal(-1, Done(LeaderboardRestAPI.LoadTopScores(Me, "b", 2, 0, 25)).code);
    }

    public sealed class Car
    {
        public int car;
    }

    [Fact]
    public void ARowReadsItsMetadataOnceUntilItChanges()
    {
        var row = new LeaderboardScore("u", "n", 1, "{\"car\":3}");
        var car = row.GetMetaObject<Car>();
        Assert.Equal(3, car!.car);
        Assert.Same(car, row.GetMetaObject<Car>());
        row.UpdateMetadata("{\"car\":4}");
        Assert.Equal(4, row.GetMetaObject<Car>()!.car);

        row.UpdateMetadata("{not json");
        Assert.Null(row.GetMetaObject<Car>());
        Assert.Single(T.Log.Errors, e => e.StartsWith("Leaderboard - the metadata of u cannot be read: ", StringComparison.Ordinal));
        Assert.Equal(("-1:u:1", ""), (new LeaderboardScore("u", "n", 1, null).ToString(), new LeaderboardScore().Metadata));
    }
}
