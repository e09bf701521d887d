using System.Numerics;
using tevro.engine;

/// <summary>
/// The board on its own: eight heads (six cars, two trucks) bouncing among 25 shapes that lose HP and die;
/// each cleared level places the next, every fifth a boss. A tap explodes, hits the shape under it and leaves
/// a lure the heads turn toward; hits burst coins and raise damage numbers. The booster bar runs along the bottom.
/// </summary>
public static class BoardScene
{
    public const string Name = "board";
    public const int CarCount = 6, TruckCount = 2, ShapeCount = 25;
    private const float Screen960 = 960;
    public static readonly Vector2 BoardCentre = new(270, 490);
    public static readonly Vector2 BoardSize = new(510, 708);

    private static readonly Color Sky = Color.FromBytes(0x2C, 0x84, 0xDB);
    private static readonly Color Night = Color.FromBytes(0x39, 0x40, 0x6B);
    private static readonly Color NightDark = Color.FromBytes(0x27, 0x2C, 0x4F);
    private static readonly Color Ink = Color.FromBytes(0x2B, 0x23, 0x40);
    private static readonly Color Cream = Color.FromBytes(0xFF, 0xF4, 0xDE);
    private static readonly Color Sun = Color.FromBytes(0xFF, 0xD0, 0x3F);
    private static readonly Color Cherry = Color.FromBytes(0xFF, 0x5A, 0x67);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    /// <summary>The board with the demo's vehicles; returns its game core.</summary>
    public static GameManager Build(int cars = CarCount, int trucks = TruckCount, BigNumber? hp = null)
    {
        var game = Game.Current!;
        // No boot runs before the demo: its ad boosters need the ads started as the boot would.
        tevro.ads.Ads.Init();
        BoardBuilder.DefineSortingLayers(game);
        PhysicsWorld.For(game).Gravity = Vector2.Zero;
        Backdrop();

        var core = BoardBuilder.Build(BoardCentre, BoardSize, new DemoRules());
        for (var i = 0; i <= cars; i++) core.m_ownCars.Add(1);
        var flow = core.SceneObject.AddComponent<DemoLevels>();
        flow.Hp = hp ?? 1_500_000;
        flow.Trucks = trucks;
        core.SceneObject.AddComponent<Hud>().Build();
        EffectsAndBoosters(core);
        // The demo's boosters: cards for two of them, the others on ads; attack already running.
        core.m_boosterStackCount[(int)BoosterType.Tapx10] = 2;
        core.m_boosterStackCount[(int)BoosterType.Damagex2] = 1;
        core.m_boosterDurations[(int)BoosterType.Damagex2] = 75;
        core.m_boosterActiveCount[(int)BoosterType.Damagex2] = 1;
        return core;
    }

    /// <summary>The effect pools (particles in world space, damage numbers on the board holder) and the booster bar under the board.</summary>
    internal static void EffectsAndBoosters(GameManager core)
    {
        new SceneObject("SpecialEffects").AddComponent<SpecialEffectsScript>();
        if (core.MapHolder is { } board) new SceneObject("DamageHints", board.SceneObject).AddComponent<DamageHintMgr>();
        var scale = core.MapHolder?.LossyScale.Y ?? 1;
        core.Effects = new GameEffects { BoardScale = scale };
        // The active boosters sit in the board's top margin, above its cells, however large the board is drawn.
        var top = (core.MapHolder?.Position.Y ?? BoardCentre.Y) + core.MapHolderSize.Y / 2 * scale;
        BoosterBar.Build(floatsTop: 2 * (Screen960 - top + 44 * scale));
    }

    /// <summary>The sky, the board's rim and field, and the faint checker of its cells.</summary>
    internal static void Backdrop() => Backdrop(BoardCentre, BoardSize);

    /// <summary>The size is in the board's own units, drawn at the scale given, as the board holder is.</summary>
    internal static void Backdrop(Vector2 centre, Vector2 size, float scale = 1)
    {
        Put<ShapeDrawer>("Backdrop", new Vector2(270, 480), s => { s.Shape = Shape.Rectangle; s.Size = new Vector2(540, 960); s.Color = Sky; s.SortingLayerName = BoardBuilder.Background; });
        var board = new SceneObject("Board Backdrop");
        board.Transform.Position = centre;
        board.Transform.LocalScale = new Vector2(scale);
        PutOn<ShapeDrawer>(board, "Rim", Vector2.Zero, s => { s.Shape = Shape.RoundedRectangle; s.Size = size + new Vector2(12, 12); s.CornerRadius = 30; s.Color = Ink; s.SortingLayerName = BoardBuilder.Background; s.SortingOrder = 1; });
        PutOn<ShapeDrawer>(board, "Field", Vector2.Zero, s => { s.Shape = Shape.RoundedRectangle; s.Size = size; s.CornerRadius = 24; s.Color = Night; s.SortingLayerName = BoardBuilder.Background; s.SortingOrder = 2; });
        // A faint checker of the 5 × 5 cells the shapes stand in.
        var map = GameDefines.MapSizeFor(size, vip: false);
        var cell = map / GameDefines.GRID_SLICE;
        for (var row = 0; row < GameDefines.GRID_SLICE; row++)
            for (var column = 0; column < GameDefines.GRID_SLICE; column++)
            {
                var at = -map / 2 + new Vector2((column + 0.5f) * cell.X, (row + 0.5f) * cell.Y);
                PutOn<ShapeDrawer>(board, "Cell", at, s => { s.Shape = Shape.RoundedRectangle; s.Size = cell - new Vector2(8, 8); s.CornerRadius = 18; s.Color = (row + column) % 2 == 0 ? NightDark : NightDark.WithAlpha(0.45f); s.SortingLayerName = BoardBuilder.Background; s.SortingOrder = 3; });
            }
    }

    private static void PutOn<T>(SceneObject parent, string name, Vector2 local, Action<T> setup) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        setup(o.AddComponent<T>());
    }

    private static SceneObject Put<T>(string name, Vector2 at, Action<T> setup, SceneObject? parent = null) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        setup(o.AddComponent<T>());
        return o;
    }

    /// <summary>Throws the owned heads at the start, then places the next level whenever one is cleared: 25 shapes of every kind, a lone boss every fifth level.</summary>
    public sealed class DemoLevels : Component
    {
        public BigNumber Hp = 60;
        public int Trucks;
        private readonly List<ShapeType> _shapes = new();
        private bool _pending;

        public int Level { get; private set; }

        protected override void Awake() => GetComponent<GameManager>()!.LevelEnded += () => _pending = true;

        protected override void Start()
        {
            var core = GetComponent<GameManager>()!;
            core.SetupBoard();
            // The demo has no payout to wait for, and its tap takes a tenth of a shape at once.
            core.m_offlineSecs = 0;
            core.UpdateClickDamage();
            core.m_clickDamage = Hp / 10;
            core.UpdateTotalDamage();
            for (var i = 1; i < core.m_ownCars.Count; i++) core.ThrowCar(i);
            for (var i = 0; i < Trucks; i++) core.ThrowTruck(i);
            Next();
        }

        protected override void Update()
        {
            if (!_pending) return;
            _pending = false;
            Next();
        }

        public void Next()
        {
            var core = GetComponent<GameManager>()!;
            Level++;
            core.m_level = Level;
            core.isInbossLevel = Level % 5 == 0;
            _shapes.Clear();
            if (core.isInbossLevel) _shapes.Add(ShapeType.Boss);
            else for (var i = 0; i < ShapeCount; i++) _shapes.Add((ShapeType)(i % 6));
            var hp = core.isInbossLevel ? Hp * 8 : Hp * BigNumber.FromDouble(Math.Pow(1.5, Level - 1));
            core.PlaceShapeList(_shapes, hp, BoardBuilder.BossSprite((ShapeType)(Level / 5 % 6)));
        }
    }

    /// <summary>The gold, the gold pot, the level and the level's progress (the boss's time in a boss level) over the board.</summary>
    public sealed class Hud : Component
    {
        private const float BarX = 456, BarWidth = 120;
        private TextDrawer? _level, _pot, _gold;
        private Transform? _fill;
        private ShapeDrawer? _fillColour;
        private int _shownLevel = -1;
        private bool _shownBoss;
        private BigNumber _shownPot = -1, _shownGold = -1;

        public void Build()
        {
            var top = BoardCentre.Y + BoardSize.Y / 2 + 52;
            Put<SpriteDrawer>("Coin", new Vector2(46, top + 18), s => { s.Picture = Pictures.Load("icons/coin", 32, 32); s.Size = new Vector2(32, 32); }, SceneObject);
            _gold = Put<TextDrawer>("Gold", new Vector2(70, top + 10), t => { t.FontSize = 22; t.Color = Cream; }, SceneObject).GetComponent<TextDrawer>();
            Put<SpriteDrawer>("Pot Icon", new Vector2(46, top - 18), s => { s.Picture = Pictures.Load("icons/coin", 24, 24); s.Size = new Vector2(24, 24); s.Color = Sun; }, SceneObject);
            _pot = Put<TextDrawer>("Pot", new Vector2(70, top - 26), t => { t.FontSize = 20; t.Color = Sun; }, SceneObject).GetComponent<TextDrawer>();
            _level = Put<TextDrawer>("Level", new Vector2(270, top - 10), t => { t.FontSize = 26; t.Color = Cream; t.Align = TextAlign.Center; }, SceneObject).GetComponent<TextDrawer>();
            var bar = new Vector2(BarX, top);
            Put<ShapeDrawer>("Bar", bar, s => { s.Shape = Shape.RoundedRectangle; s.Size = new Vector2(BarWidth, 22); s.CornerRadius = 11; s.Color = Ink; }, SceneObject);
            var fill = Put<ShapeDrawer>("Fill", bar, s => { s.Shape = Shape.RoundedRectangle; s.Size = new Vector2(BarWidth - 8, 14); s.CornerRadius = 7; s.Color = Sun; s.SortingOrder = 1; }, SceneObject);
            _fill = fill.Transform;
            _fillColour = fill.GetComponent<ShapeDrawer>();
            Put<SpriteDrawer>("Xp", bar - new Vector2(BarWidth / 2 + 8, 0), s => { s.Picture = Pictures.Load("icons/xp", 34, 34); s.Size = new Vector2(34, 34); s.SortingOrder = 2; }, SceneObject);
        }

        protected override void Update()
        {
            var core = GetComponent<GameManager>()!;
            if (_level is not null && (core.m_level != _shownLevel || core.isInbossLevel != _shownBoss))
            {
                _shownLevel = core.m_level;
                _shownBoss = core.isInbossLevel;
                _level.Text = core.isInbossLevel ? $"Boss · Level {_shownLevel}" : $"Level {_shownLevel}";
            }
            var pot = core.m_playerGoldCollect + core.m_playerBossGoldCollect;
            if (_pot is not null && pot != _shownPot)
            {
                _shownPot = pot;
                ShowShort(_pot, pot);
            }
            if (_gold is not null && core.m_playerGold != _shownGold)
            {
                _shownGold = core.m_playerGold;
                ShowShort(_gold, _shownGold);
            }
            if (_fill is not null)
            {
                if (_fillColour is not null) _fillColour.Color = core.BossBarShown ? Cherry : Sun;
                var f = Math.Clamp(core.BossBarShown ? core.BossTimeFill : core.ExpFill, 0.02f, 1f);
                _fill.LocalScale = new Vector2(f, 1);
                _fill.Position = new Vector2(BarX - (BarWidth - 8) / 2 * (1 - f), _fill.Position.Y);
            }
        }

        // The pot grows with nearly every hit: its text is set from characters, making no string.
        private static void ShowShort(TextDrawer label, BigNumber value)
        {
            Span<char> text = stackalloc char[64];
            if (value.TryFormatShort(text, out var length)) label.SetText(text[..length]);
            else label.Text = value.ToShortString();
        }
    }

    /// <summary>The game's rules, with every truck of the demo owned at level 1.</summary>
    public sealed class DemoRules : IBoardRules
    {
        private readonly GameBoardRules _game = new();

        public float ClickRewardFactor => _game.ClickRewardFactor;
        public bool IsVip => false;
        public bool IsTutorialPlaying => false;
        public float StatBonus(int statId) => _game.StatBonus(statId);
        public int TruckLevel(int truckId) => 1;
        public (string Picture, Vector2 Size) HeadPicture(bool truck, int id, int level) => _game.HeadPicture(truck, id, level);
        public BigNumber CarFinalBaseDps(int carId, int level) => _game.CarFinalBaseDps(carId, level);
        public BigNumber TruckFinalBaseDps(int truckId, int level) => _game.TruckFinalBaseDps(truckId, level);
    }
}
