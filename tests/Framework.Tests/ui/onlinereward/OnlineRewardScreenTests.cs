/*
 * Checks the online reward HUD button and the ladder panel against the shared reward state,
 * without loading any prefab. Hud and Panel assemble the node trees by hand, and each test then
 * plays minutes, claims slots or pauses and reads the texts and visible nodes. Start creates the
 * game and Reset prepares a fresh ladder, so both come before a view is built. Views are read
 * after a step where their texts need a frame to catch up.
 */
using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.onlinereward.OnlineRewardFixtures;

namespace tevro.tests.ui.onlinereward;

/// <summary>The online rewards' HUD button and ladder built bare: countdowns, the lit slot, claims and what they show after.</summary>
public sealed class OnlineRewardScreenTests
{
    private sealed class CountingButton : UIOnlineRewardButton
    {
        public int Handled;
        /// <summary>
        /// Replaces the normal reaction to a click with a count, so a click that claims can be told
        /// from one that is only handed on.
        /// </summary>
        public override void HandleOnClick() => Handled++;
    }

    private static UICountDownTime Countdown(SceneObject parent)
    {
        var countdown = RectLayout.Create("Countdown", parent).SceneObject.AddComponent<UICountDownTime>();
        countdown.timeText = RectLayout.Create("Time", countdown.SceneObject).SceneObject.AddComponent<Label>();
        return countdown;
    }

    private static UIReward Reward(SceneObject parent)
    {
        var reward = RectLayout.Create("Reward", parent).SceneObject.AddComponent<UIReward>();
        reward.amountText = RectLayout.Create("Amount", reward.SceneObject).SceneObject.AddComponent<Label>();
        return reward;
    }

    // The button takes its parts itself, as a new one does.
    private static CountingButton Hud()
    {
        var node = RectLayout.Create("Online", null).SceneObject;
        // Kept inactive while its parts are added, because the button looks for them once the node
        // is activated.
        node.SetActive(false);
        node.AddComponent<KitButton>();
        Countdown(node);
        Reward(node);
        var hud = node.AddComponent<CountingButton>();
        hud.highlightNode = RectLayout.Create("Lit", node).SceneObject;
        node.SetActive(true);
        return hud;
    }

    private static UIOnlineRewardController Panel()
    {
        var node = RectLayout.Create("Ladder", null).SceneObject;
        node.SetActive(false);
        var panel = node.AddComponent<UIOnlineRewardController>();
        panel.refreshTime = Countdown(RectLayout.Create("Header", null).SceneObject);
        // Only one row is built, yet the panel shows three slots, so the others come from this
        // one. Its parts must therefore be complete before the node is activated.
        var row = RectLayout.Create("Row", node).SceneObject.AddComponent<UIOnlineReward>();
        RectLayout.Create("Claim", row.SceneObject).SceneObject.AddComponent<KitButton>();
        row.receivedNode = RectLayout.Create("Received", row.SceneObject).SceneObject;
        row.highlightNode = RectLayout.Create("Lit", row.SceneObject).SceneObject;
        row.minuteText = RectLayout.Create("Minutes", row.SceneObject).SceneObject.AddComponent<Label>();
        // The term acts as a format: a slot of 5 minutes reads "5 min".
        row.minuteText.AddComponent<LocalizedLabel>().Term = "{0} min";
        row.reward = Reward(row.SceneObject);
        row.countDownTime = Countdown(row.SceneObject);
        node.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Looks at the node's own flag only, so a hidden parent does not make a part count as hidden.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.SceneObject.ActiveSelf;

    private static bool Shown(SceneObject? node) => node is not null && node.ActiveSelf;

    /// <summary>
    /// Gives minutes, amount, highlight, countdown, claimable and received, with "-" for a state
    /// that is off. "5 min 5 lit 05:00 - -" is the 5 minute slot, worth 5, lit and still counting.
    /// </summary>
    private static string Look(UIOnlineReward row) => string.Join(" ",
        row.minuteText!.Text, row.reward!.amountText!.Text,
        Shown(row.highlightNode) ? "lit" : "-",
        Shown(row.countDownTime) ? row.countDownTime!.timeText!.Text : "-",
        row.button!.Interactable ? "claimable" : "-",
        Shown(row.receivedNode) ? "received" : "-");

    [Fact]
    public void TheHudButtonCountsDownLightsUpAndClaimsFromItsSecondReadyClickAfterAReset()
    {
        using var t = Start();
        Reset(t);
        var hud = Hud();
        t.Step();
        Assert.Equal(("5", "05:00", false), (hud.reward!.amountText!.Text, hud.countDownTime!.timeText!.Text, Shown(hud.highlightNode)));

        hud.button!.PerformClick();
        // The slot is not ready, so the click is only handled and the gems stay at 3.
        Assert.Equal((1, 3.0), (hud.Handled, Gems()));

        Play(t, 5);
        Assert.False(Shown(hud.countDownTime));
        Assert.True(Shown(hud.highlightNode));

        hud.button.PerformClick();
        // The first click on a ready slot is still only handled, but it clears FirstTimeReceive.
        // The next one claims: 3 + 5 = 8 gems, and Handled stays at 2.
        Assert.Equal((2, 3.0, false), (hud.Handled, Gems(), Online.FirstTimeReceive));
        hud.button.PerformClick();
        Assert.Equal((2, 8.0), (hud.Handled, Gems()));
        t.Step();
        Assert.Equal(("10", "10:00", false), (hud.reward.amountText.Text, hud.countDownTime.timeText.Text, Shown(hud.highlightNode)));
    }

    [Fact]
    public void WithEverySlotClaimedTheHudButtonHidesAndTheNextLadderBringsItBack()
    {
        using var t = Start();
        Reset(t);
        var hud = Hud();
        foreach (var minutes in new[] { 5, 10, 30 })
        {
            // Each slot's minutes count anew from the previous claim, so the three waits are
            // played in full, one after the other.
            Play(t, minutes);
            Online.ClaimReward();
        }
        Assert.False(hud.SceneObject.ActiveSelf);

        t.Clock.SetUtc(Local("2026-03-11 00:01").ToUniversalTime());
        Reset(t);
        t.Step();

        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.Equal(("5", "05:00"), (hud.reward!.amountText!.Text, hud.countDownTime!.timeText!.Text));
    }

    [Fact]
    public void AfterAPauseTheHudButtonShowsThePlayStillToGoNotTheTimeAway()
    {
        using var t = Start();
        Reset(t);
        var hud = Hud();
        Play(t, 2);
        t.Game.SetPaused(true);
        t.Clock.Advance(3600);
        t.Game.SetPaused(false);
        t.Step(2, 1);

        // Two of the five minutes were played, leaving 03:00, and the two one-second steps bring
        // it to 02:58. The 3600 seconds that passed during the pause are not counted.
        Assert.Equal("02:58", hud.countDownTime!.timeText!.Text);
        Assert.False(Shown(hud.highlightNode));
    }

    [Fact]
    public void TheLadderShowsTheSlotsByMinutesWithOnlyTheCurrentOneCountingAndClaimable()
    {
        using var t = Start();
        Reset(t);
        var panel = Panel();
        var clicked = new List<UIOnlineReward>();
        panel.OnOnlineRewardClicked += clicked.Add;
        t.Step();
        var rows = panel.Rows;
        Assert.Equal(["5 min 5 lit 05:00 - -", "10 min 10 - - - -", "30 min 30 - - - -"], rows.Select(Look));
        Assert.Equal("14:00:00", panel.refreshTime!.timeText!.Text);

        // The countdown ends on its tick after reaching zero.
        Play(t, 5);
        t.Step(1, 1);
        Assert.Equal(["5 min 5 lit - claimable -", "10 min 10 - - - -", "30 min 30 - - - -"], rows.Select(Look));
        rows[0].button!.PerformClick();
        Assert.Equal([rows[0]], clicked);
        // Clicking a row only raises the panel's event. The gems do not change until ClaimReward
        // is called, which also moves the highlight and countdown to the 10 minute slot.
        Assert.Equal(3, Gems());

        Online.ClaimReward();
        t.Step();
        Assert.Equal(["5 min 5 - - - received", "10 min 10 lit 10:00 - -", "30 min 30 - - - -"], rows.Select(Look));
    }
}
