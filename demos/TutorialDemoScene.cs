using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// A three-step tour played by the tutorial player over the popups demo: a welcome dialog, a focus hole with
/// the tapping hand on the toast button, then a hand drag along the language button with an instruction line.
/// </summary>
public static class TutorialDemoScene
{
    public const string Name = "tutorial";
    public const int TourId = 9001;
    public const int WelcomeStep = 90011, ToastStep = 90012, DragStep = 90013;
    private const string AssetPath = "GameAssets/" + nameof(TutorialAsset);

    public static void Register()
    {
        TutorialKit.Register();
        SceneManager.Register(Name, _ => Build());
    }

    private static void Build()
    {
        PopupsDemoScene.Build();
        Assets.Override(AssetPath, Tour());
        TutorialAsset.Reload();
        // The tour plays at every start of the scene.
        UserTutorial.Ins?.ResetTutorial(TourId);

        var manager = TutorialKit.BuildOverlay();
        var toast = FindButton("TXT_SHOW_TOAST");
        if (toast is not null)
        {
            var anchor = toast.AddComponent<UITutorialStepFocus>();
            anchor.button = toast;
            anchor.tutorialStepIds = new[] { new TutorialStepId(TourId, ToastStep) };
        }

        // Both lines end by other means than a tap on them, so they offer no "tap to continue".
        var toastLine = new TutorialStepHandler { tutorialStep = new TutorialStepId(TourId, ToastStep) };
        toastLine.onEnter.AddListener(_ => manager.ShowInstructionTapToContinue(false));
        var drag = new TutorialStepHandler { tutorialStep = new TutorialStepId(TourId, DragStep) };
        drag.onEnter.AddListener(_ =>
        {
            manager.ShowInstructionTapToContinue(false);
            ShowDrag(manager);
        });
        var root = new SceneObject("Tutorial Demo");
        root.AddComponent<TutorialHandler>().stepHandlers = new[] { toastLine, drag };
        var trigger = root.AddComponent<UITutorialTrigger>();
        trigger.tutorialId = TourId;
        trigger.activeOnStart = true;
        root.AddComponent<TourAssetScope>();
        manager.OnTutorialEnd += _ => Log.Info("TutorialDemo - the tour ended");
    }

    private static TutorialAsset Tour()
    {
        var tour = new TutorialDetail("Tour")
        {
            id = TourId,
            allowSkip = true,
            trackingId = "demo_tour",
            defaultDialog = TutorialKit.DialogTemplate,
            defaultInstruction = TutorialKit.InstructionTemplate,
        };
        var asset = new TutorialAsset { tutorials = { tour } };
        asset.steps.Add(new TutorialStep("Welcome")
        {
            id = WelcomeStep, tutorialId = TourId, delayStart = 0.4f,
            dialogTitle = "TXT_TOUR_WELCOME", dialogContent = "TXT_TOUR_WELCOME_BODY",
            autoCloseStep = true, closeAfterSeconds = 6,
        });
        asset.steps.Add(new TutorialStep("Toast") { id = ToastStep, tutorialId = TourId, delayStart = 0.3f, instruction = "TXT_TOUR_TAP_TOAST" });
        asset.steps.Add(new TutorialStep("Drag")
        {
            id = DragStep, tutorialId = TourId, delayStart = 0.6f, instruction = "TXT_TOUR_DRAG",
            showHandFocus = false, autoCloseStep = true, closeAfterSeconds = 6,
        });
        return asset;
    }

    // The hole opens over the language button and the hand drags along it.
    private static void ShowDrag(TutorialManager manager)
    {
        if (FindButton("Language") is not { } language) return;
        var area = language.Rect.WorldRect;
        manager.FocusToPosition(area.center, language.Rect.Size + new Vector2(40, 40));
        var from = new Vector2(area.xMin + area.width * 0.2f, area.center.Y);
        var to = new Vector2(area.xMax - area.width * 0.2f, area.center.Y);
        manager.PlayHandDrag(from, to, 1.2f);
    }

    private static KitButton? FindButton(string name) =>
        Game.Current?.FindAll<KitButton>(includeInactive: true).Find(b => b.SceneObject.Name == name);
}

/// <summary>Puts the authored tutorials back when the tour's scene goes.</summary>
public sealed class TourAssetScope : Component
{
    protected override void OnDestroy()
    {
        Assets.Override("GameAssets/" + nameof(TutorialAsset), null);
        TutorialAsset.Reload();
    }
}
