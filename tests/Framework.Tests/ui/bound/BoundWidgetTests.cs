/*
 * Checks widgets that show record data: the feature gate, name, id and unlock labels, the
 * regrowing currency counter and the cheat buttons. Run starts a game with one feature described
 * and, on request, cheats enabled; a test then builds its widget under an inactive object, wires
 * the fields and activates it. That order matters, because a component switched on before its
 * fields are set would start with nothing to show. Tests then step once, change the record and
 * compare texts, ActiveSelf and Interactable.
 */
using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.ui.bound;

/// <summary>Feature gates, the profile's labels, the regrowth countdown and the debug buttons.</summary>
public sealed class BoundWidgetTests
{
    /// <summary>
    /// The caller owns the returned game and disposes it. GlobalConfig is overridden only when
    /// cheats are wanted, so the plain run shows how widgets behave without an enabled profile.
    /// </summary>
    private static TestGame Run(bool cheats = false)
    {
        var t = At("2026-03-10 10:00");
        var game = Game();
        game.features[0].description = "Reach level 5";
        Install(game: game);
        if (cheats)
            Assets.Override("GameAssets/" + nameof(GlobalConfig),
                new GlobalConfig { SelectedProfile = new ProfileConfig("Dev") { environment = LaunchEnvironment.Dev, cheatEnabled = true } });
        return t;
    }

    private static Label Text(SceneObject parent, string name) => RectLayout.Create(name, parent).SceneObject.AddComponent<Label>();

    /// <summary>
    /// The root stays inactive until nodes, button and label are assigned, so the gate finds them
    /// when it is enabled. With withNode false, uiNode is left null on purpose, while the lock node
    /// and button are still present.
    /// </summary>
    private static UIFeatureInfo Gate(int feature, bool hideOnLocked, bool withNode = true)
    {
        var root = new SceneObject("Gate");
        root.SetActive(false);
        var gate = root.AddComponent<UIFeatureInfo>();
        gate.featureId = feature;
        gate.hideOnLocked = hideOnLocked;
        if (withNode) gate.uiNode = new SceneObject("Arena", root);
        gate.lockNode = new SceneObject("Lock", root);
        gate.buttons = new[] { RectLayout.Create("Play", root).SceneObject.AddComponent<KitButton>() };
        gate.lockDescriptionText = Text(root, "Why");
        root.SetActive(true);
        return gate;
    }

    /// <summary>
    /// The tuples read node shown, lock shown, button usable. With hideOnLocked true the locked
    /// gate gives (false, true, false); with false it gives (true, true, false), so the flag
    /// decides about the node alone. Unlocking leads both cases to (true, false, true), without a
    /// step.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AGateHidesOrKeepsItsNodeWhileLockedAndShowsItOnceUnlocked(bool hideOnLocked, bool nodeWhileLocked)
    {
        using var t = Run();
        var gate = Gate(ArenaId, hideOnLocked);
        t.Step();
        Assert.Equal((nodeWhileLocked, true, false), (gate.uiNode!.ActiveSelf, gate.lockNode!.ActiveSelf, gate.buttons[0].Interactable));
        Assert.Equal("Reach level 5", gate.lockDescriptionText!.Text);

        UserData.Ins!.FindFeature(ArenaId)!.Unlock();
        Assert.Equal((true, false, true), (gate.uiNode.ActiveSelf, gate.lockNode.ActiveSelf, gate.buttons[0].Interactable));

        // Disabled, it no longer follows the feature.
        gate.SceneObject.SetActive(false);
        // Sets the field directly and sends the topic by hand, so a gate still listening would
        // react here. ActiveSelf is the node's own flag and is not changed by the inactive root,
        // so the check can tell. Only the hideOnLocked case would fail if the gate still followed,
        // since the other keeps its node while locked.
        UserData.Ins.FindFeature(ArenaId)!.locked = true;
        UserData.Ins.Notify("Arena");
        Assert.True(gate.uiNode.ActiveSelf);
    }

    [Fact]
    public void AGateWithoutItsNodeOrItsFeatureDoesNotThrowAndSaysOnceWhatIsMissing()
    {
        using var t = Run();
        var bare = Gate(ArenaId, hideOnLocked: true, withNode: false);
        var unknown = Gate(999, hideOnLocked: true);
        t.Step();
        Assert.True(bare.lockNode!.ActiveSelf);
        // An unknown feature counts neither as locked nor as a reason to hide: the node stays as
        // it was although hideOnLocked is set.
        Assert.True(unknown.uiNode!.ActiveSelf);
        // Switching the gate off and on makes it look for feature 999 a second time, which is what
        // gives the single warning below its meaning.
        unknown.SceneObject.SetActive(false);
        unknown.SceneObject.SetActive(true);
        Assert.Single(t.Log.Warnings, w => w.StartsWith("UIFeatureInfo:", StringComparison.Ordinal) && w.Contains("999"));
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void TheProfileLabelsFollowTheirAttributeTheProfileIdAndTheUnlockCondition()
    {
        using var t = Run();
        var conditions = new UnlockContentAsset();
        conditions.Add(new UnlockConditionDetail("Level 5") { id = 9, statId = LevelId, requireValue = 5 });
        Assets.Override("GameAssets/" + nameof(UnlockContentAsset), conditions);
        var root = new SceneObject("Profile");
        root.SetActive(false);
        var name = root.AddComponent<UIUserAttribute>();
        (name.attribute, name.target, name.tmTarget) = (NameId, Text(root, "Plain"), Text(root, "Rich"));
        var id = root.AddComponent<UIProfileID>();
        id.profileId = Text(root, "Id");
        var unlock = root.AddComponent<UIUnlockInfo>();
        (unlock.target, unlock.prefix, unlock.suffix) = (Text(root, "Unlock"), "At ", "!");
        root.SetActive(true);
        t.Step();
        Assert.Equal(("Player", "Player"), (name.target.Text, name.tmTarget.Text));

        UserData.UserName = "Ana";
        UserData.ProfileId = "K7Q2ZP";
        // The unlock label is filled by this call, not by a notification. It joins prefix,
        // condition and suffix: "At " + "Level 5" + "!".
        unlock.SetUnlockId(9);
        Assert.Equal(("Ana", "Ana", "K7Q2ZP", "At Level 5!"), (name.target.Text, name.tmTarget.Text, id.profileId.Text, unlock.target.Text));
    }

    [Fact]
    public void ARegrowingCounterCountsDownToItsNextUnitAndHidesTheCountdownAtTheCap()
    {
        using var t = Run();
        var node = new SceneObject("Energy");
        node.SetActive(false);
        var counter = node.AddComponent<UICurrency>();
        counter.currencyId = EnergyId;
        counter.valueText = Text(node, "Value");
        var countdown = RectLayout.Create("Next", node).SceneObject.AddComponent<UICountDownTime>();
        countdown.timeText = countdown.SceneObject.AddComponent<Label>();
        counter.growCountdown = countdown;
        node.SetActive(true);
        t.Step();
        Assert.False(countdown.SceneObject.ActiveSelf); // full

        var energy = UserCurrency.Get(EnergyId)!;
        // Energy is full at 5, so this leaves 3 and starts the regrowth at 600 seconds a unit.
        // After 240 seconds 360 remain; the tolerances absorb the time that the extra steps take.
        energy.AddValue(-2);
        t.Step(2);
        Assert.Equal("3", counter.valueText.Text);
        Assert.True(countdown.SceneObject.ActiveSelf);
        Assert.Equal(600, countdown.Seconds, 0.5);

        t.StepSeconds(240, dt: 0.5);
        Assert.Equal(360, countdown.Seconds, 1.0);
        Assert.Equal(Helper.ToHourFormat(360), countdown.timeText.Text);

        // The first unit comes at the deadline and the countdown starts again for the next one.
        t.StepSeconds(361, dt: 0.5);
        // 240 and 361 seconds make 601, just past the deadline, and this call then credits the
        // unit: 3 becomes 4. One unit is still missing, so the countdown returns to nearly 600;
        // the next round reaches 5 and hides it.
        _ = energy.UpdateGrow();
        t.Step(2);
        Assert.Equal("4", counter.valueText.Text);
        Assert.True(countdown.SceneObject.ActiveSelf);
        Assert.InRange(countdown.Seconds, 590, 600);

        t.StepSeconds(601, dt: 0.5);
        _ = energy.UpdateGrow();
        t.Step(2);
        Assert.Equal("5", counter.valueText.Text);
        Assert.False(countdown.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// T sits on the same object as the KitButton, and the test presses that button, so T has to
    /// react to it. The parent panel must still be inactive here, as the caller sets further fields
    /// before activating it.
    /// </summary>
    private static SceneObject Cheat<T>(SceneObject parent) where T : Component, new()
    {
        var node = RectLayout.Create(typeof(T).Name, parent).SceneObject;
        node.AddComponent<KitButton>();
        node.AddComponent<T>();
        return node;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugButtonsAreAbsentWithoutCheatsAndActWithThem(bool cheats)
    {
        using var t = Run(cheats);
        var tutorials = new TutorialAsset();
        tutorials.tutorials.Add(new TutorialDetail { id = 1, name = "First car" });
        tutorials.tutorials.Add(new TutorialDetail { id = 2, name = "Boosters" });
        Assets.Override("GameAssets/" + nameof(TutorialAsset), tutorials);
        var panel = new SceneObject("Cheats");
        panel.SetActive(false);
        var coins = Cheat<CheatCurrencyBtn>(panel);
        coins.GetComponent<CheatCurrencyBtn>()!.currencyName = "Gem";
        var buttons = new[] { coins, Cheat<CheatSkipButton>(panel), Cheat<CheatUserStatButton>(panel), Cheat<CheatActionButton>(panel), Cheat<CheatBattleButton>(panel) };
        var replay = RectLayout.Create("CheatTutorial", panel).SceneObject;
        var cheat = replay.AddComponent<CheatTutorial>();
        cheat.replayButton = RectLayout.Create("Replay", replay).SceneObject.AddComponent<KitButton>();
        cheat.dropdown = RectLayout.Create("Pick", replay).SceneObject.AddComponent<Dropdown>();
        cheat.dropdown.Caption = Text(cheat.dropdown.SceneObject, "Caption");
        panel.SetActive(true);
        t.Step();

        // Covers the tutorial panel as well as the five buttons. Without cheats nothing is left to
        // press, so that case ends after this check.
        Assert.All(buttons.Append(replay), b => Assert.Equal(cheats, b.ActiveSelf));
        if (!cheats) return;
        coins.GetComponent<KitButton>()!.Press();
        Assert.Equal(100003, UserCurrency.Get(GemId)!.Value);

        Assert.Equal(new[] { "First car", "Boosters" }, cheat.dropdown.Options);
        Assert.Equal("First car", cheat.dropdown.Caption.Text);
        // Marks tutorial 2 as played first; otherwise the check after the press would hold even if
        // replay did nothing. The dropdown counts from 0 and the ids from 1, so Value 1 picks id
        // 2, "Boosters".
        UserTutorial.Ins!.OnTutorialEnd(2);
        cheat.dropdown.Value = 1;
        cheat.replayButton.Press();
        Assert.False(UserTutorial.Ins.IsTutorialPlayed(2));
        Assert.Equal("Boosters", cheat.dropdown.Caption.Text);
    }
}
