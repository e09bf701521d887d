using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The board with the garage under it: tabs of cars, trucks and stats that buy and upgrade with the gold shown at
/// the top; a bought car joins the board, a bought truck starts the run again. The book shows the collection.
/// </summary>
public static class GarageScene
{
    public const string Name = "garage";
    public const int StartGold = 2_000;
    public const int BoardShapes = 25;
    private const float PanelHeight = 900;
    private static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0), Middle = new(0.5f);
    private static readonly string[] Tabs = { "Cars", "Trucks", "Stats" };

    /// <summary>The garage with some vehicles owned and the book open; a little later the book shows the first car's page.</summary>
    public const string BookName = "garage-book";

    /// <summary>"garage-popup-NAME": the garage with one vehicle popup opened over it, to look at.</summary>
    public const string PopupPrefix = "garage-popup-";

    private static readonly (string Name, Action Open)[] VehiclePopups =
    {
        ("unlock", () => UnlockItemPopup.Show(2)),
        ("evolution", () => EvolutionPopup.Show(10, 1, false)),
        ("warning", () => BuyTruckWarningPopup.Show(2, new BigNumber(50000))),
    };

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        foreach (var (name, open) in VehiclePopups)
            SceneManager.Register(PopupPrefix + name, _ =>
            {
                Build();
                new SceneObject("Opener").AddComponent<LevelPopupsScene.Opener>().Open = open;
            });
        SceneManager.Register(BookName, _ =>
        {
            var core = Build();
            for (var i = 1; i <= 3; i++) core.m_ownCars[i] = 30 - i * 5;
            core.SceneObject.AddComponent<BookTour>();
        });
    }

    public static GameManager Build()
    {
        var game = Game.Current!;
        BoardBuilder.DefineSortingLayers(game);
        PhysicsWorld.For(game).Gravity = Vector2.Zero;
        BoardScene.Backdrop();
        var core = CoreBuilder.Build(BoardScene.BoardCentre, BoardScene.BoardSize, new GameBoardRules());
        var cars = GameConfig.Ins?.lsCarConfig.Count ?? 1;
        for (var i = 0; i < cars; i++) core.m_ownCars.Add(i == 0 ? 1 : 0);
        core.m_playerGold = StartGold;
        core.SceneObject.AddComponent<GarageRun>();
        GarageArt.RegisterPopups();

        var canvas = new SceneObject("Garage").AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder.Views;
        canvas.AddComponent<CanvasScaler>();
        var screen = canvas.SceneObject;
        Hud(screen, core);
        Panel(screen, core, Tabs);
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        UIKit.Current?.Popups.LoadDatabase();
        return core;
    }

    /// <summary>
    /// The garage panel along the bottom of the screen: tabs over pages of cars, trucks and stats (in that order; any
    /// further tab gets an empty page), wired into the core so a truck purchase or a profile load refreshes it.
    /// <paramref name="lift"/> raises it off the bottom edge, in canvas units. With <paramref name="swipe"/> the bar is
    /// a <see cref="UIPages"/>: a sideways drag slides to the next page.
    /// </summary>
    public static UITab Panel(SceneObject screen, GameManager core, IReadOnlyList<string> tabs, float height = PanelHeight, float lift = 0, bool swipe = false)
    {
        var panel = KitArt.Place(KitArt.Panel(screen, "Garage", KitStyle.Cream, KitStyle.PopupFramePicture, KitStyle.PopupFrameScale), Bottom, new Vector2(0, lift + height / 2 - 20), new Vector2(1060, height));
        var (carList, stats, bar) = Pages(panel.SceneObject, tabs, height, swipe);
        var items = screen.AddComponent<ItemController>();
        (items.carList, items.m_itemPanel) = (carList, panel.SceneObject);
        (core.m_itemController, core.m_statController) = (items, stats);
        return bar;
    }

    private static void Hud(SceneObject screen, GameManager core)
    {
        var bar = KitArt.Place(KitArt.Panel(screen, "Gold", KitStyle.Night), Top, new Vector2(-230, -70), new Vector2(520, 100));
        GarageArt.Picture(bar.SceneObject, "Coin", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(70, 70), "icons/coin");
        var gold = GarageArt.Line(bar.SceneObject, "Amount", KitStyle.BodySize, KitStyle.Ink, Middle, new Vector2(30, 0), new Vector2(400, 80));
        var money = bar.SceneObject.AddComponent<MoneyLabels>();
        money.m_playerGoldText = gold;
        money.Economy = core.Economy;

        var book = GarageArt.Button(screen, "Book", KitStyle.Ocean, Top, new Vector2(170, -70), new Vector2(260, 100), "Book");
        book.OnClick.AddListener(() => CarBookPopup.Show());
        var more = GarageArt.Button(screen, "More Gold", KitStyle.Sun, Top, new Vector2(420, -70), new Vector2(200, 100), "+Gold");
        more.OnClick.AddListener(() => core.GainGold(core.m_playerGold + 100));
    }

    private static (CarRecycledList Cars, GameplayStatControl Stats, UITab Bar) Pages(SceneObject panel, IReadOnlyList<string> names, float height, bool swipe)
    {
        const float Width = 1000, TabHeight = 110;
        var PageHeight = height - TabHeight - 70;
        var pagesNode = KitArt.Place(RectLayout.Create("Pages", panel), Top, new Vector2(0, -20 - (PageHeight + TabHeight) / 2), new Vector2(Width, PageHeight + TabHeight));
        var labels = KitArt.Place(RectLayout.Create("Labels", pagesNode.SceneObject), Top, new Vector2(0, -TabHeight / 2), new Vector2(Width, TabHeight));
        var contents = KitArt.Place(RectLayout.Create("Contents", pagesNode.SceneObject), Bottom, new Vector2(0, PageHeight / 2), new Vector2(Width, PageHeight));
        contents.SceneObject.AddComponent<RectMask>();
        // Catches a drag that starts between a page's rows.
        if (swipe) contents.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var tabWidth = Width / names.Count;
        var middle = (names.Count - 1) / 2f;
        var pageObjects = new SceneObject[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            var tab = KitArt.Place(RectLayout.Create(names[i], labels.SceneObject), Middle, new Vector2((i - middle) * tabWidth, 0), new Vector2(tabWidth - 12, TabHeight));
            var look = KitArt.Surface(tab.SceneObject, "ui/tab", KitStyle.SkyDeep, 1.6f);
            var button = tab.SceneObject.AddComponent<KitButton>();
            (button.TargetGraphic, button.Category) = (look, KitButton.GeneralCategory);
            var item = tab.SceneObject.AddComponent<UITabItem>();
            item.button = button;
            var page = RectLayout.Create(names[i], contents.SceneObject);
            page.Stretch();
            item.tabContent = page.SceneObject.AddComponent<UITabContent>();
            pageObjects[i] = page.SceneObject;
        }
        // The highlight slides over the tabs, under their captions.
        var cursor = RectLayout.Create("Cursor", labels.SceneObject);
        cursor.SizeDelta = new Vector2(tabWidth - 12, TabHeight);
        KitArt.Surface(cursor.SceneObject, "ui/tab-selected", KitStyle.Cream, 1.6f).PointerTarget = false;
        for (var i = 0; i < names.Count; i++)
            GarageArt.Line(labels.SceneObject, "Caption " + i, KitStyle.BodySize, KitStyle.Ink, Middle, new Vector2((i - middle) * tabWidth, 6), new Vector2(tabWidth - 30, 80)).Text = names[i];
        var tabs = swipe ? pagesNode.SceneObject.AddComponent<UIPages>() : pagesNode.SceneObject.AddComponent<UITab>();
        (tabs.labelContainer, tabs.contentContainer, tabs.cursor) = (labels.SceneObject, contents.SceneObject, cursor);

        var carScroll = Viewport(pageObjects[0]);
        var cars = carScroll.AddComponent<CarRecycledList>();
        (cars.Parameters.template, cars.Parameters.itemSize, cars.scrollView) = (GarageArt.CarRow(), GarageArt.RowSize.Y, carScroll);
        var truckScroll = Viewport(pageObjects[1]);
        var trucks = truckScroll.AddComponent<DragonRecycledList>();
        (trucks.Parameters.template, trucks.Parameters.itemSize, trucks.scrollView) = (GarageArt.TruckRow(), GarageArt.RowSize.Y, truckScroll);
        var stats = pageObjects[2].AddComponent<GameplayStatControl>();
        for (var i = 0; i < 4; i++) stats.items.Add(GarageArt.StatRow(pageObjects[2], i));
        return (cars, stats, tabs);
    }

    private static ScrollRectExt Viewport(SceneObject page)
    {
        var rect = RectLayout.Create("List", page);
        rect.Stretch(10, 10, 10, 10);
        rect.SceneObject.AddComponent<Image>().Color = Color.Clear;
        rect.SceneObject.AddComponent<RectMask>();
        var scroll = rect.SceneObject.AddComponent<ScrollRectExt>();
        (scroll.Horizontal, scroll.Vertical) = (false, true);
        var content = RectLayout.Create("Content", rect.SceneObject);
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;
        return scroll;
    }

    /// <summary>Opens the book once the scene runs, then the first car's page 1.5 s later.</summary>
    public sealed class BookTour : Component
    {
        private float _time;
        private bool _opened, _detail;

        protected override void Update()
        {
            _time += Time.UnscaledDeltaTime;
            if (!_opened) _opened = CarBookPopup.Show() is not null;
            if (_detail || _time < 1.5f || CarBookPopup.Ins is not { } book || GameConfig.Ins?.FindCarConfig(1) is not { } car) return;
            _detail = true;
            book.ShowCarDetail(1, car);
        }
    }

    /// <summary>The run of the demo: the stats filled at start, the level's shapes, the next level when it is cleared, trucks owned thrown on.</summary>
    public sealed class GarageRun : Component
    {
        private readonly List<ShapeType> _shapes = new();
        private bool _pending = true;

        protected override void Awake() => GetComponent<GameManager>()!.LevelEnded += () => _pending = true;

        protected override void Start()
        {
            var core = GetComponent<GameManager>()!;
            core.m_statController?.Setup();
            for (var id = 0; id < (UserSaveData.Ins?.truckLevel.Count ?? 0); id++)
                if (GaragePrices.TruckLevelSave(id) > 0) core.ThrowTruck(id);
        }

        protected override void Update()
        {
            var core = GetComponent<GameManager>()!;
            if (!_pending && core.m_activeShapes.Count > 0) return;
            _pending = false;
            _shapes.Clear();
            for (var i = 0; i < BoardShapes; i++) _shapes.Add((ShapeType)(i % 6));
            core.PlaceShapeList(_shapes, 400 * core.m_level);
        }
    }
}
