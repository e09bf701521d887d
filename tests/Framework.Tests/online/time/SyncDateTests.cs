using tevro.tests.data.records;
using static tevro.tests.online.time.ServerTimeRun;

namespace tevro.tests.online.time;

// Each task is stepped to its end before its result is read.
#pragma warning disable xUnit1031
/// <summary>The server-time client over the game's backend on 127.0.0.1: its batches, its calls and how it reads their replies.</summary>
public sealed class SyncDateTests : IAsyncLifetime
{
    private ServerTimeRun _run = null!;

    public async Task InitializeAsync() => _run = await ServerTimeRun.StartAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    private string Key(string who) => who == "me" ? _run.Uid : "someone-else";

    /// <summary>Starts the pushes ("s" seconds or "d" days, a key, an id, an amount; separated by ";") in one frame.</summary>
    private List<Task<double>> Push(string pushes)
    {
        var tasks = new List<Task<double>>();
        _run.Online.Start(() =>
        {
            foreach (var push in pushes.Split(';', StringSplitOptions.TrimEntries))
            {
                var p = push.Split(' ');
                var (key, id, amount) = (Key(p[1]), int.Parse(p[2]), int.Parse(p[3]));
                tasks.Add(p[0] == "d" ? SyncDate.PushDays(key, id, amount) : SyncDate.PushSeconds(key, id, amount));
            }
        });
        return tasks;
    }

    private const string Refused = "fails: a player reaches only the deadlines under their own uid";

    [Theory]
    [InlineData("s me 1 10; s me 2 20; s me 3 30; s me 4 40; s me 5 50; s me 6 60; s me 7 70; s me 8 80; s me 9 90; s me 10 100",
        "syncdate-pushseconds {me} [1,2,3,4,5,6,7,8,9,10] [10,20,30,40,50,60,70,80,90,100]",
        "= 10 | = 20 | = 30 | = 40 | = 50 | = 60 | = 70 | = 80 | = 90 | = 100")]
    // Midnight of the server's day is 14 hours on.
    [InlineData("s me 1 90; d me 1 1", "syncdate-pushdays {me} [1] [1] | syncdate-pushseconds {me} [1] [90]", "= 90 | = 50400")]
    // Only the signed-in player's own key is taken.
    [InlineData("s me 1 90; s you 2 30; s me 3 60", "syncdate-pushseconds {me} [1,3] [90,60] | syncdate-pushseconds someone-else [2] [30]",
        "= 90 | " + Refused + " | = 60")]
    public void PushesWithinTheBatchTimeGoOutAsOneCallPerPeriodKindAndKey(string pushes, string calls, string outcomes)
    {
        var tasks = Push(pushes);
        _run.Online.Step();
        _run.Online.Step();
        Assert.Equal(0, _run.Online.Connection.InFlight);
        Assert.Empty(_run.Calls.Sent);

        _run.Online.StepUntil(() => tasks.All(t => t.IsCompleted), maxFrames: 30);
        Assert.Equal(calls.Replace("{me}", _run.Uid).Split(" | ").Order(StringComparer.Ordinal), _run.Calls.Batches());
        Assert.Equal(outcomes, string.Join(" | ", tasks.Select(Outcome)));
    }

    [Fact]
    public void APushMadeWhileABatchIsOnItsWayGoesIntoTheNextBatchABatchTimeLater()
    {
        _run.Calls.Hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = Push("s me 1 10");
        // Stepped by hand: a held reply keeps a call on its way.
        void Frame() => _run.Online.Start(() => _run.T.Step());
        for (var i = 0; i < 4; i++) Frame();
        Assert.Equal(1, _run.Online.Connection.InFlight);

        var second = Push("s me 2 20");
        Frame();
        Frame();
        Assert.Equal(1, _run.Online.Connection.InFlight);
        Frame();
        Frame();
        Assert.Equal(2, _run.Online.Connection.InFlight);

        _run.Calls.Hold.SetResult();
        _run.Online.StepUntil(() => first[0].IsCompleted && second[0].IsCompleted, maxFrames: 30);
        Assert.Equal(("= 10", "= 20"), (Outcome(first[0]), Outcome(second[0])));
        Assert.Equal([$"syncdate-pushseconds {_run.Uid} [1] [10]", $"syncdate-pushseconds {_run.Uid} [2] [20]"], _run.Calls.Batches());
    }

    private Task Call(string operation) => operation switch
    {
        "push 1" => SyncDate.PushSeconds(_run.Uid, 1, 60),
        "push 1 twice" => Both(SyncDate.PushSeconds(_run.Uid, 1, 60), SyncDate.PushSeconds(_run.Uid, 1, 70)),
        "week" => SyncDate.PushWeek(_run.Uid, 1, 1),
        "month" => SyncDate.PushMonth(_run.Uid, 1, 1),
        "get" => SyncDate.Get(_run.Uid, 1),
        "gets" => SyncDate.Gets(_run.Uid),
        _ => SyncArena.GetArena(),
    };

    // Awaited on the game's thread, as game code would.
    private static async Task<Dictionary<int, double>> Both(Task<double> first, Task<double> second) =>
        new() { [0] = await first, [1] = await second };

    private const string Unreadable = "fails: SyncDate - the reply of ";

    [Theory]
    // A batch: each push takes the first entry of its id. One with no entry, or a reply that cannot be read, fails.
    [InlineData("syncdate-pushseconds", """[{"id":2,"seconds":9},{"id":1,"seconds":5.5},{"id":1,"seconds":7}]""", "push 1 twice", "= {0: 5.5, 1: 5.5}", null)]
    [InlineData("syncdate-pushseconds", "[]", "push 1", "fails: SyncDate - the reply of syncdate-pushseconds has no entry for deadline 1", null)]
    [InlineData("syncdate-pushseconds", "not JSON", "push 1", Unreadable + "syncdate-pushseconds could not be read: ", "error")]
    [InlineData("syncdate-pushseconds", """{"id":1,"seconds":5}""", "push 1", Unreadable + "syncdate-pushseconds could not be read: it is not a list of {\"id\", \"seconds\"}", "error")]
    [InlineData("syncdate-pushseconds", """[{"id":1}]""", "push 1", Unreadable + "syncdate-pushseconds could not be read: it is not a list of {\"id\", \"seconds\"}", "error")]
    [InlineData("syncdate-pushseconds", """[{"id":1,"seconds":1e300}]""", "push 1", Unreadable + "syncdate-pushseconds could not be read: 1E+300 s is no deadline", "error")]
    // Single calls: only a read of a deadline the server does not hold answers -1.
    [InlineData("syncdate-get", "{}", "get", "= -1", null)]
    [InlineData("syncdate-get", """{"seconds":12.5}""", "get", "= 12.5", null)]
    [InlineData("syncdate-get", "[1]", "get", Unreadable + "syncdate-get could not be read: it is not a JSON object", null)]
    [InlineData("syncdate-pushweek", "{}", "week", Unreadable + "syncdate-pushweek could not be read: it has no \"seconds\"", null)]
    [InlineData("syncdate-pushmonth", """{"seconds":"soon"}""", "month", Unreadable + "syncdate-pushmonth could not be read: \"seconds\" is not a number", null)]
    // All targets: any failure answers none.
    [InlineData("syncdate-gets", """{"1":5.5,"99999999":120}""", "gets", "= {1: 5.5, 99999999: 120}", null)]
    [InlineData("syncdate-gets", """{"1":5.5,"x":120}""", "gets", "= {}", "SyncDate - the reply of syncdate-gets could not be read: 'x' is not a deadline id")]
    [InlineData("syncdate-gets", """{"1":"soon"}""", "gets", "= {}", "SyncDate - the reply of syncdate-gets could not be read: the seconds of deadline 1 are not a number")]
    // The arena: a season and the seconds until the next, or none.
    [InlineData("arena-get", """{"season":4,"seconds":86400}""", "arena", "= season 4, in 86400 s", null)]
    [InlineData("arena-get", """{"season":3}""", "arena", "= none", null)]
    [InlineData("arena-get", """{"season":3.5,"seconds":1}""", "arena", "fails: SyncDate - the reply of arena-get could not be read: \"season\" is not a whole number", null)]
    public void RepliesAreReadIntoAnswersOrFailures(string function, string reply, string operation, string outcome, string? error)
    {
        _run.Calls.Replies[function] = reply;
        var task = _run.Online.Run(() => Call(operation));

        Assert.StartsWith(outcome, Outcome(task));
        Assert.Contains(_run.Calls.Sent, c => c.function == function);
        if (error is null) Assert.Empty(_run.T.Log.Errors);
        else Assert.StartsWith(error == "error" ? outcome["fails: ".Length..] : error, Assert.Single(_run.T.Log.Errors));
    }

    [Fact]
    public void TheClientTakesTheBackendsAnswersAndItsDeletionEmptiesTheKey()
    {
        var online = _run.Online;
        Assert.Equal("= 1173600", Outcome(online.Run(() => SyncDate.PushWeek(_run.Uid, 7, 2))));
        Assert.Equal("= 2383200", Outcome(online.Run(() => SyncDate.PushMonth(_run.Uid, 8, 1))));
        _run.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal("= 1170000", Outcome(online.Run(() => SyncDate.Get(_run.Uid, 7))));
        Assert.Equal("= -1", Outcome(online.Run(() => SyncDate.Get(_run.Uid, 9))));
        Assert.Equal("= {7: 1170000, 8: 2379600}", Outcome(online.Run(() => SyncDate.Gets(_run.Uid))));
        Assert.Equal("= season 26, in 1602000 s", Outcome(online.Run(() => SyncArena.GetArena())));

        online.Run(() => SyncDate.Delete(_run.Uid)).Wait();
        Assert.Equal("= {}", Outcome(online.Run(() => SyncDate.Gets(_run.Uid))));
        Assert.True(online.Run(() => SyncDate.Delete("someone-else")).IsFaulted);
        Assert.Empty(_run.T.Log.Errors);
    }
}
