using tevro.engine;
using tevro.tests.online.time;

namespace tevro.tests.features.arena;

// Each task is stepped to its end before its result is read.
#pragma warning disable xUnit1031
/// <summary>The arena record's season from the game's backend, whose clock the test moves.</summary>
public sealed class UserArenaSeasonTests : IAsyncLifetime
{
    private ServerTimeRun _run = null!;

    public async Task InitializeAsync() => _run = await ServerTimeRun.StartAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    private Task Update() => _run.Online.Run(() => UserArena.Ins!.UpdateSeason());

    private static (int season, double days) Season(UserArena arena) => (arena.Season, Math.Round(arena.LastSeconds / 86400, 3));

    [Fact]
    public void TheSeasonAndItsEndComeFromTheServerAndANewNumberIsANewSeason()
    {
        var arena = UserArena.Ins!;
        var newSeasons = 0;
        arena.onNewSeason += () => newSeasons++;
        Assert.Equal(0, arena.Season);
        Assert.True(arena.LastSeconds <= 0);

        // Thirty-day seasons: the 26th ends on 19 February, 18 days and 14 hours on.
        Assert.True(Update().IsCompletedSuccessfully);
        Assert.Equal(((26, 18.583), 1), (Season(arena), newSeasons));

        // The same season takes only its end, as the server's clock has it.
        _run.Clock.Advance(TimeSpan.FromDays(1));
        Update().Wait();
        Assert.Equal(((26, 17.583), 1), (Season(arena), newSeasons));

        _run.Clock.Set(new DateTimeOffset(2026, 2, 19, 6, 0, 0, TimeSpan.Zero));
        Update().Wait();
        Assert.Equal(((27, 29.75), 2), (Season(arena), newSeasons));
        Assert.True(arena.dirty);

        // No answer, or one that cannot be read, leaves the season as it was.
        _run.Calls.Replies["arena-get"] = """{"season":3}""";
        Update().Wait();
        _run.Calls.Replies["arena-get"] = "not JSON";
        Assert.True(Update().IsFaulted);
        Assert.Equal(((27, 29.75), 2), (Season(arena), newSeasons));
    }

    [Fact]
    public void WithoutTheServersArenaTheServerIsNotAskedAndTheDeviceClockStartsTheSeason()
    {
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { syncDate = true };
        Assert.True(Update().IsCompletedSuccessfully);
        Assert.Equal(1, UserArena.Ins!.Season);
        Assert.Empty(_run.Calls.Sent);
    }
}
