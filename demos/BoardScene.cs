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
    public static readonly Vector2 BoardCentre = new(270, 490);
    /// <summary>The game's board in its own units, drawn here at full size.</summary>
    public static readonly Vector2 BoardSize = BoardBuilder.BoardSize;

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

        var core = CoreBuilder.Build(BoardCentre, BoardSize, new DemoRules());
        for (var i = 0; i <= cars; i++) core.m_ownCars.Add(1);
        var flow = core.SceneObject.AddComponent<DemoLevels>();
        flow.Hp = hp ?? 1_500_000;
        flow.Trucks = trucks;
        BoardHud.Build(core, BoardCentre.Y + BoardSize.Y / 2);
        MainScene.EffectsAndBoosters(core);
        // The demo's boosters: cards for two of them, the others on ads; attack already running.
        core.m_boosterStackCount[(int)BoosterType.Tapx10] = 2;
        core.m_boosterStackCount[(int)BoosterType.Damagex2] = 1;
        core.m_boosterDurations[(int)BoosterType.Damagex2] = 75;
        core.m_boosterActiveCount[(int)BoosterType.Damagex2] = 1;
        return core;
    }

    /// <summary>The sky, the board's rim and field, and the faint checker of its cells, at full size.</summary>
    internal static void Backdrop() => BoardBackdrop.Build(BoardCentre, BoardSize);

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

    /// <summary>The game's rules, with every truck of the demo owned at level 1.</summary>
    public sealed class DemoRules : GameBoardRules
    {
        public override bool IsVip => false;
        public override bool IsTutorialPlaying => false;
        public override int TruckLevel(int truckId) => 1;
    }
}
