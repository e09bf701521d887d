using tevro.platform;

namespace tevro.tests;

/// <summary>A new player's first sessions, played through the screen as a player plays them, and the return after a time away.</summary>
public sealed class PlayThroughTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc);
    private static readonly TimeSpan Away = TimeSpan.FromHours(2);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>What a second start must bring back exactly.</summary>
    private sealed record Progress(int Level, BigNumber Gold, BigNumber Pot, BigNumber BossPot, string Cars, string Trucks, string Stats,
        string Durations, string Cooldowns, string Stacks, int Tutorials)
    {
        public static Progress Of(PlayThroughPlayer p) => new(p.Core.m_level, p.Core.m_playerGold, p.Core.m_playerGoldCollect, p.Core.m_playerBossGoldCollect,
            string.Join(",", p.Core.m_ownCars), Join(p.Save.truckLevel), Join(p.Save.statLevels),
            string.Join(",", p.Core.m_boosterDurations.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture))),
            string.Join(",", p.Core.m_boosterCooldowns.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture))),
            string.Join(",", p.Core.m_boosterStackCount), p.Save.tutorialStep);

        private static string Join<TKey>(IDictionary<TKey, int> levels) => string.Join(",", levels.Where(kv => kv.Value > 0).OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}:{kv.Value}"));
    }

    private static BigNumber TotalHp(PlayThroughPlayer p) => p.Core.m_activeShapes.Aggregate(BigNumber.Zero, (sum, s) => sum + s.Hp);

    private static BigNumber Price(CarConfig car, int level) => GaragePrices.Price(BigNumber.ParseOrZero(car.baseCost), car.priceFactor, level);

    [Fact]
    public void ANewPlayerClearsLevelsBuysBeatsABossAndQuitsAndTheNextStartResumesAndPaysTheTimeAway()
    {
        Progress quit;
        BigNumber rate;
        float offlineBonus;
        DateTime quitAt;
        using (var p = new PlayThroughPlayer(_folder, Start))
        {
            Assert.Equal((1, BigNumber.Zero, 1), (p.Core.m_level, p.Core.m_playerGold, p.Core.m_ownCars.Count(l => l > 0)));
            // The first tutorial's two taps hit the shape it points at, as any tap does, and fill the pot.
            var standing = TotalHp(p);
            p.PassTutorials();
            Assert.Equal(standing - 2 * p.Core.m_clickDamage, TotalHp(p));
            Assert.True(p.Core.m_playerGoldCollect > 0);
            Assert.True(p.Playing);

            // The taps clear the first levels and fill the pot; the second level's tutorial buys the first car with
            // it through the car row's button.
            p.PlayToLevel(3);
            Assert.Equal(1, p.Core.GetCarLevel(1));
            Assert.True(p.Core.m_activeCars.ContainsKey(1));
            // The pot pays what it holds when collected: the car goes on filling it while its popup is open.
            var pot = p.Core.m_playerGoldCollect;
            Assert.True(pot > 0);
            var paid = p.CollectPot();
            Assert.True(paid >= pot, $"paid {paid} of a pot of {pot}");
            Assert.True(p.Core.m_playerGoldCollect < paid);

            p.EarnAndCollect(Price(GameConfig.Ins!.FindCarConfig(0)!, p.Core.GetCarLevel(0)));
            p.BuyStat(0);
            Assert.Equal(2, p.Core.GetCarLevel(0));

            // Rewarded ads are ready from here: the booster chests around the bosses open.
            p.T.Ads.SetAvailable(AdFormat.Rewarded, true);
            p.PlayToLevel(6);
            Assert.Contains(PopupTable.BossLevelUp, p.Answered);
            Assert.Contains(PopupTable.Reward, p.Answered);
            Assert.True(p.Core.m_boosterStackCount.Sum() > 0);

            p.PlayToLevel(11);
            var stat = GameConfig.Ins!.FindStatConfig(1)!;
            p.EarnAndCollect(GaragePrices.Price(BigNumber.ParseOrZero(stat.baseCost), stat.priceFactor, 0) + Price(GameConfig.Ins!.FindCarConfig(1)!, 1));
            p.BuyStat(1);
            Assert.Equal(1, p.Save.StatLevelOf(1));
            p.BuyCar(1);
            Assert.Equal(2, p.Core.GetCarLevel(1));

            // Past level 11 every tutorial counts as done. The first truck: the run starts again at level 1 with the
            // truck on the board.
            p.PlayUntil(() => p.Core.m_level >= 12 && p.Core.m_playerGold + p.Core.m_playerGoldCollect >= 2000 && p.Playing);
            Assert.Equal(TutorialAsset.TutorialCount, p.Save.tutorialStep);
            p.CollectPot();
            var gold = p.Core.m_playerGold;
            p.BuyTruck(0);
            Assert.Equal(1, p.Save.TruckLevelOf(0));
            Assert.Equal(gold - 2000, p.Core.m_playerGold);
            Assert.Equal(1, p.Core.m_level);
            Assert.True(p.Core.m_activeTrucks.ContainsKey(0));
            Assert.Empty(p.Core.m_activeCars);

            p.UseBooster(BoosterType.Goldx2);
            Assert.True(p.Core.IsActiveBooster(BoosterType.Goldx2));
            p.PlayToLevel(3);
            p.CollectPot();
            p.BuyCar(1);
            Assert.True(p.Core.m_activeCars.ContainsKey(1));
            // The last row of the upgrades is reached by scrolling the page.
            var offline = GameConfig.Ins!.FindStatConfig(GameManager.OfflineBonusStat)!;
            p.EarnAndCollect(GaragePrices.Price(BigNumber.ParseOrZero(offline.baseCost), offline.priceFactor, 0));
            p.BuyStat(GameManager.OfflineBonusStat);
            Assert.Equal(1, p.Save.StatLevelOf(GameManager.OfflineBonusStat));
            Assert.Empty(p.T.Log.Errors);

            // The level is won, and the game closed before its level-up popup is answered.
            p.PlayUntil(() => p.Showing(PopupTable.NormalLevelUp) is not null);

            quit = Progress.Of(p);
            rate = p.Core.m_totalDamage;
            offlineBonus = p.Core.StatBonus(GameManager.OfflineBonusStat);
            quitAt = p.T.Clock.UtcNow;
            p.T.Game.Quit();
        }

        using var again = new PlayThroughPlayer(_folder, quitAt + Away);
        Assert.Equal(quit, Progress.Of(again));
        Assert.Equal(rate, again.Core.m_totalDamage);

        // The day's gift comes first, then the time away is paid: the idle rate for every second, with the bonus.
        again.Answer(PopupTable.DailyLogin, "Claim");
        var beforePayout = again.Core.m_playerGold;
        // The time away runs from the quit to the session's start, after the boot.
        var away = again.Core.m_offlineSecs;
        Assert.InRange(away, (int)Away.TotalSeconds, (int)(again.SessionStart - quitAt).TotalSeconds);
        var income = rate * away;
        income += income * offlineBonus;
        Assert.Equal(income, ResumePopup.Ins!.m_gold);
        again.Answer(PopupTable.Resume, "Collect");
        Assert.Equal(beforePayout + income, again.Core.m_playerGold);
        Assert.Equal(0, again.Core.m_offlineSecs);
        // The restored board waited for the payout; now the owned heads are on it.
        Assert.Equal(new[] { 1 }, again.Core.m_activeCars.Keys);
        Assert.Equal(new[] { 0 }, again.Core.m_activeTrucks.Keys);

        // The level won before the quit stays won: its level-up popup is back and leads to the next level.
        again.T.StepUntil(() => again.Showing(PopupTable.NormalLevelUp) is not null, 600);
        Assert.Empty(again.Live);
        again.Settle();
        Assert.Contains(PopupTable.NormalLevelUp, again.Answered);
        Assert.Equal(quit.Level + 1, again.Core.m_level);

        again.PassTutorials();
        again.PlayToLevel(quit.Level + 2);
        Assert.Empty(again.T.Log.Errors);
    }
}
