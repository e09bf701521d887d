using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

/// <summary>The online-rewards demo: the ladder of five, the HUD button and the rows counting down, and claims by tapping.</summary>
public sealed class OnlineRewardDemoSceneTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    private void Load(string scene)
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        OnlineRewardDemoScene.Register();
        _t.Game.Scenes.Load(scene);
        _t.Step(2);
    }

    public void Dispose() => _t.Dispose();

    private UIOnlineRewardButton Hud => _t.Game.FindAll<UIOnlineRewardButton>().Single();

    private IEnumerable<UIOnlineReward> Rows => _t.Game.FindAll<UIOnlineRewardController>().Single().Rows.Where(r => r.SceneObject.ActiveSelf);

    private static string Look(UIOnlineReward row) => string.Join(" ", row.minuteText!.Text.Replace("<b>", "").Replace("</b>", ""),
        row.countDownTime!.SceneObject.ActiveSelf ? row.countDownTime.timeText!.Text : "-",
        row.button!.Interactable ? "claimable" : "-", row.receivedNode!.ActiveSelf ? "done" : "-");

    // Play goes on in frames of a second.
    private void Play(int seconds) => _t.Step(seconds, 1);

    private static double Balances() => UserCurrency.Get("Gold")!.Value + UserCurrency.Get("Cash")!.Value;

    [Fact]
    public void AMinuteInTheFirstSlotIsReadyAndTheHudButtonClaimsItFromItsSecondTap()
    {
        Load(OnlineRewardDemoScene.Name);
        Assert.Equal(["1 min 01:00 - -", "3 min - - -", "5 min - - -", "10 min - - -", "20 min - - -"], Rows.Select(Look));
        Assert.Equal("01:00", Hud.countDownTime!.timeText!.Text);

        Play(61);
        Assert.Equal("1 min - claimable -", Look(Rows.First()));
        Assert.True(Hud.highlightNode!.ActiveSelf);

        _t.Tap(Hud.button!.SceneObject);
        Assert.Equal(0, Balances());
        Assert.Contains("OnlineRewardDemo - the HUD button claimed nothing: the first ready click of the day", _t.Log.Texts);
        _t.Tap(Hud.button.SceneObject);
        _t.Step();

        Assert.True(Balances() > 0);
        Assert.Equal(["1 min - - done", "3 min 03:00 - -"], Rows.Take(2).Select(Look));
        Assert.Equal("03:00", Hud.countDownTime.timeText.Text);
    }

    [Fact]
    public void TheClaimingSceneTapsTheReadyRowsButton()
    {
        Load(OnlineRewardDemoScene.ClaimName);
        Play(62);
        _t.Step(2);

        Assert.Equal("1 min - - done", Look(Rows.First()));
        Assert.Contains(_t.Log.Texts, l => l.StartsWith("OnlineRewardDemo - claimed the 1-minute reward: ", StringComparison.Ordinal));
    }
}
