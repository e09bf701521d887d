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

    public static int IdOf(int index) => FirstId + index;
    public static int StepOf(int index, int step) => IdOf(index) * 10 + step;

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
            control.skipButton = skip.SceneObject;
            // The player ends the tutorial first (it listens from its wake), then every other one counts as done.
            skip.OnClick.AddListener(control.SkipTutorial);
        }
        if (player.Rect is { } overlay) control.lockTouchPanel = TutorialOverlay.TouchLock(overlay.SceneObject, "Click Lock");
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
        On(0, 1, () => TapShape(c)),
        On(0, 2, () => TapShape(c)),
        On(0, 3, () => { c.StopTouch(); c.ShowHideMoneyBox(true); c.FocusMoneyCollectBox(); }, c.StartTouch),
        // Level 2: open the pot, collect it, buy the first car, close its popup.
        On(1, 1, () => { c.StopTouch(); c.ShowHideMoneyBox(true); c.FocusMoneyCollectBox(); }),
        On(1, 2, c.FocusCollectMoneyBtn),
        On(1, 3, c.FocusCarBox),
        On(1, 5, c.StartTouch, c.TrackingEndTutorial),
        // Level 10: tap, then the pot.
        On(2, 1, () => TapShape(c)),
        On(2, 2, () => { c.StopTouch(); c.FocusMoneyCollectBox(); }, c.StartTouch),
        // The boosters, each tried once for free.
        On(3, 1, () => { c.StopTouch(); c.FocusItemsBoxUI(); }),
        On(3, 2, () => c.FocusItem(BoosterType.Damagex2), c.StartTouch),
        On(4, 1, () => { c.StopTouch(); c.FocusItem(BoosterType.Tapx10); }),
        On(4, 2, c.FocusMoneyCollectBox, c.StartTouch),
        On(5, 1, () => { c.StopTouch(); c.FocusItem(BoosterType.Speedx2); }, c.StartTouch),
        On(6, 1, () => { c.StopTouch(); c.FocusItem(BoosterType.Goldx2); }),
        On(6, 2, c.FocusMoneyCollectBox, c.StartTouch),
        // The boss timer, the booster row and the gold.
        On(7, 1, () => { c.StopTouch(); c.FocusBossTimeUI(); }, c.StartTouch),
        On(8, 1, () => { c.StopTouch(); c.FocusItemsBoxUI(); }),
        On(8, 2, c.FocusMoneyBox, c.StartTouch),
    };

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
