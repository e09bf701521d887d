using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

/// <summary>The quest demo: rows per daily quest, actions that advance them, claims, the point bar and the drawer.</summary>
public sealed class QuestDemoSceneTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    public QuestDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        QuestDemoScene.Register();
        _t.Game.Scenes.Load(QuestDemoScene.Name);
        _t.Step(2);
    }

    public void Dispose() => _t.Dispose();

    private UIQuestGroup List => _t.Game.FindObject("Daily")!.GetComponent<UIQuestGroup>()!;

    private UIQuest Row(int actionId) => List.Rows.Single(r => r.SceneObject.ActiveSelf && r.Quest!.ContainsAction(actionId));

    [Fact]
    public void EveryDailyQuestHasItsRowWithItsOwnTextAndTheOpeningActionsShow()
    {
        var rows = List.Rows.Where(r => r.SceneObject.ActiveSelf).ToList();
        Assert.Equal(6, rows.Count);
        Assert.Equal(6, rows.Select(r => r.nameText!.Text).Distinct().Count());
        Assert.Equal("12 / 20", Row(GameActions.kCollectMoney).progress!.progressText!.Text);
        Assert.True(Row(GameActions.kLoginDay).Quest!.Claimed);
        Assert.True(Row(GameActions.kLoginDay).claimedNode!.ActiveSelf);
        Assert.Equal("10/60", List.pointProgress!.progressText!.Text);
    }

    [Fact]
    public void AnActionButtonAdvancesItsQuestAndTheRowsClaimButtonClaimsIt()
    {
        var row = Row(GameActions.kUpgradeSnake);
        var upgrade = _t.Game.FindObject("TXT_UPGRADE")!.GetComponent<KitButton>()!;
        for (var i = 0; i < 3; i++) upgrade.PerformClick();
        _t.Step();
        Assert.True(row.claimButton!.Interactable);
        var gold = UserCurrency.Get("Gold")!.Value;

        row.claimButton.PerformClick();
        _t.Step();

        Assert.True(row.Quest!.Claimed);
        Assert.Equal(gold + 1200, UserCurrency.Get("Gold")!.Value);
        Assert.Equal("20/60", List.pointProgress!.progressText!.Text);
        Assert.True(List.FlyingIcons > 0);
    }

    [Fact]
    public void TheMilestoneMarkersSitAtTheirShareOfTheBarAndUnlockWithThePoints()
    {
        var markers = List.pointProgress!.Markers.Where(m => m.SceneObject.ActiveSelf).ToList();
        Assert.Equal(new[] { 30, 60 }, markers.Select(m => m.Reward!.point));
        Assert.Equal(new[] { 0.5f, 1f }, markers.Select(m => ((RectLayout)m.SceneObject.Transform).AnchorMin.X));
        Assert.Equal(new[] { "30", "60" }, markers.Select(m => m.pointText!.Text));
        Assert.All(markers, m => Assert.False(m.Unlocked));
    }
}
