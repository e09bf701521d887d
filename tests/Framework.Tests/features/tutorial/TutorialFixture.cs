using System.Globalization;
using System.Numerics;
using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.features.tutorial;

/// <summary>
/// A headless game with a screen of two kit buttons (Target and Other), the tutorial overlay, a plain dialog
/// and instruction template, and a log of what happened in order: analytics, the end event, game actions,
/// step enters and exits.
/// </summary>
internal sealed class TutorialFixture : IDisposable
{
    public const string DialogTemplate = "test-tutorial-dialog";
    public const string InstructionTemplate = "test-tutorial-instruction";
    public const int Intro = 1;

    public readonly List<string> Calls = new();
    public readonly TestGame T;
    public readonly TutorialAsset Asset;
    public readonly KitButton Target;
    public readonly KitButton Other;
    public readonly TutorialManager Manager;
    public int TargetClicks, OtherClicks;

    public TutorialFixture(TutorialAsset asset)
    {
        T = TestGame.Create();
        UIKit.For(T.Game).InstantAnimations = true;
        Asset = asset;
        Assets.Override("GameAssets/" + nameof(TutorialAsset), asset);
        T.TrackEvents().Received = e => Calls.Add("analytics " + TestTrackingVendor.Text(e));
        CoreHandler.OnGameActionEvent += a => Calls.Add(a.id == ActionDefinition.kCompleteTutorial ? $"action Complete Tutorial {a.arg1}" : $"action {a.id}");
        Templates.Register(DialogTemplate, BuildDialog);
        Templates.Register(InstructionTemplate, BuildInstruction);

        var canvas = new SceneObject("Views").AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder.Views;
        canvas.AddComponent<CanvasScaler>();
        Target = Button(canvas.SceneObject, "Target", new Vector2(-200, -500));
        Other = Button(canvas.SceneObject, "Other", new Vector2(200, 500));
        Target.OnClick.AddListener(() => TargetClicks++);
        Other.OnClick.AddListener(() => OtherClicks++);

        Manager = TutorialOverlay.Build();
        Manager.OnTutorialEnd += d => Calls.Add("end " + d.id);
        Manager.OnTutorialStepEnter += s => Calls.Add($"enter {s.id}{(Manager.StepRewinding ? " again" : "")}");
        Manager.OnTutorialStepExit += s => Calls.Add("exit " + s.id);
        T.Step();
    }

    public static TutorialDetail Tutorial(int id = Intro, string name = "Intro") => new(name)
    {
        id = id,
        trackingId = "t" + id.ToString(CultureInfo.InvariantCulture),
        defaultDialog = DialogTemplate,
        defaultInstruction = InstructionTemplate,
    };

    public static TutorialStep Step(int id, int tutorialId = Intro) => new("Step " + id.ToString(CultureInfo.InvariantCulture)) { id = id, tutorialId = tutorialId };

    public static TutorialStep DialogStep(int id)
    {
        var step = Step(id);
        step.dialogTitle = "Hello";
        step.dialogContent = "A dialog step";
        return step;
    }

    public static TutorialAsset Asset1(TutorialDetail tutorial, params TutorialStep[] steps)
    {
        var asset = new TutorialAsset { tutorials = { tutorial } };
        asset.steps.AddRange(steps);
        return asset;
    }

    public UserTutorial Record => UserTutorial.Ins!;

    /// <summary>Makes <paramref name="button"/> the focus anchor of the given steps.</summary>
    public UITutorialStepFocus Anchor(KitButton button, params int[] stepIds)
    {
        button.SceneObject.SetActive(false);
        var anchor = button.AddComponent<UITutorialStepFocus>();
        anchor.tutorialStepIds = Array.ConvertAll(stepIds, id => new TutorialStepId(Intro, id));
        button.SceneObject.SetActive(true);
        return anchor;
    }

    /// <summary>A press and release at a screen point within one frame.</summary>
    public void Tap(Vector2 screen)
    {
        T.Game.Input.PressPointer(screen);
        T.Game.Input.ReleasePointer(screen);
        T.Step();
    }

    public static Vector2 Centre(Component c) => c.SceneObject.UseTransform<RectLayout>().WorldRect.center;

    public UITutorialInstruction Instruction => Manager.instruction!;

    /// <summary>The analytics events and actions only, in order.</summary>
    public List<string> Reported => Calls.FindAll(c => c.StartsWith("analytics", StringComparison.Ordinal) || c.StartsWith("action", StringComparison.Ordinal) || c.StartsWith("end", StringComparison.Ordinal));

    public void Dispose()
    {
        T.Dispose();
    }

    private static KitButton Button(SceneObject parent, string name, Vector2 position)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(300, 120));
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<KitButton>();
    }

    private static SceneObject BuildDialog()
    {
        var root = SceneObject.CreateTemplate("Dialog");
        var rect = root.UseTransform<RectLayout>();
        rect.SizeDelta = new Vector2(600, 300);
        var dialog = root.AddComponent<UITutorialDialog>();
        dialog.header = RectLayout.Create("Header", root).SceneObject.AddComponent<Label>();
        dialog.content = RectLayout.Create("Content", root).SceneObject.AddComponent<Label>();
        return root;
    }

    private static SceneObject BuildInstruction()
    {
        var root = SceneObject.CreateTemplate("Instruction");
        var rect = root.UseTransform<RectLayout>();
        rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(0, 200));
        var instruction = root.AddComponent<UITutorialInstruction>();
        root.AddComponent<Image>();
        instruction.button = root.AddComponent<Button>();
        instruction.instructionText = RectLayout.Create("Text", root).SceneObject.AddComponent<Label>();
        instruction.continueText = RectLayout.Create("Continue", root).SceneObject;
        instruction.overlay = RectLayout.Create("Overlay", root).SceneObject;
        return root;
    }
}
