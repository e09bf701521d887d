using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The framework's chance features over the authored wheel and board: the lucky wheel with its eight items, its
/// free spin, a paid spin and the x5 spin, the point bar with its milestones and the prize of the last stop, or the
/// board of nine lucky boxes, whichever the period holds. Every start counts as a new day's login (the first makes
/// the period, and each gives the wheel its free spin); "Next period" ends the period, so wheels and boards take
/// turns. The wallet chips hold a spin's prizes back until the wheel stops on them. Spins and boxes are paid for and
/// saved in the data folder like the game's; an empty wallet is given 5,000 gold and 120 cash. "gacha-boxes" starts
/// on a board; "gacha-spin" presses the spin button with the pointer once the wheel is laid out.
/// </summary>
public static class GachaDemoScene
{
    public const string Name = "gacha", BoxesName = "gacha-boxes", SpinName = "gacha-spin";
    private const int Gold = 1821685427, Cash = 374439154;

    private static readonly Vector2 Top = new(0.5f, 1);
    private const float WheelSize = 740, Width = 1000;
    private static readonly Color[] Wedges = [KitStyle.Cream, KitStyle.Sun, KitStyle.Paper, KitStyle.Orange];

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(boardFirst: false));
        SceneManager.Register(BoxesName, _ => Build(boardFirst: true));
        SceneManager.Register(SpinName, _ =>
        {
            Build(boardFirst: false);
            var press = new SceneObject("Pointer spinner").AddComponent<PointerPress>();
            press.Find = static game => game.FindAll<UISpin>().FirstOrDefault()?.spinButton;
            press.Missing = "GachaDemo - no wheel to spin this period";
        });
    }

    private static void Build(bool boardFirst)
    {
        StoreBlocks.StockAnEmptyWallet(Gold, Cash);
        StartTheDay(boardFirst);

        var screen = KitArt.Screen(KitStyle.Sky);
        var screens = new SceneObject[2];
        screens[0] = WheelScreen(screen);
        screens[1] = BoardScreen(screen);
        StoreBlocks.Chip(screen, Gold, new Vector2(-180, -250));
        StoreBlocks.Chip(screen, Cash, new Vector2(180, -250));
        BottomBar(screen, screens);
        Show(screens);
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        Log.Info("GachaDemo - " + Describe());
    }


    // The login the boot would run: the first makes the period, each gives the wheel the day's free spin.
    private static void StartTheDay(bool boardFirst)
    {
        if (UserGatcha.Ins is not { } gacha) return;
        if (gacha.Spin is null && gacha.LuckyBoxes is null) gacha.UpdateNewDayLogin();
        gacha.UpdateNewDayLogin();
        for (var i = 0; i < 2 && boardFirst && gacha.LuckyBoxes is null; i++) NextPeriod();
    }

    private static void NextPeriod()
    {
        if (UserGatcha.Ins is not { } gacha) return;
        gacha.endTime = Time.LocalNow;
        gacha.UpdateNewDayLogin();
        gacha.Save();
    }

    private static string Describe()
    {
        var gacha = UserGatcha.Ins;
        var feature = gacha?.Spin is { } spin
            ? string.Format(CultureInfo.InvariantCulture, "wheel {0}, {1} points, free spin {2}", spin, spin.point, spin.freeSpin ? "yes" : "no")
            : gacha?.LuckyBoxes is { } board ? string.Format(CultureInfo.InvariantCulture, "board {0}, {1} of {2} boxes open", board, board.openedBoxIds.Count, board.boxes.Length)
            : "nothing this period";
        return string.Format(CultureInfo.InvariantCulture, "{0}; gold {1}, cash {2}", feature, UserCurrency.Get(Gold)?.Value ?? 0, UserCurrency.Get(Cash)?.Value ?? 0);
    }

    // The wheel's screen, or the board's, as the period holds.
    private static void Show(SceneObject[] screens)
    {
        var wheel = UserGatcha.Ins?.Spin is not null;
        screens[0].SetActive(wheel);
        screens[1].SetActive(!wheel);
    }

    // ---- the wheel

    private static SceneObject WheelScreen(SceneObject screen)
    {
        var (root, countdown) = FeatureScreen(screen, "Wheel screen", "TXT_LUCKY_SPIN");

        var rect = KitArt.Place(RectLayout.Create("Wheel", root.SceneObject), Top, new Vector2(0, -825), new Vector2(WheelSize));
        var rim = Shapes(rect.SceneObject, "Rim");
        rim.Add(ShapePart.Circle(new Vector2(0, -12), WheelSize / 2 + 26, KitStyle.Shade))
            .Add(ShapePart.Circle(Vector2.Zero, WheelSize / 2 + 26, KitStyle.Ink))
            .Add(ShapePart.Circle(Vector2.Zero, WheelSize / 2 + 18, KitStyle.Coral));
        var wheel = rect.SceneObject.AddComponent<UISpin>();
        var rotator = RectLayout.Create("Rotator", rect.SceneObject);
        rotator.Stretch();
        wheel.rotator = rotator.SceneObject;
        var count = GatchaAsset.Ins?.spins.FirstOrDefault()?.spinItems.Count ?? 8;
        for (var i = 0; i < count; i++) Wedge(rotator.SceneObject, i, count);
        Spokes(rotator.SceneObject, count);
        Hub(rect.SceneObject);
        wheel.cursor = Cursor(rect.SceneObject);
        wheel.countDownTime = countdown;

        wheel.progress = PointBar(root.SceneObject);
        // Side by side, or the one alone in the middle while the multi-spin waits behind the free spin.
        var buttons = KitArt.Place(RectLayout.Create("Buttons", root.SceneObject), Top, new Vector2(0, -1495), new Vector2(Width, 150));
        var row = buttons.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = Alignment.MiddleCenter;
        (row.ChildControlWidth, row.ChildControlHeight, row.ChildForceExpandWidth, row.ChildForceExpandHeight) = (false, false, false, false);
        row.Spacing = 50;
        (wheel.spinButton, wheel.price) = SpinButton(buttons.SceneObject, "Spin", "TXT_SPIN", KitStyle.Grass);
        (wheel.multiSpinButton, wheel.multiSpinPrice) = SpinButton(buttons.SceneObject, "Multi spin", "", KitStyle.Orange);
        wheel.multiSpinText = wheel.multiSpinButton.Label;
        wheel.spinSfx = Sound(rect.SceneObject, "gacha-ticks", () => SoundSynth.Chime("gacha-ticks", Enumerable.Repeat(1760f, 12).ToArray(), 0.09f, 0.2f), loop: true);
        wheel.bigWinSfx = Sound(rect.SceneObject, "gacha-big-win", () => SoundSynth.Chime("gacha-big-win", [523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f], 0.12f, 0.45f));

        var prize = Prize(root.SceneObject);
        // The chips wait for the wheel: a prize shows in its counter once the wheel stops on it.
        void HoldChips()
        {
            foreach (var chip in screen.GetComponentsInChildren<UICurrency>(includeInactive: true))
                chip.ShowValueBeforeGain(wheel.PendingGain(chip.currencyId));
        }
        wheel.onSpinStart += _ =>
        {
            HoldChips();
            prize.SetActive(false);
        };
        wheel.onSpinStop += item =>
        {
            HoldChips();
            if (wheel.LastGrant is { } given) ShowPrize(prize, given);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "GachaDemo - the wheel stopped on {0}; {1}", item.Config?.name, Describe()));
        };
        root.SceneObject.SetActive(true);
        return root.SceneObject;
    }

    /// <summary>An item's wedge, turned to its place clockwise from the top, with its prize near the rim.</summary>
    private static void Wedge(SceneObject rotator, int index, int count)
    {
        var view = RectLayout.Create("Item " + (index + 1).ToString(CultureInfo.InvariantCulture), rotator);
        view.Stretch();
        view.LocalRotation = -360f / count * index;
        var half = 180f / count;
        var look = Shapes(view.SceneObject, "Wedge");
        look.Add(ShapePart.Ring(Vector2.Zero, 0, WheelSize / 2, Wedges[index % Wedges.Length], 90 - half, 90 + half));
        var item = view.SceneObject.AddComponent<UISpinItem>();
        var reward = RectLayout.Create("Reward", view.SceneObject);
        reward.Stretch();
        var line = RectLayout.Create("Line", reward.SceneObject);
        line.Stretch();
        var row = line.SceneObject.AddComponent<UIReward>();
        row.icon = StoreBlocks.Picture(line.SceneObject, new Vector2(0.5f), new Vector2(0, 255), 88);
        var amount = KitArt.Place(RectLayout.Create("Amount", line.SceneObject), new Vector2(0.5f), new Vector2(0, 176), new Vector2(150, 44));
        row.amountText = KitArt.Plain(amount.SceneObject, "Text", 36, KitStyle.Ink);
        item.reward = reward.SceneObject.AddComponent<UIRewardDetail>();
    }

    /// <summary>The ink lines between the wedges, over all of them, turning with them.</summary>
    private static void Spokes(SceneObject rotator, int count)
    {
        var spokes = Shapes(rotator, "Spokes");
        for (var i = 0; i < count; i++) spokes.Add(ShapePart.Line(Vector2.Zero, Polar(90 + 180f / count + 360f / count * i, WheelSize / 2), 6, KitStyle.Ink));
    }

    private static Vector2 Polar(float degrees, float radius) => new(MathF.Cos(degrees * MathF.PI / 180) * radius, MathF.Sin(degrees * MathF.PI / 180) * radius);

    private static void Hub(SceneObject wheel)
    {
        var hub = Shapes(wheel, "Hub");
        hub.Add(ShapePart.Circle(Vector2.Zero, 78, KitStyle.Ink)).Add(ShapePart.Circle(Vector2.Zero, 68, KitStyle.Coral)).Add(ShapePart.Circle(Vector2.Zero, 40, KitStyle.Sun));
    }

    /// <summary>The pointer over the top of the wheel, tip down.</summary>
    private static SceneObject Cursor(SceneObject wheel)
    {
        var rect = KitArt.Place(RectLayout.Create("Cursor", wheel), Top, new Vector2(0, 6), new Vector2(90, 110));
        var look = rect.SceneObject.AddComponent<ShapeGraphic>();
        look.PointerTarget = false;
        look.Add(ShapePart.Polygon(new Vector2(0, -2), 3, 58, KitStyle.Ink, -90))
            .Add(ShapePart.Polygon(new Vector2(0, 4), 3, 44, KitStyle.Coral, -90));
        return rect.SceneObject;
    }

    private static ShapeGraphic Shapes(SceneObject parent, string name)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Stretch();
        var look = rect.SceneObject.AddComponent<ShapeGraphic>();
        look.PointerTarget = false;
        return look;
    }

    /// <summary>The wheel's points against its milestones, a chest at each, in a cream panel under the wheel.</summary>
    private static UISpinPointProgress PointBar(SceneObject parent)
    {
        var panel = KitArt.Place(KitArt.Panel(parent, "Points", KitStyle.Cream), Top, new Vector2(0, -1305), new Vector2(Width, 170));
        var bar = panel.SceneObject.AddComponent<UISpinPointProgress>();
        var star = StoreBlocks.Picture(panel.SceneObject, new Vector2(0, 0.5f), new Vector2(80, 0), 100);
        star.Picture = Pictures.Load(GatchaAsset.Ins?.spins.FirstOrDefault()?.pointIcon ?? "icons/star", 100, 100);
        var track = QuestDemoScene.Bar(panel.SceneObject, new Vector2(50, -88), new Vector2(760, 50), KitStyle.Sun, out var progress);
        bar.progressIndicator = progress;
        var count = KitArt.Place(RectLayout.Create("Count", panel.SceneObject), Top, new Vector2(-170, -32), new Vector2(340, 40));
        bar.progressText = KitArt.Plain(count.SceneObject, "Text", KitStyle.SmallSize, KitStyle.Ink, Alignment.MiddleLeft);
        var rows = RectLayout.Create("Milestones", track.SceneObject);
        rows.Stretch(8, 0, 8, 0);
        bar.rewardContainer = rows;
        QuestDemoScene.Marker<UISpinPointReward>(rows.SceneObject);
        return bar;
    }

    /// <summary>A spin button: its caption over the price tag, which reads "Free" for the free spin.</summary>
    private static (KitButton, UIPrice) SpinButton(SceneObject parent, string name, string term, Color fill)
    {
        var size = new Vector2(440, 150);
        var button = KitArt.Button(parent, name, term, fill, size);
        var caption = button.Label!.Rect;
        caption.Set(new Vector2(0, 0.5f), new Vector2(0.46f, 0.5f), new Vector2(0.5f), new Vector2(0, 8), new Vector2(0, 80));
        var tag = ShopDemoScene.PriceTag(button.SceneObject);
        tag.SceneObject.UseTransform<RectLayout>().Set(new Vector2(0.42f, 0), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-12, 6), new Vector2(0, -40));
        return (button, tag);
    }

    /// <summary>"You won" and what the last stop gave, under the buttons; hidden while the wheel turns.</summary>
    private static SceneObject Prize(SceneObject parent)
    {
        var rect = KitArt.Place(KitArt.Panel(parent, "Prize", KitStyle.Cream), Top, new Vector2(0, -1652), new Vector2(620, 110));
        var caption = KitArt.Place(RectLayout.Create("Caption", rect.SceneObject), new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(260, 80));
        KitArt.Text(caption.SceneObject, "Text", "TXT_YOU_WON", KitStyle.BodySize, KitStyle.Night, bold: true);
        var list = KitArt.Place(RectLayout.Create("Rewards", rect.SceneObject), new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(300, 90));
        var (line, icon, amount) = IconAndAmount(list.SceneObject, 76, 190);
        var row = line.AddComponent<UIConsumedReward>();
        (row.icon, row.amountText) = (icon, amount);
        list.SceneObject.AddComponent<UIConsumedRewards>();
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>A reward line stretched over its parent: the icon on the left and the amount from <paramref name="amountX"/>.</summary>
    private static (SceneObject Line, Image Icon, Label Amount) IconAndAmount(SceneObject parent, float iconSize, float amountX)
    {
        var line = RectLayout.Create("Line", parent);
        line.Stretch();
        var icon = StoreBlocks.Picture(line.SceneObject, new Vector2(0, 0.5f), new Vector2(45, 0), iconSize);
        var amount = KitArt.Place(RectLayout.Create("Amount", line.SceneObject), new Vector2(0, 0.5f), new Vector2(amountX, 0), new Vector2(190, 60));
        return (line.SceneObject, icon, KitArt.Plain(amount.SceneObject, "Text", KitStyle.BodySize, KitStyle.Ink, Alignment.MiddleLeft));
    }

    private static void ShowPrize(SceneObject prize, ConsumedRewards given)
    {
        if (given.list.Count == 0) return;
        prize.SetActive(true);
        prize.GetComponentInChildren<UIConsumedRewards>()!.SetData(given);
    }

    private static AudioSource Sound(SceneObject parent, string clip, Func<AudioClip> make, bool loop = false)
    {
        if (!AudioClips.Contains(clip)) AudioClips.Register(make());
        var source = new SceneObject("Sound " + clip, parent).AddComponent<AudioSource>();
        source.Clip = AudioClips.Get(clip);
        source.Loop = loop;
        return source;
    }

    // ---- the board

    private static SceneObject BoardScreen(SceneObject screen)
    {
        var (root, countdown) = FeatureScreen(screen, "Board screen", "TXT_LUCKY_BOXES");
        var priceLine = KitArt.Place(KitArt.Panel(root.SceneObject, "Box price", KitStyle.Cream), Top, new Vector2(0, -470), new Vector2(560, 100));
        var caption = KitArt.Place(RectLayout.Create("Caption", priceLine.SceneObject), new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(300, 80));
        KitArt.Text(caption.SceneObject, "Text", "TXT_OPEN_A_BOX", KitStyle.SmallSize, KitStyle.Night, bold: true);
        var face = KitArt.Place(RectLayout.Create("Price", priceLine.SceneObject), new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 80));
        var price = ShopDemoScene.PriceTag(face.SceneObject);
        price.color = KitStyle.Ink;

        var grid = KitArt.Place(RectLayout.Create("Boxes", root.SceneObject), Top, new Vector2(0, -560), new Vector2(Width, Width));
        grid.Pivot = new Vector2(0.5f, 1);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(310, 310);
        layout.Spacing = new Vector2(35, 35);
        Box(grid.SceneObject);
        var board = root.SceneObject.AddComponent<UILuckyBoxesController>();
        board.boxContainer = grid.SceneObject;
        board.price = price;
        board.countDownTime = countdown;
        if (UserGatcha.Ins?.LuckyBoxes is { } boxes)
            boxes.onBoxOpened += box => Log.Info(string.Format(CultureInfo.InvariantCulture, "GachaDemo - a box held {0}; {1}", box.Config?.name, Describe()));
        root.SceneObject.SetActive(true);
        return root.SceneObject;
    }

    /// <summary>A box card: the shut chest is its button; an open one shows the open chest and what it held.</summary>
    private static void Box(SceneObject parent)
    {
        var card = KitArt.Panel(parent, "Box", KitStyle.Cream);
        var row = card.SceneObject.AddComponent<UILuckyBox>();
        var button = card.SceneObject.AddComponent<KitButton>();
        card.SceneObject.GetComponent<Graphic>()!.PointerTarget = true;
        row.openButton = button;
        var shut = RectLayout.Create("Shut", card.SceneObject);
        shut.Stretch();
        var chest = StoreBlocks.Picture(shut.SceneObject, new Vector2(0.5f), new Vector2(0, 0), 200);
        chest.Picture = Pictures.Load("chest/closed", 200, 200);
        // The shut chest takes the button's tints; an open card keeps its cream face.
        button.TargetGraphic = chest;
        row.closeNode = shut.SceneObject;
        var open = RectLayout.Create("Open", card.SceneObject);
        open.Stretch();
        StoreBlocks.Picture(open.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -90), 130).Picture = Pictures.Load("chest/open", 130, 130);
        var reward = KitArt.Place(RectLayout.Create("Reward", open.SceneObject), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(280, 80));
        var (line, icon, amount) = IconAndAmount(reward.SceneObject, 70, 186);
        var prize = line.AddComponent<UIReward>();
        (prize.icon, prize.amountText) = (icon, amount);
        row.reward = reward.SceneObject.AddComponent<UIRewardDetail>();
        row.openedNode = open.SceneObject;
        open.SceneObject.SetActive(false);
    }

    // ---- shared

    /// <summary>A screen of the period's feature, hidden until built: its title and "Ends in" with the time left in a cream pill.</summary>
    private static (RectLayout Root, UICountDownTime Countdown) FeatureScreen(SceneObject screen, string name, string title)
    {
        var root = RectLayout.Create(name, screen);
        root.Stretch();
        root.SceneObject.SetActive(false);
        KitArt.Banner(root.SceneObject, title, -100);
        var pill = KitArt.Place(KitArt.Panel(root.SceneObject, "Countdown", KitStyle.Cream), Top, new Vector2(0, -355), new Vector2(480, 76));
        return (root, StoreBlocks.Countdown(pill, "TXT_ENDS_IN", 230));
    }

    /// <summary>The entry button of the period's feature and the developer's "Next period", along the bottom.</summary>
    private static void BottomBar(SceneObject screen, SceneObject[] screens)
    {
        var entry = KitArt.Button(screen, "Gacha", "", KitStyle.Grape, new Vector2(150, 150));
        KitArt.Place(entry.Rect, new Vector2(0.5f, 0), new Vector2(-400, 110), new Vector2(150, 150));
        entry.Label!.SceneObject.SetActive(false);
        var button = entry.SceneObject.AddComponent<UIGatchaButton>();
        button.button = entry;
        button.spinNode = KitArt.Icon(entry.SceneObject, "icons/star", 90, static _ => { }).SceneObject;
        button.luckyBoxesNode = KitArt.Icon(entry.SceneObject, "chest/closed", 100, static _ => { }).SceneObject;
        button.onSpinClick += () => Show(screens);
        button.onLuckyBoxClick += () => Show(screens);

        var next = KitArt.Button(screen, "Next period", "TXT_NEXT_PERIOD", KitStyle.Night, new Vector2(400, 120));
        KitArt.Place(next.Rect, new Vector2(0.5f, 0), new Vector2(270, 110), new Vector2(400, 120));
        next.OnClick.AddListener(() =>
        {
            NextPeriod();
            Show(screens);
            Log.Info("GachaDemo - next period: " + Describe());
        });
    }
}
