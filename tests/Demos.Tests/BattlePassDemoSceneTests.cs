using System.Numerics;
using System.Runtime.CompilerServices;
using tevro;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

/// <summary>The battle-pass demo over the authored pass, driven with the pointer.</summary>
public sealed class BattlePassDemoSceneTests : IDisposable
{
    private const int Gold = 1821685427;
    private static readonly Vector2 Centre = new(270, 560);
    private readonly TestGame _t = TestGame.Create();

    public BattlePassDemoSceneTests()
    {
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        // The player's items are made by name from the game's module, which the program has loaded by now.
        RuntimeHelpers.RunClassConstructor(typeof(Trinket).TypeHandle);
        BattlePassDemoScene.Register();
        _t.Game.Scenes.Load(BattlePassDemoScene.Name);
        _t.StepSeconds(0.5);
    }

    public void Dispose() => _t.Dispose();

    private static UserArena Arena => UserArena.Ins!;

    private RecycledList List => _t.Game.FindAll<UIBattlePassList>().Single().List;

    private UIBattlePassLevel Row(int level) => _t.Game.FindAll<UIBattlePassLevel>().Single(r => r.SceneObject.ActiveInHierarchy && r.BattlePassLevel?.level == level);

    private string Chip(int currency) => _t.Game.FindAll<UICurrency>().Single(c => c.currencyId.id == currency).valueText!.Text;

    private UIBattlePassButton Hud => _t.Game.FindAll<UIBattlePassButton>().Single();

    private void Drag(Vector2 by)
    {
        _t.Drag(Centre, Centre + by);
        _t.StepSeconds(1);
    }

    [Fact]
    public void ANewPlayersPassOpensAtTheCurrentLevelAndScrollsToTheFinalRewardWithTheFinger()
    {
        Assert.Equal((1, 4, 90), (Arena.Season, Arena.Level, Arena.EXP));
        Assert.Equal(11, List.Count);
        // The current level's row starts at the middle of the view.
        Assert.Equal(List.OffsetOf(3) - List.ViewSize / 2, List.Position, 0.5f);
        Assert.True(Row(3).lastestUnlockNode!.ActiveSelf);
        Assert.False(Row(2).lastestUnlockNode!.ActiveSelf);
        Assert.Empty(_t.Game.FindAll<UIBattlePassFinalReward>());

        var before = List.Position;
        Drag(new Vector2(0, 300));
        Drag(new Vector2(0, 300));
        Assert.True(List.Position > before + 600);
        var final = Assert.Single(_t.Game.FindAll<UIBattlePassFinalReward>());
        Assert.False(final.CanClaimed);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void ATappedClaimShowsTheRowClaimedAndTheGoldInTheCounter()
    {
        var row = Row(2);
        Assert.True(row.reward!.claimNode!.ActiveSelf);
        Assert.True(row.premiumReward!.lockedNode!.ActiveSelf);
        Assert.Equal("0", Chip(Gold));

        _t.Tap(row.reward.claimButton!.SceneObject);

        // The list is bound again at the claim: the row of level 2 is looked up again.
        row = Row(2);
        Assert.Equal((false, true), (row.reward!.claimNode!.ActiveSelf, row.reward.claimedNode!.ActiveSelf));
        Assert.Equal(500, UserCurrency.Get(Gold)!.Value);
        Assert.Equal("500", Chip(Gold));
        Assert.Equal([1, 3], Arena.Claims);
        Assert.True(Hud.highlightNode!.ActiveSelf);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void EachGainFillsTheHudBarAsItsTokensLandLevelByLevel()
    {
        var add = _t.Game.FindObject("Add XP")!;
        Assert.Equal(("4", "90 / 160"), (Hud.levelText!.Text, Hud.progress!.progressText!.Text));

        _t.Tap(add);
        _t.StepSeconds(4);
        Assert.Equal(("4", "140 / 160"), (Hud.levelText.Text, Hud.progress.progressText.Text));

        // A second gain animates too, across the level it passes.
        _t.Tap(add);
        _t.StepSeconds(5);
        Assert.Equal((5, 30), (Arena.Level, Arena.EXP));
        Assert.Equal(("5", "30 / 180"), (Hud.levelText.Text, Hud.progress.progressText.Text));
        Assert.False(Hud.playingAnim);
        Assert.Empty(_t.Log.Errors);
    }
}
