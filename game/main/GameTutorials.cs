using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The main scene's tutorials: the tutorial overlay in the game's dress, the driver with one trigger per game
/// tutorial index, and what each step does when it is entered and left. The tutorials and their texts are in
/// the tutorial asset; tutorial <c>FirstId + index</c> belongs to game tutorial index <c>index</c>, and its
/// steps are numbered <c>tutorial id * 10 + 1, 2, ...</c>.
/// </summary>
public static class GameTutorials
{
    public const int FirstId = 100;
    private static readonly Vector2 SkipAt = new(-112, -350), SkipSize = new(200, 90);

    public static int IdOf(int index) => FirstId + index;
    public static int StepOf(int index, int step) => IdOf(index) * 10 + step;

    /// <summary>The player counts as past every tutorial (scenes that show something else over the game).</summary>
    public static void SkipAll()
    {
        if (UserSaveData.Ins is { } save) save.tutorialStep = Math.Max(save.tutorialStep, TutorialAsset.TutorialCount);
    }

    public static UITutorialControl Build()
    {
        TutorialKit.Register();
        var player = TutorialKit.BuildOverlay();
        var root = new SceneObject("Game Tutorials");
        // Under a root, so the driver goes with the scene.
        var control = new SceneObject("Driver", root).AddComponent<UITutorialControl>();
        control.tutorialNode = player.SceneObject.Parent ?? player.SceneObject;
        control.hand = player.hand;
        if (player.skipButton is { } skip)
        {
            // Beside the board's top, clear of the booster buttons, the garage and the popups over the board.
            skip.Rect.Set(Vector2.One, Vector2.One, new Vector2(0.5f), SkipAt, SkipSize);
            control.skipButton = skip.SceneObject;
            // The player ends the tutorial first (it listens from its wake), then every other one counts as done.
            skip.OnClick.AddListener(control.SkipTutorial);
        }
        if (player.container is { } container)
        {
            // Over the hole but under the instruction line, the dialogs, the hand and the skip button.
            control.lockTouchPanel = TutorialOverlay.TouchLock(container, "Click Lock");
            control.lockTouchPanel.SetSiblingIndex(player.focus is { } focus ? focus.SceneObject.GetSiblingIndex() + 1 : 0);
        }
        for (var i = 0; i <= UITutorialControl.LastIndex; i++)
        {
            var trigger = new SceneObject("Trigger " + i, root).AddComponent<UITutorialTrigger>();
            trigger.tutorialId = IdOf(i);
            control.triggers.Add(trigger);
        }
        root.AddComponent<TutorialHandler>().stepHandlers = Handlers(control);
        return control;
    }

    // Where each step points and what it lets the player touch. Steps not listed only show their text.
    private static TutorialStepHandler[] Handlers(UITutorialControl c) => new[]
    {
        // Level 1: tap a shape twice, then see the pot.
        Play(0, 1, () => TapShape(c)),
        Play(0, 2, () => TapShape(c)),
        Show(c, 0, 3, () => { c.StopTouch(); c.ShowHideMoneyBox(true); c.FocusMoneyCollectBox(); }, c.StartTouch),
        // Level 2: open the pot, collect it, buy the first car, close its popup.
        Play(1, 1, () => { c.StopTouch(); c.ShowHideMoneyBox(true); c.FocusMoneyCollectBox(); }),
        Play(1, 2, c.FocusCollectMoneyBtn),
        Play(1, 3, c.FocusCarBox),
        On(1, 5, c.StartTouch, c.TrackingEndTutorial),
        // Level 10: tap, then the pot.
        Play(2, 1, () => TapShape(c)),
        Play(2, 2, () => { c.StopTouch(); c.FocusMoneyCollectBox(); }, c.StartTouch),
        // The boosters, each tried once for free.
        Show(c, 3, 1, () => { c.StopTouch(); c.FocusItemsBoxUI(); }),
        Play(3, 2, () => c.FocusItem(BoosterType.Damagex2), c.StartTouch),
        Play(4, 1, () => { c.StopTouch(); c.FocusItem(BoosterType.Tapx10); }),
        Play(4, 2, c.FocusMoneyCollectBox, c.StartTouch),
        Play(5, 1, () => { c.StopTouch(); c.FocusItem(BoosterType.Speedx2); }, c.StartTouch),
        Play(6, 1, () => { c.StopTouch(); c.FocusItem(BoosterType.Goldx2); }),
        Play(6, 2, c.FocusMoneyCollectBox, c.StartTouch),
        // The boss timer, the booster row and the gold.
        Show(c, 7, 1, () => { c.StopTouch(); c.FocusBossTimeUI(); }, c.StartTouch),
        Show(c, 8, 1, () => { c.StopTouch(); c.FocusItemsBoxUI(); }),
        Show(c, 8, 2, c.FocusMoneyBox, c.StartTouch),
    };

    // A step that only shows something: what is in the hole takes no click, the line goes on.
    private static TutorialStepHandler Show(UITutorialControl c, int index, int step, Action enter, Action? exit = null) =>
        On(index, step, () => { c.StopClick(); enter(); }, () => { c.StartClick(); exit?.Invoke(); });

    // A step that the game ends (a tap, the pot, a purchase, a booster): its line is no button to go on.
    private static TutorialStepHandler Play(int index, int step, Action enter, Action? exit = null) => On(index, step, () =>
    {
        if (TutorialManager.Current is { } player)
        {
            player.ShowInstructionTapToContinue(false);
            player.instruction?.EnableClick(false);
        }
        enter();
    }, exit);

    // Board taps wait until the hole is over the shape, so a tap elsewhere cannot end the step first.
    private static void TapShape(UITutorialControl c)
    {
        c.StopTouch();
        c.FocusShape(false);
        c.StartTouchDelay(UITutorialControl.ShapeFocusDelay);
    }

    private static TutorialStepHandler On(int index, int step, Action enter, Action? exit = null)
    {
        var handler = new TutorialStepHandler { tutorialStep = new TutorialStepId(IdOf(index), StepOf(index, step)) };
        handler.onEnter.AddListener(_ => enter());
        if (exit is not null) handler.onExit.AddListener(_ => exit());
        return handler;
    }
}
