using tevro.engine;
using tevro.tests.core;
using tevro.testkit;

namespace tevro.tests.main;

public sealed class CheatsControlTests : IDisposable
{
    private static readonly ProfileConfig Development = new("Development") { cheatEnabled = true, environment = LaunchEnvironment.Dev };

    private SessionFixture _f = null!;

    public void Dispose() => _f.Dispose();

    private CheatsControl Open(ProfileConfig? profile = null)
    {
        _f = new SessionFixture(save: _ => GlobalConfig.Ins!.SelectedProfile = profile ?? Development);
        return _f.T.Game.FindFirst<CheatsControl>(includeInactive: true)!;
    }

    [Theory]
    [InlineData(true, LaunchEnvironment.Dev, true)]
    [InlineData(false, LaunchEnvironment.Dev, false)]
    [InlineData(true, LaunchEnvironment.Live, false)]
    public void ThePanelShowsExactlyWhenTheProfileTurnsCheatsOn(bool cheats, LaunchEnvironment environment, bool shown)
    {
        var panel = Open(new ProfileConfig("P") { cheatEnabled = cheats, environment = environment });
        Assert.Same(MainGameView.Ins!.cheatsObj, panel.SceneObject);
        Assert.Equal(shown, panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheToggleShowsBothRowsAndTheirButtonsJumpToALevelAndAddGold()
    {
        var cheats = Open();
        Assert.Equal(("1", 1, "100", 100.0), (cheats.levelField!.Text, cheats.levelSelected, cheats.moneyField!.Text, (double)cheats.moneyValue));
        Assert.False(cheats.levelCheatObj!.ActiveSelf || cheats.moneyCheatObj!.ActiveSelf);

        _f.T.Tap(_f.T.Game.FindObject("Cheats Toggle")!);
        Assert.True(cheats.levelCheatObj.ActiveSelf && cheats.moneyCheatObj!.ActiveSelf);

        // Typed as a developer would: tap the field, clear it, type, press enter.
        _f.T.Tap(cheats.levelField.SceneObject);
        _f.T.Game.Input.TypeText("\b7\n");
        _f.T.Step();
        Assert.Equal(7, cheats.levelSelected);
        _f.T.Tap(cheats.levelCheatObj.Find("Go")!);
        Assert.Equal(7, _f.Core.m_level);

        var gold = _f.Core.m_playerGold;
        _f.T.Tap(cheats.moneyCheatObj.Find("Add")!);
        Assert.Equal(gold + 100, _f.Core.m_playerGold);

        cheats.ShowCheats();
        Assert.False(cheats.levelCheatObj.ActiveSelf || cheats.moneyCheatObj.ActiveSelf);
    }

    [Theory]
    [InlineData("12", 12, false)]
    [InlineData(" 30 ", 30, false)]
    [InlineData("-2", -2, false)]
    [InlineData("abc", 5, true)]
    [InlineData("3.5", 5, true)]
    [InlineData("", 5, true)]
    [InlineData("99999999999", 5, true)]
    public void ALevelTextThatIsNoWholeNumberIsRefusedAndTheLevelStays(string text, int level, bool refused)
    {
        var cheats = Open();
        cheats.levelSelected = 5;
        cheats.levelField!.Text = text;
        cheats.UpdateLevelSelect();
        Assert.Equal(level, cheats.levelSelected);
        Assert.Equal(refused, _f.T.Log.Errors.Any(e => e.Contains("is not a whole number; it stays 5")));
        Assert.Equal(refused, cheats.levelField.TextLabel!.Color == KitStyle.Coral);
    }

    [Theory]
    [InlineData("250", 250.0, null)]
    [InlineData("2.5e3", 2500.0, null)]
    [InlineData("", 0.0, null)]
    [InlineData("lots", 100.0, "is not a number")]
    [InlineData("-40", 100.0, "is below zero")]
    public void AGoldTextIsReadAsANumberAndBadOrNegativeAmountsAreRefused(string text, double value, string? error)
    {
        var cheats = Open();
        cheats.moneyField!.Text = text;
        cheats.UpdateMoneyValue();
        Assert.Equal(value, (double)cheats.moneyValue);
        Assert.Equal(error is not null, _f.T.Log.Errors.Any(e => error is not null && e.Contains(error)));
    }
}
