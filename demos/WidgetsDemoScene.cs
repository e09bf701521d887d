using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The framework's widgets on one screen: settings toggles and a radio button, a daily reward that unlocks when its
/// countdown ends, a progress bar, a star rating and the language picker.
/// </summary>
public static class WidgetsDemoScene
{
    public const string Name = "widgets";
    public const string RewardTooltip = "DemoRewardTooltip";
    public const float CountdownSeconds = 8;

    private static readonly Vector2 Top = new(0.5f, 1);
    private const float Width = 980;

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        PopupDatabase.Register(RewardTooltip, BuildTooltip);
    }

    private static void Build()
    {
        var screen = KitArt.Screen(KitStyle.Sky);
        screen.AddComponent<RewardTooltips>();

        var banner = KitArt.Place(KitArt.Panel(screen, "Title", KitStyle.Coral, KitStyle.RibbonPicture, KitStyle.RibbonScale), Top, new Vector2(0, -115), new Vector2(700, 150));
        KitArt.Text(banner.SceneObject, "Text", "TXT_WIDGETS_TITLE", KitStyle.TitleSize, KitStyle.Paper, bold: true).GetComponent<Label>()!.Rect.Stretch(0, 36, 0, 10);

        var demo = screen.AddComponent<WidgetsDemo>();
        BuildSettings(Section(screen, "Settings", "TXT_SETTINGS", 0, 225, Width, 390));
        demo.node = BuildDailyReward(Section(screen, "Daily reward", "TXT_DAILY_REWARD", 0, 640, Width, 470), demo);
        demo.progress = BuildProgress(Section(screen, "Progress", "TXT_SHAPES_DESTROYED", 0, 1135, Width, 260));
        BuildRating(Section(screen, "Rating", "TXT_RATE_US", -250, 1420, 480, 420));
        BuildLanguages(Section(screen, "Languages", "TXT_LANGUAGE", 250, 1420, 480, 420));

        var version = KitArt.Place(RectLayout.Create("Version", screen), new Vector2(1, 0), new Vector2(-120, 40), new Vector2(220, 50));
        var versionLabel = version.SceneObject.AddComponent<Label>();
        (versionLabel.FontSize, versionLabel.Color, versionLabel.Alignment, versionLabel.PointerTarget) = (KitStyle.SmallSize, KitStyle.Ink, Alignment.MiddleRight, false);
        version.SceneObject.AddComponent<UIVersionText>().versionTxt = versionLabel;

        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        UIKit.Current?.Popups.LoadDatabase();
    }

    /// <summary>A cream panel whose top edge is <paramref name="top"/> units below the screen's, with its heading.</summary>
    private static RectLayout Section(SceneObject screen, string name, string heading, float x, float top, float width, float height)
    {
        var panel = KitArt.Place(KitArt.Panel(screen, name, KitStyle.Cream), Top, new Vector2(x, -top - height / 2), new Vector2(width, height));
        var title = KitArt.Place(RectLayout.Create("Heading", panel.SceneObject), Top, new Vector2(0, -60), new Vector2(width - 80, 70));
        KitArt.Text(title.SceneObject, "Text", heading, KitStyle.HeadingSize * 0.8f, KitStyle.Ink, bold: true);
        return panel;
    }

    /// <summary>The art's picture at its own size times <paramref name="scale"/>, as the surfaces load it.</summary>
    private static Picture? Art(string name, float scale)
    {
        if (!Pictures.Exists(name)) return null;
        var own = Pictures.Load(name);
        return Pictures.Load(name, Math.Max(1, (int)MathF.Round(own.Width * scale)), Math.Max(1, (int)MathF.Round(own.Height * scale)));
    }

    private static void BuildSettings(RectLayout panel)
    {
        var size = new Vector2(440, 120);
        var music = Switch<UIMusicToggle>(panel, "Music", "TXT_MUSIC_ON", "TXT_MUSIC_OFF", new Vector2(-230, -155), size);
        var sound = Switch<UISoundToggle>(panel, "Sound", "TXT_SOUND_ON", "TXT_SOUND_OFF", new Vector2(230, -155), size);
        var haptic = Switch<UIHapticToggle>(panel, "Vibration", "TXT_VIBRATION_ON", "TXT_VIBRATION_OFF", new Vector2(-230, -295), size);

        var quality = KitArt.Button(panel.SceneObject, "Quality", "TXT_QUALITY_MEDIUM", KitStyle.Sky, size);
        KitArt.Place(quality.Rect, Top, new Vector2(230, -295), size);
        var radio = quality.AddComponent<UIRadioButton>();
        radio.nodes = new[] { new RadioNode("TXT_QUALITY_LOW", 0), new RadioNode("TXT_QUALITY_MEDIUM", 1), new RadioNode("TXT_QUALITY_HIGH", 2) };
        radio.defaultValue = 1;
    }

    /// <summary>A settings toggle: the art's button while on, its disabled look while off, with an on or off caption.</summary>
    private static T Switch<T>(RectLayout panel, string name, string onTerm, string offTerm, Vector2 position, Vector2 size) where T : UIBaseToggle, new()
    {
        var button = KitArt.Button(panel.SceneObject, name, onTerm, KitStyle.Grass, size);
        KitArt.Place(button.Rect, Top, position, size);
        var switcher = button.AddComponent<UISwitcher>();
        if (button.GetComponent<Image>() is not null)
        {
            var look = button.AddComponent<UISwitchImageTarget>();
            (look.on, look.off) = (Art(KitStyle.ButtonPicture, KitStyle.ButtonScale), Art("ui/button-disabled", KitStyle.ButtonScale));
            switcher.targets.Add(look);
        }
        else
        {
            var tint = button.AddComponent<UISwitchColorTarget>();
            (tint.on, tint.off) = (Color.White, Color.Gray);
            switcher.targets.Add(tint);
        }
        var caption = button.Label!.AddComponent<UISwitchTextTarget>();
        (caption.on, caption.off) = (onTerm, offTerm);
        switcher.targets.Add(caption);
        var toggle = button.AddComponent<T>();
        toggle.switcher = switcher;
        return toggle;
    }

    private static UIBaseRewardNode BuildDailyReward(RectLayout panel, WidgetsDemo demo)
    {
        var node = panel.SceneObject.AddComponent<UIBaseRewardNode>();
        var tiles = KitArt.Place(RectLayout.Create("Rewards", panel.SceneObject), Top, new Vector2(0, -215), new Vector2(Width - 80, 230));
        var row = tiles.SceneObject.AddComponent<HorizontalLayoutGroup>();
        (row.Spacing, row.ChildAlignment, row.ChildControlWidth, row.ChildControlHeight, row.ChildForceExpandWidth, row.ChildForceExpandHeight) =
            (30, Alignment.MiddleCenter, false, false, false, false);
        node.reward = tiles.SceneObject.AddComponent<UIRewardDetail>();
        RewardTile(tiles.SceneObject);

        var claim = KitArt.Button(panel.SceneObject, "Claim", "TXT_CLAIM", KitStyle.Grass, KitStyle.SmallButtonSize);
        KitArt.Place(claim.Rect, Top, new Vector2(0, -395), KitStyle.SmallButtonSize);
        (node.claimButton, node.claimNode) = (claim, claim.SceneObject);

        var claimed = KitArt.Place(RectLayout.Create("Claimed", panel.SceneObject), Top, new Vector2(0, -395), new Vector2(600, 100));
        KitArt.Text(claimed.SceneObject, "Text", "TXT_CLAIMED", KitStyle.HeadingSize, KitStyle.Grass, bold: true);
        node.claimedNode = claimed.SceneObject;

        // Locked: the tiles dimmed under a padlock, and the time left where the claim button will be.
        var locked = RectLayout.Create("Locked", panel.SceneObject);
        locked.Stretch();
        var veil = KitArt.Place(RectLayout.Create("Veil", locked.SceneObject), Top, new Vector2(0, -215), new Vector2(Width - 60, 250));
        var dim = veil.SceneObject.AddComponent<RoundedBox>();
        (dim.Color, dim.Outline, dim.Shadow, dim.PointerTarget) = (KitStyle.Cream.WithAlpha(0.75f), 0, 0, false);
        KitArt.Place(KitArt.Icon(veil.SceneObject, "icons/lock", 130, static s => s.Add(ShapePart.Circle(Vector2.Zero, 90, KitStyle.Sun))), new Vector2(0.5f), Vector2.Zero, new Vector2(130));
        var wait = KitArt.Place(RectLayout.Create("Wait", locked.SceneObject), Top, new Vector2(0, -395), new Vector2(700, 90));
        var readyIn = KitArt.Text(wait.SceneObject, "Text", "TXT_READY_IN", KitStyle.BodySize, KitStyle.Ink, bold: true, alignment: Alignment.MiddleRight);
        readyIn.GetComponent<Label>()!.Rect.Stretch(0, 0, 360, 0);
        var time = RectLayout.Create("Time", wait.SceneObject);
        time.Stretch(360, 0, 0, 0);
        var timeLabel = time.SceneObject.AddComponent<Label>();
        (timeLabel.FontSize, timeLabel.Color, timeLabel.Alignment, timeLabel.PointerTarget, timeLabel.Text) = (KitStyle.HeadingSize, KitStyle.Coral, Alignment.MiddleLeft, false, "00:00");
        time.SceneObject.AddComponent<TickInterval>();
        demo.countdown = time.SceneObject.AddComponent<UICountDownTime>();
        demo.countdown.timeText = timeLabel;
        node.lockedNode = locked.SceneObject;
        return node;
    }

    /// <summary>One reward tile: a panel with the reward's picture, its amount and an info button.</summary>
    private static void RewardTile(SceneObject parent)
    {
        var tile = KitArt.Panel(parent, "Reward", KitStyle.Paper);
        tile.SizeDelta = new Vector2(230, 230);
        var ui = tile.SceneObject.AddComponent<UIReward>();
        ui.prefixX = true;
        var icon = KitArt.Place(RectLayout.Create("Icon", tile.SceneObject), Top, new Vector2(0, -90), new Vector2(120, 120));
        ui.icon = icon.SceneObject.AddComponent<Image>();
        ui.icon.PointerTarget = false;
        var amount = KitArt.Place(RectLayout.Create("Amount", tile.SceneObject), new Vector2(0.5f, 0), new Vector2(0, 45), new Vector2(210, 60));
        ui.amountText = amount.SceneObject.AddComponent<Label>();
        (ui.amountText.FontSize, ui.amountText.Color, ui.amountText.Alignment, ui.amountText.PointerTarget) = (KitStyle.BodySize, KitStyle.Ink, Alignment.MiddleCenter, false);

        var info = KitArt.Place(RectLayout.Create("Info", tile.SceneObject), new Vector2(1, 1), new Vector2(-30, -30), new Vector2(64, 64));
        var face = info.SceneObject.AddComponent<RoundedBox>();
        (face.Color, face.Radius, face.Outline, face.Shadow) = (KitStyle.Sky, 32, 5, 4);
        var mark = RectLayout.Create("Mark", info.SceneObject);
        mark.Stretch(0, 4, 0, 0);
        var markLabel = mark.SceneObject.AddComponent<Label>();
        (markLabel.FontSize, markLabel.Color, markLabel.Alignment, markLabel.PointerTarget, markLabel.Text) = (40, KitStyle.Paper, Alignment.MiddleCenter, false, "<b>i</b>");
        var button = info.SceneObject.AddComponent<KitButton>();
        (button.TargetGraphic, button.Category) = (face, KitButton.GeneralCategory);
        ui.infoButton = button;
    }

    private static UIProgress BuildProgress(RectLayout panel)
    {
        var ui = panel.SceneObject.AddComponent<UIProgress>();
        var count = KitArt.Place(RectLayout.Create("Count", panel.SceneObject), new Vector2(1, 1), new Vector2(-150, -60), new Vector2(220, 70));
        ui.progressText = count.SceneObject.AddComponent<Label>();
        (ui.progressText.FontSize, ui.progressText.Color, ui.progressText.Alignment, ui.progressText.PointerTarget) = (KitStyle.BodySize, KitStyle.Ink, Alignment.MiddleRight, false);

        // The fill is drawn stretched at the art's aspect, so it shows the share of the bar that is done.
        var bar = KitArt.ProgressBar(panel.SceneObject, Top, new Vector2(-110, -170), new Vector2(660, 70));
        var percent = RectLayout.Create("Percent", bar.SceneObject);
        percent.Stretch();
        bar.progressText = percent.SceneObject.AddComponent<Label>();
        (bar.progressText.FontSize, bar.progressText.Color, bar.progressText.Alignment, bar.progressText.PointerTarget) = (KitStyle.SmallSize, KitStyle.Paper, Alignment.MiddleCenter, false);
        ui.progressBar = bar;

        var plus = KitArt.Button(panel.SceneObject, "Plus", "+1", KitStyle.Grass, new Vector2(200, 110));
        KitArt.Place(plus.Rect, Top, new Vector2(365, -170), new Vector2(200, 110));
        return ui;
    }

    private static void BuildRating(RectLayout panel)
    {
        var rating = panel.SceneObject.AddComponent<UIRating>();
        var stars = new UIRatingStar[5];
        for (var i = 0; i < stars.Length; i++)
        {
            var rect = KitArt.Place(RectLayout.Create("Star " + (i + 1), panel.SceneObject), Top, new Vector2((i - 2) * 86, -170), new Vector2(84, 84));
            var dim = rect.SceneObject.AddComponent<Image>();
            dim.Picture = Pictures.Load("icons/star", 84, 84);
            (dim.Color, dim.PreserveAspect) = (KitStyle.Ink.WithAlpha(0.25f), true);
            var button = rect.SceneObject.AddComponent<KitButton>();
            (button.TargetGraphic, button.Category) = (dim, KitButton.GeneralCategory);
            var lit = KitArt.Icon(rect.SceneObject, "icons/star", 84, static s => s.Add(ShapePart.Circle(Vector2.Zero, 90, KitStyle.Sun)));
            lit.SceneObject.Name = "Lit";
            var star = rect.SceneObject.AddComponent<UIRatingStar>();
            (star.star, star.starNode) = (i + 1, lit.SceneObject);
            stars[i] = star;
        }
        rating.stars = stars;
        var rate = KitArt.Button(panel.SceneObject, "Rate", "TXT_RATE", KitStyle.Orange, new Vector2(300, 120));
        KitArt.Place(rate.Rect, Top, new Vector2(0, -320), new Vector2(300, 120));
        rating.ratingButton = rate;
    }

    private static void BuildLanguages(RectLayout panel)
    {
        var picker = panel.SceneObject.AddComponent<UILanguageScroller>();
        var rows = KitArt.Place(RectLayout.Create("Rows", panel.SceneObject), Top, new Vector2(0, -185), new Vector2(400, 162));
        var column = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildAlignment, column.ChildControlWidth, column.ChildControlHeight, column.ChildForceExpandWidth, column.ChildForceExpandHeight) =
            (10, Alignment.UpperCenter, false, false, false, false);
        picker.container = rows.SceneObject;

        var row = RectLayout.Create("Language", rows.SceneObject);
        row.SizeDelta = new Vector2(380, 76);
        // Slate rows; the chosen one in the art's green button.
        var look = KitArt.Surface(row.SceneObject, "ui/button-disabled", KitStyle.Paper, 1.1f);
        var ui = row.SceneObject.AddComponent<UILanguageButton>();
        ui.button = row.SceneObject.AddComponent<KitButton>();
        (ui.button.TargetGraphic, ui.button.Category) = (look, KitButton.GeneralCategory);
        var highlight = RectLayout.Create("Selected", row.SceneObject);
        highlight.Stretch();
        KitArt.Surface(highlight.SceneObject, KitStyle.ButtonPicture, KitStyle.Grass, 1.1f).PointerTarget = false;
        ui.highlightNode = highlight.SceneObject;
        ui.nameText = KitArt.Text(row.SceneObject, "Name", "", KitStyle.BodySize, KitStyle.Paper, bold: true).GetComponent<Label>();
        ui.nameText!.Rect.Stretch(10, 14, 10, 4);

        var confirm = KitArt.Button(panel.SceneObject, "Confirm", "TXT_CONFIRM", KitStyle.Grass, new Vector2(300, 100));
        KitArt.Place(confirm.Rect, Top, new Vector2(0, -340), new Vector2(300, 100));
        confirm.OnClick.AddListener(picker.Confirm);
    }

    private static void BuildTooltip(Popup popup)
    {
        var tooltip = popup.AddComponent<RewardInfoTooltip>();
        tooltip.offset = new Vector2(0, 70);
        ClickBlocker.Create(popup.SceneObject, Color.White.WithAlpha(0)).OnClick.AddListener(tooltip.Hide);
        var bubble = KitArt.Panel(popup.SceneObject, "Bubble", KitStyle.Cream);
        bubble.SizeDelta = new Vector2(620, 130);
        tooltip.text = KitArt.Text(bubble.SceneObject, "Text", "TXT_REWARD_TOOLTIP", KitStyle.SmallSize, KitStyle.Ink, args: "");
        var label = tooltip.text.GetComponent<Label>()!;
        label.Wrap = true;
        label.Rect.Stretch(28, 14, 28, 14);
        popup.Content = bubble;
    }
}

/// <summary>Drives the widgets demo: binds today's rewards, counts down to them and lets the player claim them once.</summary>
public sealed class WidgetsDemo : Component
{
    public UIBaseRewardNode? node;
    public UICountDownTime? countdown;
    public UIProgress? progress;
    private int _shapes = 3;

    public const int ShapesNeeded = 10;

    protected override void Start()
    {
        var gold = new CurrencyReward { contentId = 1821685427, icon = "icons/coin", amount = new tevro.Range(1500, 1500) };
        var gems = new CurrencyReward { contentId = 374439154, icon = "icons/gem", amount = new tevro.Range(20, 20) };
        var chest = new ChestReward { contentId = 1107356920, icon = "chest/closed", amount = new tevro.Range(1, 1) };
        node?.SetReward(new RewardDetail { chests = { chest }, currencies = { gold, gems } });
        if (node is not null)
        {
            (node.Unlocked, node.CanClaim, node.Claimed) = (false, false, false);
            node.onClaimClicked += () => (node.CanClaim, node.Claimed) = (false, true);
        }
        if (countdown is not null)
        {
            countdown.OnEndCountdown += () =>
            {
                if (node is null) return;
                (node.Unlocked, node.CanClaim) = (true, true);
            };
            countdown.StartWithDuration(WidgetsDemoScene.CountdownSeconds);
        }
        progress?.SetProgress(_shapes, ShapesNeeded, 0);
        progress?.SceneObject.Find("Plus")?.GetComponent<KitButton>()?.OnClick.AddListener(AddShape);
    }

    private void AddShape()
    {
        _shapes = _shapes >= ShapesNeeded ? 0 : _shapes + 1;
        progress?.SetProgress(_shapes, ShapesNeeded, 0.4f);
    }
}

/// <summary>While the screen is up, the info buttons of currency and chest rewards show a tooltip with the reward's name.</summary>
public sealed class RewardTooltips : Component
{
    protected override void OnEnable()
    {
        Tooltip.requestCurrencyTooltip = static (target, currency) => Show(target, currency.name);
        Tooltip.requestChestTooltip = static (target, chest) => Show(target, chest.name);
    }

    protected override void OnDisable()
    {
        Tooltip.requestCurrencyTooltip = null;
        Tooltip.requestChestTooltip = null;
    }

    private static void Show(SceneObject target, string name) =>
        BaseTooltip.ShowWithParams(WidgetsDemoScene.RewardTooltip, target, new object[] { name });
}

/// <summary>The reward tooltip: the reward's name in a line of text.</summary>
public sealed class RewardInfoTooltip : BaseTooltip
{
    public LocalizedLabel? text;

    public override void SetParams(object[] @params)
    {
        if (text is not null && @params is [string name, ..]) text.Parameters = new object?[] { name };
    }
}
