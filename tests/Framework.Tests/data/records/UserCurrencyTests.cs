using tevro.platform;
using tevro.testkit;
using tevro.tracking;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.data.records;

public sealed class UserCurrencyTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private TestTrackingVendor _tracked = new();

    private IEnumerable<string> Reported => _tracked.Texts;

    // A game on the fake clock whose analytics hub has started and reports to this test's vendor.
    private TestGame Run(string local, string? folder = null)
    {
        var t = At(local, folder);
        Install();
        _tracked = t.TrackEvents();
        return t;
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ANewWalletHoldsOneBalancePerDefinitionAtItsInitialValue()
    {
        using var t = Run("2026-03-10 09:00");
        var wallet = UserCurrency.Ins!;

        Assert.Equal(new[] { ("Coin", 90.0), ("Energy", 5.0), ("Big", 0.0), ("Gem", 3.0) }, wallet.Currencies.Select(c => (c.Name, c.Value)));
        Assert.Same(UserCurrency.Get("Coin"), UserCurrency.Get(CoinId));
        Assert.Null(UserCurrency.Get("Nope"));
        Assert.Equal(new[] { "Energy" }, wallet.GrowableCurrencies.Select(c => c.Name));
        Assert.Equal((EnergyId, Local("2026-03-10 09:00")), (UserCurrency.Get(EnergyId)!.growTime!.id, UserCurrency.Get(EnergyId)!.growTime!.LocalTime));
    }

    [Theory]
    [InlineData(90, 50, 100, 10, "added", "earn_virtual_currency value=10 virtual_currency_name=Coin source=")]
    [InlineData(20, -30, 0, -20, "used", "spend_virtual_currency value=-20 virtual_currency_name=Coin item_name=")]
    [InlineData(50, 2.7, 52.7, 2.7, "added", "earn_virtual_currency value=2 virtual_currency_name=Coin source=")]
    [InlineData(50, -0.5, 49.5, -0.5, "used", "spend_virtual_currency value=0 virtual_currency_name=Coin item_name=")]
    [InlineData(100, 5, 100, 0, "", "")]
    public void AChangeIsClampedAndTheChangeMadeIsAnnouncedAndReported(double start, double add, double balance, double modifier, string walletEvent, string analytics)
    {
        using var t = Run("2026-03-10 09:00");
        var wallet = UserCurrency.Ins!;
        var coin = UserCurrency.Get("Coin")!;
        coin.SetValue(start);
        var screen = new Screen();
        coin.Subscribe(screen);
        var events = new List<string>();
        wallet.OnCurrencyAdded += (c, how) => events.Add($"added {c} {how}");
        wallet.OnCurrencyUsed += (c, how) => events.Add($"used {c} {how}");
        wallet.dirty = false;

        coin.AddValue(add, forceSave: false, UnitApplyType.Bundle);

        Assert.Equal((balance, start, modifier, true), (coin.Value, coin.LastValue, coin.Modifier, coin.NewValueChanged), new Near());
        Assert.Equal(walletEvent == "" ? [] : new[] { $"{walletEvent} Coin Bundle" }, events);
        Assert.Equal(analytics == "" ? [] : new[] { analytics }, Reported);
        Assert.Equal(new[] { "Coin", "Coin" }, screen.Seen);
        Assert.True(wallet.dirty);
    }

    private sealed class Near : IEqualityComparer<(double, double, double, bool)>
    {
        public bool Equals((double, double, double, bool) a, (double, double, double, bool) b) =>
            Math.Abs(a.Item1 - b.Item1) < 1e-9 && Math.Abs(a.Item2 - b.Item2) < 1e-9 && Math.Abs(a.Item3 - b.Item3) < 1e-9 && a.Item4 == b.Item4;
        public int GetHashCode((double, double, double, bool) v) => 0;
    }

    [Fact]
    public void NothingAddedChangesNothingAndAForcedChangeIsWrittenAtOnce()
    {
        using var t = Run("2026-03-10 09:00");
        var wallet = UserCurrency.Ins!;
        var coin = UserCurrency.Get("Coin")!;
        var screen = new Screen();
        coin.Subscribe(screen);
        var written = RecordFixtures.Saved<UserCurrency>();

        coin.AddValue(0);
        Assert.Equal((90.0, false, false), (coin.Value, coin.NewValueChanged, wallet.dirty));
        Assert.Single(screen.Seen);
        Assert.Equal(written, RecordFixtures.Saved<UserCurrency>());

        coin.AddValue(-40);
        Assert.False(wallet.dirty);
        Assert.NotEqual(written, RecordFixtures.Saved<UserCurrency>());
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void ChangesThatWouldLeaveNoNumberAreRefusedAndReportsStayWithinSixtyFourBits()
    {
        using var t = Run("2026-03-10 09:00");
        var coin = UserCurrency.Get("Coin")!;
        var big = UserCurrency.Get("Big")!;

        coin.AddValue(double.NaN);
        coin.AddValue(double.PositiveInfinity);
        coin.AddValue(double.NegativeInfinity);
        coin.SetValue(double.NaN);
        Assert.Equal((90.0, false), (coin.Value, coin.NewValueChanged));
        Assert.Equal(4, t.Log.Errors.Count(e => e.StartsWith("Currency: Coin refused", StringComparison.Ordinal)));

        big.AddValue(1e300);
        big.AddValue(-1e300);
        Assert.Equal(0, big.Value);
        Assert.Equal(new[]
        {
            $"earn_virtual_currency value={long.MaxValue} virtual_currency_name=Big source=",
            $"spend_virtual_currency value={long.MinValue} virtual_currency_name=Big item_name=",
        }, Reported);
        Assert.All(_tracked.Events, e => Assert.IsType<long>(e.contents["value"]));
    }

    [Fact]
    public void SpendingFromTheRegenerationCapStartsTheClockAndFurtherSpendingLeavesIt()
    {
        using var t = Run("2026-03-10 09:00");
        var energy = UserCurrency.Get("Energy")!;

        energy.AddValue(-1);
        Assert.Equal(Local("2026-03-10 09:10"), energy.growTime!.LocalTime);
        Assert.Equal(600, energy.LastSeconds, 0.01);
        t.Clock.Advance(100);
        energy.AddValue(-1);
        Assert.Equal(Local("2026-03-10 09:10"), energy.growTime.LocalTime);
        Assert.Equal(3, energy.Value);
        Assert.False(energy.UpdatingGrowValue);
    }

    [Theory]
    [InlineData(1500, 2, 4, "09:05")] // two whole periods, the next unit after the rest
    [InlineData(100, 2, 3, "09:10")]
    [InlineData(1200, 1, 3, "09:10")] // no rest: a whole period
    [InlineData(1500, 4, 5, "08:35")] // full again: the deadline stays
    [InlineData(3000, 1, 5, "08:10")]
    [InlineData(-50, 2, 2, "09:00:50")] // not due yet
    public async Task ARegenerationStepCatchesUpOnTheTimeAway(int secondsAgo, double start, double balance, string nextDeadline)
    {
        using var t = Run("2026-03-10 09:00");
        var wallet = UserCurrency.Ins!;
        var energy = UserCurrency.Get("Energy")!;
        energy.SetValue(start);
        energy.growTime!.SetLocalTime(Local("2026-03-10 09:00").AddSeconds(-secondsAgo));
        var events = 0;
        wallet.OnCurrencyAdded += (_, _) => events++;

        await energy.UpdateGrow();

        Assert.Equal(balance, energy.Value);
        Assert.Equal(Local("2026-03-10 " + nextDeadline), energy.growTime.LocalTime);
        Assert.Equal((0, 0), (events, Reported.Count()));
        Assert.False(energy.UpdatingGrowValue);
    }

    [Fact]
    public void AFailedTrustedTimeReadEndsTheStepAndTheNextStepStillRuns()
    {
        using var t = Run("2026-03-10 09:00");
        var energy = UserCurrency.Get("Energy")!;
        energy.SetValue(3);
        var server = new FlakyServer();
        SynchronizableTime.Server = server;
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { syncDate = true };
        SynchronizableTime.GetOrCreateCachedTime(EnergyId).SetTime(Local("2026-03-10 08:50"));
        t.Clock.Advance(6);

        var failed = energy.UpdateGrow();
        Assert.True(failed.IsFaulted);
        Assert.False(energy.UpdatingGrowValue);
        Assert.Contains(t.Log.Errors, e => e.StartsWith("Currency: Energy regeneration step failed: no route", StringComparison.Ordinal));

        server.Fail = false;
        t.Clock.Advance(6);
        var step = energy.UpdateGrow();
        t.StepUntil(() => step.IsCompleted);
        Assert.True(step.IsCompletedSuccessfully);
        Assert.Equal(4, energy.Value);
    }

    [Fact]
    public void ASavedWalletReadsBackAndKeepsBalancesWhoseDefinitionIsGone()
    {
        using (var t = Run("2026-03-10 09:00", _folder))
        {
            var coin = UserCurrency.Get("Coin")!;
            coin.AddValue(-47.5);
            UserCurrency.Get("Energy")!.AddValue(-1);
            UserCurrency.Get("Gem")!.AddValue(4);
            var json = SavedJson<UserCurrency>();
            Assert.Contains("\"NewValueChanged\":true,\"id\":11,\"name\":\"Coin\",\"safeValue\":{\"bytes\":[", json);
            Assert.DoesNotContain("42.5", json);
        }
        using (var t = Run("2026-03-10 09:01", _folder))
        {
            var game = Game();
            game.currencies.RemoveAll(c => c.id == GemId);
            game.currencies.Find(c => c.id == CoinId)!.name = "Gold";
            Install(game: game);
            var wallet = UserCurrency.Ins!;
            var coin = UserCurrency.Get("Gold")!;
            Assert.Equal((42.5, 90.0, true), (coin.Value, coin.LastValue, coin.NewValueChanged));
            Assert.Equal(Local("2026-03-10 09:10"), UserCurrency.Get(EnergyId)!.growTime!.LocalTime);
            Assert.Equal(7, UserCurrency.Get(GemId)!.Value);
            Assert.Null(UserCurrency.Get("Gem"));
            Assert.Contains(t.Log.Warnings, w => w.StartsWith("UserCurrency:", StringComparison.Ordinal) && w.Contains("14 (Gem)"));

            // Screens still hear the balance under the name it was made with.
            var screen = new Screen();
            coin.Subscribe(screen);
            _tracked.Events.Clear();
            coin.AddValue(1);
            Assert.Equal(new[] { "Coin", "Coin" }, screen.Seen);
            Assert.Equal("earn_virtual_currency value=1 virtual_currency_name=Coin source=", Assert.Single(Reported));

            // A balance from a file that had no deadline gets one at login.
            var energy = UserCurrency.Get(EnergyId)!;
            energy.growTime = null;
            wallet.UpdateLogin();
            Assert.Equal((EnergyId, Local("2026-03-10 09:01")), (energy.growTime!.id, energy.growTime.LocalTime));
        }
    }

    private sealed class FlakyServer : ISyncDateClient
    {
        public bool Fail = true;

        private Task<double> Answer(double seconds) =>
            Fail ? Task.FromException<double>(new HttpRequestException("no route to host")) : Task.FromResult(seconds);

        public Task<double> PushSeconds(string key, int id, int seconds) => Answer(seconds);
        public Task<double> PushDays(string key, int id, int days) => Answer(days * 86400.0);
        public Task<double> PushWeek(string key, int id, int week) => Answer(week * 604800.0);
        public Task<double> PushMonth(string key, int id, int month) => Answer(month * 2592000.0);
        public Task<double> Get(string key, int id) => Answer(-60);
        public Task<Dictionary<int, double>> Gets(string key) => Task.FromResult(new Dictionary<int, double>());
    }
}
