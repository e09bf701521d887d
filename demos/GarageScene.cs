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
        GaragePanel.Build(screen, core, Tabs);
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        UIKit.Current?.Popups.LoadDatabase();
        return core;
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
