using tevro.engine;
using tevro.platform;
using tevro.tests.board;

namespace tevro.tests.hud;

public class BoosterEntryTests
{
    private sealed class Bar : IDisposable
    {
        public readonly BoardFixture F = new();
        public readonly List<int> Actions = new();
        public readonly BoosterEntry[] Entries;

        public Bar()
        {
            tevro.ads.Ads.Init();
            BoosterBar.Build();
            CoreHandler.OnGameActionEvent += a => Actions.Add(a.id);
            F.T.Step();
            Entries = F.T.Game.FindAll<BoosterEntry>().OrderBy(e => e.m_boosterType).ToArray();
        }

        public GameManager Core => F.Core;
        public BoosterEntry this[BoosterType type] => Entries[(int)type];
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void OneStackedCardStartsTheBoosterWithoutAnAdAndReportsItsUse()
    {
        using var bar = new Bar();
        bar.Core.m_boosterStackCount[(int)BoosterType.Damagex2] = 1;
        bar[BoosterType.Damagex2].m_boostBuyButton!.PerformClick();
        bar.F.T.Step();
        Assert.Equal(0, bar.Core.m_boosterStackCount[(int)BoosterType.Damagex2]);
        Assert.Equal(300, bar.Core.m_boosterDurations[(int)BoosterType.Damagex2], 0);
        Assert.Equal(1, bar.Core.m_boosterActiveCount[(int)BoosterType.Damagex2]);
        Assert.Empty(bar.F.T.Ads.Requests);
        Assert.Equal(new[] { GameActions.kUseX2DamageItem, GameActions.kUseAnyItem }, bar.Actions);
    }

    [Fact]
    public void ARewardedAdStartsTheBoosterOnlyWhenWatchedAndOnlyThenReportsTheUse()
    {
        using var bar = new Bar();
        var ads = bar.F.T.Ads;
        ads.SetAvailable(AdFormat.Rewarded, true);
        var gold = bar[BoosterType.Goldx2];

        gold.m_boostBuyButton!.PerformClick();
        Assert.Equal((AdFormat.Rewarded, "coin_x2"), Assert.Single(ads.Requests));
        ads.Finish(watched: false);
        bar.F.T.Step();
        Assert.Equal(0, bar.Core.m_boosterDurations[(int)BoosterType.Goldx2]);
        Assert.Empty(bar.Actions);

        gold.m_boostBuyButton.PerformClick();
        ads.Finish(watched: true);
        bar.F.T.Step();
        Assert.Equal(600, bar.Core.m_boosterDurations[(int)BoosterType.Goldx2], 0);
        Assert.Equal(new[] { GameActions.kUseX2MoneyItem, GameActions.kUseAnyItem, GameActions.kWatchAds }, bar.Actions);

        // A second ad while it runs adds a full duration to what is left.
        gold.m_boostBuyButton.PerformClick();
        ads.Finish(watched: true);
        bar.F.T.Step();
        Assert.InRange(bar.Core.m_boosterDurations[(int)BoosterType.Goldx2], 1199, 1200);
        Assert.Equal(2, bar.Core.m_boosterActiveCount[(int)BoosterType.Goldx2]);
    }

    [Fact]
    public void WithoutAnAdTheButtonNeedsACardFromTheFirstCheckFiveRealSecondsAfterEnabling()
    {
        using var bar = new Bar();
        var tap = bar[BoosterType.Tapx10];
        var button = tap.m_boostBuyButton!;
        Time.TimeScale = 0;
        bar.F.T.StepSeconds(4.9);
        Assert.True(button.Interactable);
        bar.F.T.StepSeconds(0.2);
        Assert.False(button.Interactable);

        button.Interactable = true;
        button.PerformClick();
        Assert.Empty(bar.F.T.Ads.Requests);
        Assert.Equal(BoosterType.Tapx10, bar.Core.waitForBoostType);
        Assert.False(bar.Core.showAdsDone);
        Assert.Empty(bar.Actions);

        bar.Core.m_boosterStackCount[(int)BoosterType.Tapx10] = 1;
        bar.F.T.StepSeconds(5);
        Assert.True(button.Interactable);
        bar.Core.m_boosterStackCount[(int)BoosterType.Tapx10] = 0;
        bar.F.T.Ads.SetAvailable(AdFormat.Rewarded, true);
        tap.Enabled = false;
        tap.Enabled = true;
        bar.F.T.StepSeconds(4.9);
        bar.F.T.Ads.SetAvailable(AdFormat.Rewarded, false);
        bar.F.T.StepSeconds(0.2);
        Assert.False(button.Interactable);
    }

    [Theory]
    [InlineData(BoosterType.Tapx10, "1m", "tap_boost")]
    [InlineData(BoosterType.Damagex2, "5m", "atk_x2")]
    [InlineData(BoosterType.Goldx2, "10m", "coin_x2")]
    [InlineData(BoosterType.Speedx2, "3m", "speed_x2")]
    public void EachBoosterShowsItsMinutesAndItsFullDurationWhileInactive(BoosterType type, string minutes, string placement)
    {
        using var f = new BoardFixture();
        var o = f.T.Object("Entry");
        var label = o.AddComponent<Label>();
        var duration = new SceneObject("Duration", o).AddComponent<Label>();
        o.SetActive(false);
        var entry = o.AddComponent<BoosterEntry>();
        entry.m_boosterType = type;
        entry.itemTimeText = label;
        entry.m_boostDurationText = duration;
        o.SetActive(true);
        f.T.Step();
        Assert.Equal(minutes, label.Text);
        Assert.Equal(BoosterTime.Format(GameDefines.BOOSTER_DURATIONS[(int)type]), duration.Text);
        Assert.Equal(placement, BoosterEntry.Placement(type));
        f.Core.m_boosterDurations[(int)type] = 59.9f;
        f.T.Step();
        Assert.Equal("59s", duration.Text);
    }
}
