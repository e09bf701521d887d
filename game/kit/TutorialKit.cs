using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The game's dress of the tutorial player: the dialog and instruction templates, the hand with its tap and
/// drag animations, the skip button's caption and the cover's colours, all in <see cref="KitStyle"/>.
/// </summary>
public static class TutorialKit
{
    public const string DialogTemplate = "TutorialDialog";
    public const string InstructionTemplate = "TutorialInstruction";
    public const string HandPicture = "tutorial/hand";

    private static readonly Vector2 DialogSize = new(860, 560);
    private static readonly Vector2 LineSize = new(960, 230);
    private static readonly Vector2 HandOffset = new(56, -40);
    private static readonly Vector2 SkipSize = new(260, 110);
    private static readonly Vector2 HandSize = new(168, 196);
    // The fingertip of the hand picture, as a fraction of the picture (y up).
    private static readonly Vector2 Fingertip = new(0.47f, 0.87f);

    public static void Register()
    {
        Templates.Register(DialogTemplate, BuildDialog);
        Templates.Register(InstructionTemplate, BuildInstruction);
    }

    /// <summary>The tutorial overlay of a scene, dressed in the game's style.</summary>
    public static TutorialManager BuildOverlay() => TutorialOverlay.Build(Dress);

    private static void Dress(TutorialManager manager)
    {
        if (manager.focus?.unmaskedNode?.GetComponent<FocusCover>() is { } cover)
        {
            cover.Color = KitStyle.Ink.WithAlpha(0.72f);
            cover.FrameColor = KitStyle.Sun;
            cover.FrameWidth = 8;
        }
        if (manager.hand is { } hand) DressHand(hand);
        if (manager.skipButton is { } skip)
        {
            skip.SceneObject.Name = "Skip";
            KitArt.Place(skip.Rect, new Vector2(1, 0), new Vector2(-170, 90), SkipSize);
            if (skip.GetComponent<Image>() is { } plain) SceneObject.DestroyImmediate(plain);
            var surface = KitArt.Surface(skip.SceneObject, KitStyle.ButtonPicture, KitStyle.Paper, KitStyle.ButtonScale * 0.8f);
            skip.TargetGraphic = surface;
            var caption = KitArt.Text(skip.SceneObject, "Caption", "TXT_SKIP", KitStyle.SmallSize, surface is Image ? KitStyle.Paper : KitStyle.Ink, bold: true);
            caption.GetComponent<Label>()!.Rect.Stretch(12, 14, 12, 6);
            skip.Label = caption.GetComponent<Label>();
        }
    }

    private static void DressHand(UITutorialHand hand)
    {
        HandArt(hand.SceneObject);
        hand.Rect.SizeDelta = Vector2.Zero;
        var animator = hand.AddComponent<Animator>();
        animator.Unscaled = true;
        animator.Controller = HandMoves(hand);
        hand.animator = animator;
    }

    // The hand picture on its own node, the fingertip at the node's point: the node is what the animations press.
    private static void HandArt(SceneObject hand)
    {
        var art = RectLayout.Create("Art", hand);
        // The fingertip rests low on the target, so its caption stays readable.
        art.Set(new Vector2(0.5f), new Vector2(0.5f), Fingertip, HandOffset, HandSize);
        if (!Pictures.Exists(HandPicture)) return;
        var image = art.SceneObject.AddComponent<Image>();
        image.Picture = Pictures.Load(HandPicture, (int)HandSize.X, (int)HandSize.Y);
        image.PointerTarget = false;
    }

    // A tap that repeats.
    private static AnimationClip Tap(string name = "Tap") => new AnimationClip(name, 0.9f, loop: true)
        .Scale("Art", Vector2.One, new Vector2(0.84f), 0, 0.3f, Ease.OutQuad)
        .Scale("Art", new Vector2(0.84f), Vector2.One, 0.3f, 0.3f, Ease.OutBack);

    public const string IdleHandTouch = "Touch", IdleHandOff = "Off";

    /// <summary>
    /// The idle hint: the tutorial's hand, its fingertip at <paramref name="at"/>. Its <see cref="IdleHandTouch"/>
    /// trigger taps on and on, <see cref="IdleHandOff"/> fades it out and puts the object away; it starts put away.
    /// </summary>
    public static Animator IdleHand(SceneObject parent, Vector2 anchor, Vector2 at)
    {
        var node = RectLayout.Create("Idle Hand", parent);
        node.Set(anchor, anchor, new Vector2(0.5f), at, Vector2.Zero);
        node.SceneObject.AddComponent<CanvasGroup>();
        HandArt(node.SceneObject);
        node.SceneObject.AddComponent<PutAway>();
        var animator = node.SceneObject.AddComponent<Animator>();
        animator.Unscaled = true;
        var c = new AnimatorController().AddTrigger(IdleHandTouch).AddTrigger(IdleHandOff);
        c.AddState("Hidden");
        // Full alpha on every frame of the tap: a fade out before may have left it clear.
        c.AddState(IdleHandTouch, Tap().Fade("", 1, 1, 0, 0));
        c.AddState(IdleHandOff, new AnimationClip(IdleHandOff, 0.2f).Fade("", 1, 0, 0, 0.2f).OnEnd(nameof(PutAway.Done)));
        c.AddTransitionFromAny(IdleHandTouch).OnTrigger(IdleHandTouch);
        c.AddTransitionFromAny(IdleHandOff).OnTrigger(IdleHandOff);
        animator.Controller = c;
        node.SceneObject.SetActive(false);
        return animator;
    }

    /// <summary>Puts its object away at the end of a hiding animation.</summary>
    public sealed class PutAway : Component
    {
        public void Done() => SceneObject.SetActive(false);
    }

    // Idle, a tap that repeats, and a drag: press, the move (the hand's own tween), a release, again.
    private static AnimatorController HandMoves(UITutorialHand hand)
    {
        var c = new AnimatorController().AddBool(hand.touchBoolKey).AddBool(hand.dragBoolKey).AddTrigger(hand.dragEndTriggerKey);
        c.AddState("Idle", new AnimationClip("Idle").Scale("Art", Vector2.One, Vector2.One, 0, 0));
        c.AddState("Touch", Tap());
        c.AddState("Press", new AnimationClip("Press", 0.45f)
            .Scale("Art", Vector2.One, new Vector2(0.84f), 0, 0.25f, Ease.OutQuad)
            .Event(0.45f, nameof(UITutorialHand.OnDragStart)));
        c.AddState("Release", new AnimationClip("Release", 0.5f)
            .Scale("Art", new Vector2(0.84f), Vector2.One, 0, 0.2f, Ease.OutBack));
        c.AddTransition("Idle", "Touch").WhenBool(hand.touchBoolKey, true);
        c.AddTransition("Idle", "Press").WhenBool(hand.dragBoolKey, true);
        c.AddTransition("Touch", "Press").WhenBool(hand.dragBoolKey, true);
        c.AddTransition("Touch", "Idle").WhenBool(hand.touchBoolKey, false);
        c.AddTransition("Press", "Release").OnTrigger(hand.dragEndTriggerKey);
        c.AddTransition("Release", "Press").AfterEnd().WhenBool(hand.dragBoolKey, true);
        c.AddTransition("Release", "Idle").AfterEnd().WhenBool(hand.dragBoolKey, false);
        return c;
    }

    // A framed card over a dimmed screen: a header band with the title, the text, and an OK button that closes it.
    private static SceneObject BuildDialog()
    {
        var root = SceneObject.CreateTemplate("Tutorial Dialog");
        root.UseTransform<RectLayout>().Stretch();
        root.AddComponent<CanvasGroup>();
        root.AddComponent<Image>().Color = KitStyle.Dim;
        var dialog = root.AddComponent<UITutorialDialog>();
        var card = KitArt.Place(RectLayout.Create("Card", root), new Vector2(0.5f), new Vector2(0, 60), DialogSize);
        var frame = KitArt.Panel(card.SceneObject, "Frame", KitStyle.Cream, KitStyle.PopupFramePicture, KitStyle.PopupFrameScale);
        frame.Stretch();

        var header = RectLayout.Create("Header", card.SceneObject);
        header.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, KitStyle.PopupHeader));
        if (frame.SceneObject.GetComponent<RoundedBox>() is not null) KitArt.Surface(header.SceneObject, "", KitStyle.Ocean).PointerTarget = false;
        dialog.header = PlainText(header.SceneObject, "Title", KitStyle.HeadingSize, KitStyle.Paper);
        dialog.header.Rect.Stretch(40, 12, 40, 0);

        var body = RectLayout.Create("Body", card.SceneObject);
        body.Stretch(60, 190, 60, KitStyle.PopupHeader + 30);
        dialog.content = PlainText(body.SceneObject, "Text", KitStyle.BodySize, KitStyle.Ink);
        dialog.content.Wrap = true;

        var ok = KitArt.Button(card.SceneObject, "OK", "TXT_OK", KitStyle.Grass, new Vector2(340, 120), KitButton.GeneralCategory);
        KitArt.Place(ok.Rect, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(340, 120));
        ok.OnClick.AddListener(dialog.Hide);

        var animator = root.AddComponent<Animator>();
        animator.Unscaled = true;
        var c = new AnimatorController().AddTrigger(dialog.closeTrigger);
        c.AddState("Open", new AnimationClip("Open", 0.25f)
            .Scale("Card", new Vector2(0.85f), Vector2.One, 0, 0.25f, Ease.OutBack)
            .Fade("", 0, 1, 0, 0.15f));
        c.AddState("Close", new AnimationClip("Close", 0.2f)
            .Scale("Card", Vector2.One, new Vector2(0.85f), 0, 0.2f, Ease.InQuad)
            .Fade("", 1, 0, 0, 0.2f)
            .OnEnd(nameof(UITutorialDialog.CloseAnimationDone)));
        c.AddTransition("Open", "Close").OnTrigger(dialog.closeTrigger);
        animator.Controller = c;
        dialog.animator = animator;
        return root;
    }

    // A card at the bottom over a soft band; the card is the button and shows "tap to continue" when done.
    private static SceneObject BuildInstruction()
    {
        var root = SceneObject.CreateTemplate("Tutorial Instruction");
        var rect = root.UseTransform<RectLayout>();
        rect.Stretch();
        var instruction = root.AddComponent<UITutorialInstruction>();

        var band = RectLayout.Create("Overlay", root);
        band.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 520));
        var shade = band.SceneObject.AddComponent<Image>();
        shade.Color = KitStyle.Ink.WithAlpha(0.25f);
        shade.PointerTarget = false;
        instruction.overlay = band.SceneObject;

        var card = KitArt.Place(RectLayout.Create("Line", root), new Vector2(0.5f, 0), new Vector2(0, 374), LineSize);
        var surface = KitArt.Surface(card.SceneObject, KitStyle.PanelPicture, KitStyle.Cream);
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = surface;
        button.TintByState = false;
        instruction.button = button;

        var text = RectLayout.Create("Text", card.SceneObject);
        text.Stretch(48, 64, 48, 28);
        instruction.instructionText = PlainText(text.SceneObject, "Label", KitStyle.BodySize, KitStyle.Ink);
        instruction.instructionText.Rect.Stretch();
        instruction.instructionText.Wrap = true;

        var more = RectLayout.Create("Continue", card.SceneObject);
        more.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(-60, 50));
        KitArt.Text(more.SceneObject, "Label", "TXT_TAP_TO_CONTINUE", KitStyle.SmallSize * 0.8f, KitStyle.SkyDeep, bold: true, Alignment.MiddleRight);
        instruction.continueText = more.SceneObject;
        return root;
    }

    // A label whose text the tutorial sets (translated there), so no term of its own.
    private static Label PlainText(SceneObject parent, string name, float size, Color color)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Stretch();
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = Alignment.MiddleCenter;
        label.PointerTarget = false;
        return label;
    }
}
