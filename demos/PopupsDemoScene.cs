using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The UI kit's showcase: buttons that queue popups, show one on top, wait for the queue to empty, open a
/// drawer, stack toast lines, point a tooltip at a button, and switch the language of every label.
/// </summary>
public static class PopupsDemoScene
{
    public const string Name = "popups";
    public const string LevelUp = "DemoLevelUp";
    public const string Reward = "DemoReward";
    public const string Info = "DemoInfo";
    public const string Waiting = "DemoWaiting";
    public const string Toast = "DemoToast";
    public const string Tooltip = "DemoTooltip";
    public const string Drawer = "DemoQuestProgress";

    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        PopupDatabase.Register(LevelUp, p => DemoPopup.Build(p, KitStyle.Grass, "TXT_LEVEL_UP", "TXT_LEVEL_UP_BODY", "icons/star", Star));
        PopupDatabase.Register(Reward, p => DemoPopup.Build(p, KitStyle.Orange, "TXT_REWARD", "TXT_REWARD_BODY", "chest/closed", Chest));
        PopupDatabase.Register(Info, p => DemoPopup.Build(p, KitStyle.Ocean, "TXT_INFO", "TXT_INFO_BODY", "icons/quest", Bulb));
        PopupDatabase.Register(Waiting, p => DemoPopup.Build(p, KitStyle.Grape, "TXT_WAITING", "TXT_WAITING_BODY", "icons/daily", Star));
        PopupDatabase.Register(Toast, BuildToast, PopupCanvas.Toasts);
        PopupDatabase.Register(Tooltip, BuildTooltip);
    }

    internal static void Build()
    {
        var screen = KitArt.Screen(KitStyle.Sky);
        Stripes(screen);

        KitArt.Banner(screen, "TXT_POPUPS_TITLE", -150);
        var hint = KitArt.Place(RectLayout.Create("Hint", screen), Top, new Vector2(0, -310), new Vector2(940, 110));
        KitArt.Text(hint.SceneObject, "Text", "TXT_POPUPS_HINT", KitStyle.BodySize, KitStyle.Ink).GetComponent<Label>()!.Wrap = true;
        var counter = KitArt.Place(KitArt.Panel(screen, "Queue", KitStyle.Cream), Top, new Vector2(0, -440), new Vector2(560, 90));
        KitArt.Text(counter.SceneObject, "Text", "TXT_QUEUE_COUNT", KitStyle.SmallSize, KitStyle.Ink, bold: true, args: 0)
            .AddComponent<QueueCounter>();

        var level = 1;
        Action[] clicks =
        {
            () =>
            {
                BasePopup.ShowWithParams(LevelUp, new object[] { level++ });
                BasePopup.Show(Reward, PopupShowMethod.QUEUE);
                BasePopup.ShowWithParams(LevelUp, new object[] { level++ });
            },
            () => BasePopup.Show(Info, PopupShowMethod.NO_QUEUE),
            () => BasePopup.Show(Waiting, PopupShowMethod.QUEUE_EMPTY),
            () => BaseDrawer.Open(Drawer),
            () => BaseToast.Show(Toast),
        };
        (string term, Color fill)[] buttons =
        {
            ("TXT_QUEUE_THREE", KitStyle.Grass), ("TXT_ON_TOP", KitStyle.Ocean), ("TXT_AFTER_QUEUE", KitStyle.Grape),
            ("TXT_OPEN_DRAWER", KitStyle.Orange), ("TXT_SHOW_TOAST", KitStyle.Pink), ("TXT_SHOW_TOOLTIP", KitStyle.Sun),
        };
        KitButton? tooltipButton = null;
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = KitArt.Button(screen, buttons[i].term, buttons[i].term, buttons[i].fill, KitStyle.ButtonSize);
            KitArt.Place(button.Rect, Middle, new Vector2(i % 2 == 0 ? -245 : 245, 330 - i / 2 * 200), KitStyle.ButtonSize);
            if (i < clicks.Length) button.OnClick.AddListener(clicks[i]);
            else tooltipButton = button;
        }
        tooltipButton!.OnClick.AddListener(() => BaseTooltip.Show(Tooltip, tooltipButton.SceneObject));

        var language = KitArt.Button(screen, "Language", "TXT_SWITCH_LANGUAGE", KitStyle.Paper, KitStyle.WideButtonSize);
        KitArt.Place(language.Rect, Middle, new Vector2(0, -330), KitStyle.WideButtonSize);
        var languageLabel = language.Label!.GetComponent<LocalizedLabel>()!;
        languageLabel.Parameters = new object?[] { LanguageName() };
        language.OnClick.AddListener(() =>
        {
            var languages = UIKit.Current?.Localizer?.Languages;
            if (languages is not { Count: > 0 }) return;
            var next = languages[(IndexOf(languages, UIKit.Current!.Localizer!.Language) + 1) % languages.Count];
            LanguageSwitch.SetLanguage(next);
            languageLabel.Parameters = new object?[] { LanguageName() };
        });

        BuildDrawer();
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        UIKit.Current?.Popups.LoadDatabase();
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (var i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return 0;
    }

    private static string LanguageName()
    {
        var code = UIKit.Current?.Localizer?.Language ?? "English";
        return GlobalConfig.Ins?.FindLanguageText(code) ?? code;
    }

    /// <summary>Soft diagonal bands over the sky, so the flat background is not empty.</summary>
    private static void Stripes(SceneObject screen)
    {
        var rect = RectLayout.Create("Stripes", screen);
        rect.Stretch();
        var shape = rect.SceneObject.AddComponent<ShapeGraphic>();
        shape.PointerTarget = false;
        shape.DesignSize = new Vector2(1080, 1920);
        for (var i = -3; i <= 3; i++)
            shape.Add(ShapePart.Line(new Vector2(i * 420 - 900, -1100), new Vector2(i * 420 + 900, 1100), 120, KitStyle.SkyDeep.WithAlpha(0.35f)));
    }

    private static void BuildDrawer()
    {
        var canvas = new SceneObject("Drawers").AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder.Views + 50;
        canvas.AddComponent<CanvasScaler>();
        var node = RectLayout.Create("Quest progress", canvas.SceneObject);
        node.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-80, 300));
        node.SceneObject.SetActive(false);
        var drawer = node.SceneObject.AddComponent<SlideDrawer>();
        drawer.DrawerName = Drawer;
        var panel = KitArt.Panel(node.SceneObject, "Panel", KitStyle.Cream);
        panel.Stretch();
        var title = KitArt.Place(RectLayout.Create("Title", node.SceneObject), Top, new Vector2(0, -60), new Vector2(900, 70));
        KitArt.Text(title.SceneObject, "Text", "TXT_DRAWER_TITLE", KitStyle.BodySize, KitStyle.Ink, bold: true);

        var track = KitArt.Place(KitArt.Panel(node.SceneObject, "Track", KitStyle.Night, KitStyle.BarFramePicture, KitStyle.BarScale), Top, new Vector2(0, -140), new Vector2(860, 56));
        if (track.SceneObject.GetComponent<RoundedBox>() is { } groove) groove.Shadow = 0;
        var fillRect = KitArt.Panel(track.SceneObject, "Fill", KitStyle.Grass, KitStyle.BarFillPicture, KitStyle.BarScale);
        fillRect.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        fillRect.OffsetMin = new Vector2(8, 8);
        fillRect.OffsetMax = new Vector2(-8, -8);
        if (fillRect.SceneObject.GetComponent<RoundedBox>() is { } bar) { bar.Shadow = 0; bar.Outline = 0; bar.Radius = 18; }
        var target = fillRect.SceneObject.AddComponent<ProgressTargetRect>();
        var progress = track.SceneObject.AddComponent<ProgressIndicator>().AddTarget(target);

        var body = KitArt.Place(RectLayout.Create("Body", node.SceneObject), Top, new Vector2(0, -225), new Vector2(900, 70));
        KitArt.Text(body.SceneObject, "Text", "TXT_DRAWER_BODY", KitStyle.SmallSize, KitStyle.Ink);
        node.SceneObject.AddComponent<DemoDrawer>().progress = progress;
    }

    private static void BuildToast(Popup popup)
    {
        popup.GetComponent<CanvasGroup>()!.BlocksPointer = false;
        var toast = popup.AddComponent<BaseToast>();
        var lines = RectLayout.Create("Lines", popup.SceneObject);
        lines.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(KitStyle.ToastLineSize.X, 0));
        var column = lines.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14;
        column.ChildAlignment = Alignment.LowerCenter;
        column.ChildForceExpandHeight = false;
        lines.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.Content = lines;

        var line = KitArt.Panel(lines.SceneObject, "Line", KitStyle.Cream);
        var size = line.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = KitStyle.ToastLineSize.X;
        size.PreferredHeight = KitStyle.ToastLineSize.Y;
        KitArt.Text(line.SceneObject, "Text", "TXT_TOAST_LINE", KitStyle.BodySize, KitStyle.Ink, bold: true);
        var animation = line.SceneObject.AddComponent<TweenAnimation>();
        animation.rise = 0;
        toast.toastContent = line.SceneObject.AddComponent<UIToastContent>();
        toast.toastContent.completeAnimation = animation;
    }

    private static void BuildTooltip(Popup popup)
    {
        var tooltip = popup.AddComponent<DemoTooltip>();
        tooltip.offset = new Vector2(0, 100);
        ClickBlocker.Create(popup.SceneObject, Color.White.WithAlpha(0)).OnClick.AddListener(tooltip.Hide);
        var bubble = KitArt.Panel(popup.SceneObject, "Bubble", KitStyle.Cream);
        bubble.SizeDelta = KitStyle.TooltipSize;
        var text = KitArt.Text(bubble.SceneObject, "Text", "TXT_TOOLTIP_BODY", KitStyle.SmallSize, KitStyle.Ink);
        var label = text.GetComponent<Label>()!;
        label.Wrap = true;
        label.Rect.Stretch(28, 16, 28, 16);
        var tail = RectLayout.Create("Tail", bubble.SceneObject);
        tail.SizeDelta = new Vector2(60, 40);
        var point = tail.SceneObject.AddComponent<ShapeGraphic>();
        point.PointerTarget = false;
        point.Add(ShapePart.Polygon(new Vector2(0, 0), 3, 30, KitStyle.Ink, -90)).Add(ShapePart.Polygon(new Vector2(0, 6), 3, 20, KitStyle.Cream, -90));
        tooltip.tail = tail;
        popup.Content = bubble;
    }

    // ---- popup art

    private static void Star(ShapeGraphic s) =>
        s.Add(ShapePart.Circle(Vector2.Zero, 100, KitStyle.Ink)).Add(ShapePart.Circle(Vector2.Zero, 90, KitStyle.Sun))
            .Add(ShapePart.Rectangle(new Vector2(0, -36), new Vector2(46, 76), KitStyle.Ink))
            .Add(ShapePart.Polygon(new Vector2(0, 18), 3, 56, KitStyle.Ink, 90))
            .Add(ShapePart.Rectangle(new Vector2(0, -34), new Vector2(30, 64), KitStyle.Paper))
            .Add(ShapePart.Polygon(new Vector2(0, 18), 3, 42, KitStyle.Paper, 90));

    private static void Chest(ShapeGraphic s) =>
        s.Add(ShapePart.RoundedRectangle(new Vector2(0, -20), new Vector2(200, 130), 24, KitStyle.Ink))
            .Add(ShapePart.RoundedRectangle(new Vector2(0, -20), new Vector2(184, 114), 18, KitStyle.Orange))
            .Add(ShapePart.RoundedRectangle(new Vector2(0, 62), new Vector2(200, 64), 24, KitStyle.Ink))
            .Add(ShapePart.RoundedRectangle(new Vector2(0, 62), new Vector2(184, 48), 18, KitStyle.Sun))
            .Add(ShapePart.RoundedRectangle(new Vector2(0, 18), new Vector2(44, 60), 10, KitStyle.Ink))
            .Add(ShapePart.RoundedRectangle(new Vector2(0, 18), new Vector2(28, 44), 6, KitStyle.Paper));

    private static void Bulb(ShapeGraphic s) =>
        s.Add(ShapePart.Circle(new Vector2(0, 18), 82, KitStyle.Ink)).Add(ShapePart.Circle(new Vector2(0, 18), 72, KitStyle.Sun))
            .Add(ShapePart.RoundedRectangle(new Vector2(0, -82), new Vector2(84, 56), 14, KitStyle.Ink))
            .Add(ShapePart.RoundedRectangle(new Vector2(0, -82), new Vector2(68, 40), 10, KitStyle.Paper))
            .Add(ShapePart.Rectangle(new Vector2(0, 30), new Vector2(16, 70), KitStyle.Ink))
            .Add(ShapePart.Circle(new Vector2(0, -22), 9, KitStyle.Ink));
}

/// <summary>A demo popup: a dimmed screen, a framed card with a ribbon title, a picture, a line of text and an OK button.</summary>
public sealed class DemoPopup : BasePopup
{
    public LocalizedLabel? title;

    public static void Build(Popup popup, Color ribbon, string titleTerm, string bodyTerm, string picture, Action<ShapeGraphic> drawn)
    {
        var screen = popup.AddComponent<DemoPopup>();
        var (frame, title, close, blocker) = KitArt.PopupFrame(popup, ribbon, KitStyle.PopupSize, titleTerm, 1);
        frame.AnchoredPosition = new Vector2(0, -20);
        screen.title = title;

        var art = KitArt.Place(KitArt.Icon(frame.SceneObject, picture, 220, drawn), new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(220, 220));
        art.SceneObject.Name = "Picture";

        var body = KitArt.Place(RectLayout.Create("Body", frame.SceneObject), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(760, 130));
        KitArt.Text(body.SceneObject, "Text", bodyTerm, KitStyle.BodySize, KitStyle.Ink).GetComponent<Label>()!.Wrap = true;

        // From inside a popup the other two modes show what they do: over it, or after the whole queue.
        var onTop = KitArt.Button(frame.SceneObject, "TXT_ON_TOP", "TXT_ON_TOP", KitStyle.Ocean, KitStyle.SmallButtonSize);
        KitArt.Place(onTop.Rect, new Vector2(0.5f, 0.5f), new Vector2(-200, -150), KitStyle.SmallButtonSize);
        onTop.OnClick.AddListener(() => BasePopup.Show(PopupsDemoScene.Info, PopupShowMethod.NO_QUEUE));
        var after = KitArt.Button(frame.SceneObject, "TXT_AFTER_QUEUE", "TXT_AFTER_QUEUE", KitStyle.Grape, KitStyle.SmallButtonSize);
        KitArt.Place(after.Rect, new Vector2(0.5f, 0.5f), new Vector2(200, -150), KitStyle.SmallButtonSize);
        after.OnClick.AddListener(() => BasePopup.Show(PopupsDemoScene.Waiting, PopupShowMethod.QUEUE_EMPTY));

        var ok = KitArt.Button(frame.SceneObject, "OK", "TXT_OK", KitStyle.Grass, new Vector2(360, 130), KitButton.GeneralCategory);
        KitArt.Place(ok.Rect, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(360, 130));
        ok.OnClick.AddListener(screen.Hide);
        close.OnClick.AddListener(screen.Hide);
        blocker.OnClick.AddListener(screen.Hide);
    }

    public override void SetParams(object[] @params)
    {
        if (HasParams(@params, 1) && @params[0] is int level && title is not null) title.Parameters = new object?[] { level };
    }
}

/// <summary>The demo drawer: fills its bar while it opens and closes by itself two seconds after.</summary>
public sealed class DemoDrawer : BaseDrawer
{
    public ProgressIndicator? progress;

    public override void OnOpen()
    {
        base.OnOpen();
        if (progress is null) return;
        progress.Value = 0.2f;
        progress.AnimateTo(0.7f, 0.8f);
    }
}

/// <summary>The demo tooltip: a tail under (or over) the bubble points at the target.</summary>
public sealed class DemoTooltip : BaseTooltip
{
    public RectLayout? tail;

    public override void OnShow()
    {
        base.OnShow();
        if (tail is null) return;
        var pivot = Popup.Content.Pivot;
        var below = pivot.Y < 0.5f;
        tail.Set(new Vector2(pivot.X, below ? 0 : 1), new Vector2(pivot.X, below ? 0 : 1), new Vector2(0.5f), new Vector2(0, below ? -14 : 14), new Vector2(60, 40));
        tail.LocalRotation = below ? 0 : 180;
    }
}

/// <summary>Shows how many entries the popup queue holds.</summary>
public sealed class QueueCounter : Component
{
    private PopupLayer? _layer;

    protected override void OnEnable()
    {
        _layer = UIKit.Current?.Popups;
        if (_layer is not null) _layer.QueueChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_layer is not null) _layer.QueueChanged -= Refresh;
        _layer = null;
    }

    private void Refresh()
    {
        if (_layer is not null && GetComponent<LocalizedLabel>() is { } label) label.Parameters = new object?[] { _layer.QueueCount };
    }
}
