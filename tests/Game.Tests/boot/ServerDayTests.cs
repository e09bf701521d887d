using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.boot;

/// <summary>
/// The daily gift under server time, over the game's backend on 127.0.0.1: the login day turns when the server's clock
/// passes the daily deadline it fixed, and a device clock set ahead turns nothing. Frames are stepped once the backend
/// has answered.
/// </summary>
public sealed class ServerDayTests : IAsyncLifetime
{
    private static readonly DateTime Start = new(2026, 1, 31, 10, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-serverday-" + Guid.NewGuid().ToString("N"));
    private readonly SetClock _serverClock = new(Start);
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync(clock: _serverClock);

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One run of the game up to its main scene, its device clock at <paramref name="utc"/>; dispose it to quit.</summary>
    private sealed class Run : IDisposable
    {
        public readonly TestGame T;
        public readonly OnlineServices Online;

        public Run(ServerDayTests test, DateTime utc)
        {
            T = TestGame.Create(utc, test._folder);
            // The shipped online profile, with the backend's address in its service addresses as the program puts it.
            var online = Profiles.Ins!.profiles.Single(p => p.name == "Online");
            online.leaderboardUrl = test._backend.BaseUrl;
            Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { selectedProfileId = online.id });
            Online = OnlineServices.Use(T, test._backend);
            Online.Start(() => CloudBoot.BootToMain(T, Online.Step));
            Online.StepUntil(() => T.Game.FindFirst<GameManager>() is { m_initialized: true });
        }

        public static bool GiftOffered => DailyLoginPopup.Ins is { isShow: false };

        public void Dispose()
        {
            Online.Start(() => T.Game.SetPaused(true));
            Online.Step();
            Online.Step();
            Online.Start(() => T.Dispose());
            Online.Dispose();
        }
    }

    [Fact]
    public void TheNextGiftComesWhenTheServersDayTurnsAndNotWhenTheDevicesClockIsSetAhead()
    {
        using (var first = new Run(this, Start))
        {
            Assert.Empty(first.T.Log.Errors);
            // A player past the tutorials who has taken today's gift.
            var save = UserSaveData.Ins!;
            save.tutorialStep = TutorialAsset.TutorialCount;
            save.dayClaimLoginReward = save.nextdayClaimLoginReward;
            first.T.Game.FindFirst<GameManager>()!.m_level = 5;
            first.Online.Start(() => first.T.Game.FindFirst<GameManager>()!.WriteProfile());
            Assert.False(Run.GiftOffered);
        }

        // The device a day and a half on: the server's deadline, midnight of its own day, has not come.
        using (var second = new Run(this, Start.AddHours(36)))
        {
            Assert.Empty(second.T.Log.Errors);
            Assert.False(Run.GiftOffered);
            Assert.Equal((1, 1), (UserSaveData.Ins!.dayClaimLoginReward, UserSaveData.Ins.nextdayClaimLoginReward));

            // Nor when it moves on while the game is away: the login on its return asks the server.
            var logins = second.T.Log.Texts.Count(l => l.StartsWith("Login ", StringComparison.Ordinal));
            second.Online.Start(() => second.T.Game.SetPaused(true));
            second.Online.Step();
            second.T.Clock.Advance(2 * 86400);
            second.Online.Start(() => second.T.Game.SetPaused(false));
            second.Online.StepUntil(() => second.T.Log.Texts.Count(l => l.StartsWith("Login ", StringComparison.Ordinal)) > logins);
            second.Online.Step();
            Assert.False(Run.GiftOffered);
            Assert.Equal(1, UserSaveData.Ins.nextdayClaimLoginReward);
            Assert.Empty(second.T.Log.Errors);
        }

        // The server's clock a day on, the device's where it was: the next day's gift is offered.
        _serverClock.Advance(TimeSpan.FromDays(1));
        using var third = new Run(this, Start.AddHours(36));
        Assert.Empty(third.T.Log.Errors);
        Assert.True(Run.GiftOffered);
        Assert.Equal((1, 2), (UserSaveData.Ins!.dayClaimLoginReward, UserSaveData.Ins.nextdayClaimLoginReward));
    }
}
