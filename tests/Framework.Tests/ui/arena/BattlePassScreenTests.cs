using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.features.arena.ArenaFixtures;

namespace tevro.tests.ui.arena;

/// <summary>The battle-pass rows, both lists, the final reward, the HUD button and the labels, built bare over the pass of the fixtures.</summary>
public sealed class BattlePassScreenTests
{
    private const float RowHeight = 200, FinalHeight = 300, ViewHeight = 300;

    private static UIBattlePassReward Node(SceneObject parent, string name)
    {
        var node = RectLayout.Create(name, parent).SceneObject.AddComponent<UIBattlePassReward>();
        var reward = RectLayout.Create("Reward", node.SceneObject);
        RectLayout.Create("Line", reward.SceneObject).SceneObject.AddComponent<UIReward>();
        node.reward = reward.SceneObject.AddComponent<UIRewardDetail>();
        node.claimButton = RectLayout.Create("Claim", node.SceneObject).SceneObject.AddComponent<KitButton>();
        node.claimNode = node.claimButton.SceneObject;
        node.lockedNode = RectLayout.Create("Locked", node.SceneObject).SceneObject;
        node.claimedNode = RectLayout.Create("Claimed", node.SceneObject).SceneObject;
        return node;
    }

    private static T Row<T>(SceneObject parent) where T : Component, new()
    {
        var rect = RectLayout.Create(typeof(T).Name, parent);
        rect.SizeDelta = new Vector2(600, RowHeight);
        var o = rect.SceneObject;
        var (text, free, premium, unlock, latest) = (RectLayout.Create("Level", o).SceneObject.AddComponent<Label>(), Node(o, "Free"), Node(o, "Premium"),
            RectLayout.Create("Unlocked", o).SceneObject, RectLayout.Create("Latest", o).SceneObject);
        if (o.AddComponent<T>() is UIBattlePassRow row) (row.levelText, row.reward, row.premiumReward, row.unlockNode, row.lastestUnlockNode) = (text, free, premium, unlock, latest);
        o.SetActive(false);
        return o.GetComponent<T>()!;
    }

    private static string States(UIBattlePassReward node) =>
        (node.lockedNode!.ActiveSelf ? "locked" : "") + (node.claimNode!.ActiveSelf ? "claim" : "") + (node.claimedNode!.ActiveSelf ? "claimed" : "");

    private static string Shown(Label? text, UIBattlePassReward? free, UIBattlePassReward? premium, SceneObject? unlock, SceneObject? latest) =>
        $"{text!.Text}: {States(free!)}/{States(premium!)}{(unlock!.ActiveSelf ? " passed" : "")}{(latest!.ActiveSelf ? " latest" : "")}";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARowShowsItsLevelsNodesAndTheMarkOfTheLevelPassedLast(bool cell)
    {
        using var t = Start();
        UpdateSeason(t);
        AddExp(260);
        Arena.ClaimReward(1, false);
        var root = new SceneObject("Root");
        var shown = new List<string>();
        foreach (var level in ArenaAsset.Ins!.levels)
        {
            var template = cell ? (UIBattlePassRow)Row<UIBattlePassCell>(root) : Row<UIBattlePassLevel>(root);
            var row = SceneObject.Instantiate(template.SceneObject, root).GetComponent<UIBattlePassRow>()!;
            row.SceneObject.SetActive(true);
            row.SetData(level);
            shown.Add(Shown(row.levelText, row.reward, row.premiumReward, row.unlockNode, row.lastestUnlockNode));
        }
        Assert.Equal(["1: claimed/locked passed", "2: claim/locked passed latest", "3: locked/locked"], shown);
        t.Step();

        // The premium pass opens level 1 and 2's premium rewards; a claim click on a row claims and shows it.
        UserData.SetStat(PremiumId, new StatValue(1));
        var first = root.GetComponentsInChildren<UIBattlePassRow>().First(c => c.SceneObject.ActiveSelf);
        var premiumNode = first.premiumReward!;
        // Rows show the record as their list binds them.
        first.Refresh();
        Assert.Equal("claim", States(premiumNode));
        var big = Balance(tevro.tests.data.records.RecordFixtures.BigId);
        premiumNode.claimButton!.PerformClick();
        Assert.Equal((big + 1000, "claimed"), (Balance(tevro.tests.data.records.RecordFixtures.BigId), States(premiumNode)));
        Assert.Empty(t.Log.Errors);
    }

    private static ScrollView Viewport()
    {
        var view = RectLayout.Create("View", null);
        view.SizeDelta = new Vector2(600, ViewHeight);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        (scroll.Horizontal, scroll.Vertical) = (false, true);
        var content = RectLayout.Create("Content", view.SceneObject);
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;
        return scroll;
    }

    private static (RecycledList List, Func<IEnumerable<int>> Animated) Build(bool scroller)
    {
        var scroll = Viewport();
        var o = scroll.SceneObject;
        o.SetActive(false);
        RecycledList list;
        Func<IEnumerable<int>> animated;
        if (scroller)
        {
            var recycler = o.AddComponent<RecycledScroller>();
            recycler.scrollView = scroll;
            var pass = o.AddComponent<UIBattlePassScroller>();
            pass.cellTemplate = Row<UIBattlePassCell>(o);
            var final = RectLayout.Create("Final", o);
            final.SizeDelta = new Vector2(600, FinalHeight);
            pass.finalCell = final.SceneObject.AddComponent<UIBattlePassFinalCell>();
            final.SceneObject.SetActive(false);
            list = recycler.List;
            animated = () => pass.animateds;
        }
        else
        {
            var pass = o.AddComponent<UIBattlePassList>();
            pass.scrollView = scroll;
            var holder = SceneObject.CreateTemplate("Holder");
            holder.UseTransform<RectLayout>();
            holder.AddComponent<BattlePassViewHolder>();
            pass.Parameters.template = holder;
            pass.battlePassLevel = Row<UIBattlePassLevel>(o);
            var final = RectLayout.Create("Final", o);
            final.SizeDelta = new Vector2(600, FinalHeight);
            pass.finalReward = final.SceneObject.AddComponent<UIBattlePassFinalReward>();
            list = pass.List;
            animated = () => BattlePassViewHolder.animateds;
        }
        o.SetActive(true);
        return (list, animated);
    }

    public static TheoryData<bool, int, int> Focuses => new()
    {
        { false, 0, 0 }, { true, 0, 0 },
        { false, 120, 1 }, { true, 120, 1 },
        // Past the last level record: the final item.
        { false, 450 + 60, 3 }, { true, 450 + 60, 3 },
    };

    [Theory, MemberData(nameof(Focuses))]
    public void BothListsPutTheCurrentLevelsItemAtTheMiddleOfTheView(bool scroller, int exp, int index)
    {
        using var t = Start();
        UpdateSeason(t);
        AddExp(exp);
        if (Arena.CanClaimFinalReward) Arena.ClaimFinalReward();
        var (list, animated) = Build(scroller);
        t.Step(2);
        Assert.Equal(4, list.Count);
        Assert.Equal(3 * RowHeight + FinalHeight, list.ContentSize);
        Assert.Equal(Math.Clamp(index * RowHeight - ViewHeight / 2, 0, list.MaxPosition), list.Position);
        // Each level shown plays its entrance once.
        Assert.Contains(Math.Min(index + 1, 3), animated());
        Assert.Equal("", string.Join("\n", t.Log.Errors));
    }

    [Fact]
    public void TheFinalRewardGlowsWhileDueAndItsClaimGivesItOnce()
    {
        using var t = Start();
        UpdateSeason(t);
        var o = RectLayout.Create("Final", null).SceneObject;
        o.SetActive(false);
        var node = o.AddComponent<UIBattlePassFinalReward>();
        node.highlightNode = RectLayout.Create("Glow", o).SceneObject;
        node.claimButton = RectLayout.Create("Claim", o).SceneObject.AddComponent<KitButton>();
        o.SetActive(true);
        var clicks = 0;
        node.onClaimClicked += () => clicks++;
        t.Step();
        Assert.Equal((false, false), (node.CanClaimed, node.highlightNode.ActiveSelf));

        AddExp(450 + 50);
        Assert.Equal((true, true), (node.CanClaimed, node.highlightNode.ActiveSelf));
        var big = Balance(tevro.tests.data.records.RecordFixtures.BigId);
        node.claimButton.PerformClick();
        node.claimButton.PerformClick();
        Assert.Equal((big + 5000, 5, false, 1), (Balance(tevro.tests.data.records.RecordFixtures.BigId), Arena.Level, node.CanClaimed, clicks));
    }

    private static UIBattlePassButton Hud(TestGame t)
    {
        var o = RectLayout.Create("Hud", null).SceneObject;
        o.SetActive(false);
        var button = o.AddComponent<UIBattlePassButton>();
        button.levelText = RectLayout.Create("Level", o).SceneObject.AddComponent<Label>();
        button.progress = RectLayout.Create("Bar", o).SceneObject.AddComponent<UIProgress>();
        button.progress.progressText = RectLayout.Create("Text", button.progress.SceneObject).SceneObject.AddComponent<Label>();
        button.tokenCollect = RectLayout.Create("Tokens", o).SceneObject.AddComponent<CollectStatHandler>();
        o.SetActive(true);
        t.Step();
        return button;
    }

    private static string Bar(UIBattlePassButton hud) => hud.levelText!.Text + " " + hud.progress!.progressText!.Text;

    [Fact]
    public void AGainAcrossTwoLevelsFillsToTheOldRequirementThenEachNextOneASecondEachAndTheNextGainAnimatesToo()
    {
        using var t = Start();
        UpdateSeason(t);
        var hud = Hud(t);
        Assert.Equal("1 0 / 100", Bar(hud));

        AddExp(260);
        Assert.Equal("1 0 / 100", Bar(hud));   // held for the tokens
        hud.PlayAnim();
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            t.StepSeconds(1);
            seen.Add(Bar(hud));
        }
        Assert.Equal(["3 0 / 150", "3 0 / 200", "3 10 / 200", "3 10 / 200"], seen);
        Assert.False(hud.playingAnim);

        AddExp(40);
        Assert.Equal("3 10 / 200", Bar(hud));
        hud.PlayAnim();
        t.StepSeconds(1.1);
        Assert.Equal("3 50 / 200", Bar(hud));
    }

    [Fact]
    public void TheLabelsShowTheLevelWhatIsStillNeededAndTheSeason()
    {
        using var t = Start();
        UpdateSeason(t);
        AddExp(120);
        var o = RectLayout.Create("Labels", null).SceneObject;
        o.SetActive(false);
        var progress = o.AddComponent<UIBattlePassProgress>();
        progress.levelText = RectLayout.Create("Level", o).SceneObject.AddComponent<Label>();
        progress.requireText = RectLayout.Create("Require", o).SceneObject.AddComponent<Label>();
        var season = o.AddComponent<UIBattlePassSeason>();
        season.seasonText = RectLayout.Create("Season", o).SceneObject.AddComponent<Label>();
        o.SetActive(true);
        t.Step();
        Assert.Equal(("2", "130 XP to go", "Season 1"), (progress.levelText.Text, progress.requireText.Text, season.seasonText.Text));
        AddExp(500);
        Assert.Equal(("4", "0 XP to go"), (progress.levelText.Text, progress.requireText.Text));
    }
}
