using tevro.engine;
using tevro.tests.data.records;

namespace tevro.tests.online.time;

// Each task is stepped to its end before its result is read.
#pragma warning disable xUnit1031
/// <summary>The player's daily deadline on the game's backend: what a reply that cannot be used does to it.</summary>
public sealed class ServerDeadlineTests : IAsyncLifetime
{
    private ServerTimeRun _run = null!;

    public async Task InitializeAsync()
    {
        _run = await ServerTimeRun.StartAsync();
        RecordFixtures.Install();
        _run.Online.Start(() => UserData.UserId = _run.Uid);
    }

    public async Task DisposeAsync() => await _run.DisposeAsync();

    private bool Login() => _run.Online.Run(() => UserData.Ins!.UpdateLogin()).Result;

    [Theory]
    [InlineData("[]")]
    [InlineData("""[{"id":2,"seconds":50400}]""")]
    [InlineData("not JSON")]
    public void APushWhoseReplyCannotBeUsedNeverMakesTheDailyDeadlineDueSoTheDayCountsOnce(string reply)
    {
        _run.Calls.Replies["syncdate-pushdays"] = reply;

        Assert.True(Login());
        // The device's next midnight stands in for the server's.
        Assert.Equal(Time.LocalNow.Date.AddDays(1), UserData.NextDay);
        Assert.Contains(_run.T.Log.Errors, e => e.StartsWith("SynchronizableTime: deadline 1 was not fixed by the server (SyncDate - the reply of syncdate-pushdays ", StringComparison.Ordinal));

        Assert.False(Login());
        Assert.Equal(1, UserData.LoginDay);
    }

    [Fact]
    public void AfterALoadThatFailedTheDailyDeadlineIsAskedForRatherThanTakenForPassed()
    {
        Assert.Equal(50400, _run.Online.Run(() => SyncDate.PushDays(_run.Uid, UserData.kNextDayId, 1)).Result);
        _run.Calls.Replies["syncdate-gets"] = "unreadable";
        Assert.True(_run.Online.Run(() => SynchronizableTime.CacheTimes(_run.Uid)).IsCompletedSuccessfully);
        Assert.Contains(_run.T.Log.Errors, e => e.StartsWith("SynchronizableTime: the deadlines of the player were not loaded", StringComparison.Ordinal));

        Assert.False(Login());
        Assert.Equal(0, UserData.LoginDay);
        Assert.InRange(UserData.SecondsForNextDay, 50390, 50400);
        Assert.Contains(_run.Calls.Sent, c => c.function == "syncdate-get");
    }
}
