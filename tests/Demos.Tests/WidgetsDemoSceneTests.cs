using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public sealed class WidgetsDemoSceneTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public WidgetsDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        WidgetsDemoScene.Register();
        _t.Game.Scenes.Load(WidgetsDemoScene.Name);
        _t.StepSeconds(0.5);
    }

    public void Dispose() => _t.Dispose();

    private SceneObject Find(string path) => _t.Game.FindObject("Views")!.Find(path)!;

    private static string Text(SceneObject o) => o.GetComponentInChildren<Label>()!.Text.Replace("<b>", "").Replace("</b>", "");

    private void Tap(SceneObject button) => _t.Tap(button);

    private string Languages() => string.Join(" ", Find("Languages/Rows").Children.Select(r => Text(r.Find("Name")!) + (r.Find("Selected")!.ActiveSelf ? "*" : "")));

    [Fact]
    public void TheDailyRewardUnlocksWhenItsCountdownEndsAndIsClaimedOnce()
    {
        var rewards = Find("Daily reward/Rewards").Children.Select(c => Text(c.Find("Amount")!));
        Assert.Equal(new[] { "x1", "x1,500", "x20" }, rewards);
        var claim = Find("Daily reward/Claim");
        Assert.False(claim.ActiveSelf);
        Assert.Equal("00:08", Text(Find("Daily reward/Locked/Wait/Time")));

        _t.StepSeconds(WidgetsDemoScene.CountdownSeconds + 2.5);
        Assert.True(claim.ActiveSelf);
        Assert.False(Find("Daily reward/Locked").ActiveSelf);
        Tap(claim);

        Assert.False(claim.ActiveSelf);
        Assert.True(Find("Daily reward/Claimed").ActiveSelf);
    }

    [Fact]
    public void TheInfoButtonsShowTheRewardsNameInATooltip()
    {
        Tap(Find("Daily reward/Rewards").GetChild(1).Find("Info")!);
        Assert.NotNull(BaseTooltip.Ins);
        Assert.Equal("Gold: one of today's rewards.", Text(BaseTooltip.Ins!.Popup.Content.SceneObject));
    }

    [Fact]
    public void TheSettingsSwitchTheirCaptionsAndTheQualityCycles()
    {
        Tap(Find("Settings/Music"));
        Tap(Find("Settings/Quality"));
        Assert.Equal(("Music: off", "Quality: high"), (Text(Find("Settings/Music")), Text(Find("Settings/Quality"))));
        Assert.False(UserData.MusicOn);
        Tap(Find("Settings/Music"));
        Assert.Equal("Music: on", Text(Find("Settings/Music")));
    }

    [Fact]
    public void ThePlusButtonAdvancesTheBarAndTheLanguagePickerSwitchesLanguage()
    {
        var fill = Find("Progress/Bar/Fill").GetComponent<Image>()!;
        Assert.Equal(0.3f, fill.FillAmount, 3);
        Tap(Find("Progress/Plus"));
        Assert.Equal(("4 / 10", "40%"), (Text(Find("Progress/Count")), Text(Find("Progress/Bar/Percent"))));
        Assert.Equal(0.4f, fill.FillAmount, 3);

        Assert.Equal("English* Français", Languages());
        Tap(Find("Languages/Rows").GetChild(1));
        Tap(Find("Languages/Confirm"));
        Assert.Equal("French", UIKit.For(_t.Game).Localizer!.Language);
        Assert.Equal("Réglages", Text(Find("Settings/Heading")));
        Assert.Empty(_t.Log.Errors);
    }
}
