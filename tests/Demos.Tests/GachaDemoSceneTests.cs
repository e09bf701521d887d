using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

/// <summary>The gacha demo over the authored wheel and board, driven with the pointer.</summary>
public sealed class GachaDemoSceneTests : IDisposable
{
    private const int Gold = 1821685427, Cash = 374439154;
    private readonly TestGame _t = TestGame.Create();

    public GachaDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        GachaDemoScene.Register();
        _t.Game.Scenes.Load(GachaDemoScene.Name);
        _t.StepSeconds(0.5);
    }

    public void Dispose() => _t.Dispose();

    private UISpin Wheel => _t.Game.FindAll<UISpin>(includeInactive: true).Single();

    private string Chip(int currency) => _t.Game.FindAll<UICurrency>().Single(c => c.currencyId.id == currency).valueText!.Text;

    private static string Amount(double value) => ShortNumber.Format(value, 8, 0);

    private static double Balance(int currency) => UserCurrency.Get(currency)!.Value;

    private static string Plain(string text) => text.Replace("<b>", "").Replace("</b>", "");

    [Fact]
    public void ATappedSpinTurnsTheWheelToTheItemDrawnAndTheCounterShowsThePrizeAsItStops()
    {
        var wheel = Wheel;
        Assert.Equal(8, wheel.spinItems.Count(v => v.Config is not null));
        Assert.Equal("Free", Plain(wheel.price!.priceText!.Text));
        Assert.False(wheel.multiSpinButton!.SceneObject.ActiveSelf);
        var gold = Balance(Gold);
        UISpinItem? hit = null;
        wheel.onSpinStart += item => hit = item;

        _t.Tap(wheel.spinButton!.SceneObject);

        var prize = hit!.Config!.reward;
        var goldPrize = prize.currencies.Where(c => c.contentId == Gold).Sum(c => c.amount.min);
        Assert.True(wheel.spining);
        Assert.Equal(gold + goldPrize, Balance(Gold));
        Assert.Equal(Amount(gold), Chip(Gold));   // held until the stop
        var shown = _t.Game.FindAll<UIConsumedRewards>(includeInactive: true).Single();
        Assert.False(shown.SceneObject.ActiveInHierarchy);

        _t.StepSeconds(5);

        Assert.False(wheel.spining);
        var turned = hit.Transform.Rotation - wheel.rotator!.Transform.Rotation + wheel.rotator.Transform.LocalRotation;
        Assert.InRange(((turned % 360) + 540) % 360 - 180, -15.01f, 15.01f);
        Assert.Equal(Amount(gold + goldPrize), Chip(Gold));
        Assert.True(shown.SceneObject.ActiveInHierarchy);
        Assert.Same(wheel.LastGrant, shown.RewardResults);
        Assert.Equal("1/30", wheel.progress!.progressText!.Text);
        Assert.Equal(("10", "x5", "40"), (Plain(wheel.price.priceText.Text), wheel.multiSpinText!.Text, Plain(wheel.multiSpinPrice!.priceText!.Text)));
        Assert.True(wheel.multiSpinButton.SceneObject.ActiveSelf);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void AfterTheFreeSpinATappedX5TakesItsPriceOnceAndTheCountersCatchUpAsTheFiveTurnsStop()
    {
        var wheel = Wheel;
        _t.Tap(wheel.spinButton!.SceneObject);
        _t.StepSeconds(5);
        var (gold, cash) = (Balance(Gold), Balance(Cash));
        var stops = 0;
        wheel.onSpinStop += _ => stops++;

        _t.Tap(wheel.multiSpinButton!.SceneObject);

        Assert.Equal(5, wheel.PendingTurns);
        var (goldPrize, cashPrize) = (wheel.PendingGain(Gold), wheel.PendingGain(Cash));
        Assert.Equal((gold + goldPrize, cash - 40 + cashPrize), (Balance(Gold), Balance(Cash)));
        Assert.Equal((Amount(gold), Amount(cash - 40)), (Chip(Gold), Chip(Cash)));
        _t.StepSeconds(5 * 5 + 4 * 3 + 0.5);

        Assert.Equal((5, 0), (stops, wheel.PendingTurns));
        Assert.Equal((Amount(Balance(Gold)), Amount(Balance(Cash))), (Chip(Gold), Chip(Cash)));
        Assert.Equal("6/30", wheel.progress!.progressText!.Text);
        Assert.True(wheel.spinButton.SceneObject.ActiveSelf && wheel.multiSpinButton.SceneObject.ActiveSelf);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void TheNextPeriodIsTheBoardWhoseTappedBoxOpensForItsPriceAndShowsItsPrize()
    {
        var cash = Balance(Cash);
        _t.Tap(_t.Game.FindObject("Next period")!);

        Assert.False(Wheel.SceneObject.ActiveInHierarchy);
        var board = _t.Game.FindAll<UILuckyBoxesController>().Single();
        Assert.True(_t.Game.FindObject("Gacha")!.GetComponent<UIGatchaButton>()!.luckyBoxesNode!.ActiveSelf);
        var rows = board.Rows.Where(r => r.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(9, rows.Length);

        _t.Tap(rows[4].SceneObject);

        var box = rows[4].LuckyBox!;
        Assert.True(box.Opened);
        Assert.Equal(cash - 5, Balance(Cash));
        Assert.Equal(Amount(cash - 5), Chip(Cash));
        Assert.True(rows[4].openedNode!.ActiveSelf);
        Assert.Equal(box.Config!.reward.rewards[0].AmountString, rows[4].reward!.UIRewards[0].amountText!.Text);
        Assert.Empty(_t.Log.Errors);
    }
}
