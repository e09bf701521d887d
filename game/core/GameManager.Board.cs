using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The game core's side of the board: the <see cref="Board"/> it owns (its members forward there), the rules the
/// board plays by, the level's experience and state, the boosters' timers, and the heads put on the board at the
/// levels the economy holds.
/// </summary>
public partial class GameManager
{
    public const int ShapePoolCount = Board.ShapePoolCount;
    /// <summary>Heads come onto the board this far below its centre.</summary>
    public const float ThrowHeight = Board.ThrowHeight;
    public const float LureSeconds = Board.LureSeconds;

    public BigNumber m_exp, m_requireExp;
    public int m_level = 1;
    public bool isInbossLevel;
    public bool isTouchEnable = true;
    public float[] m_boosterDurations = new float[(int)BoosterType.Count];
    public int[] m_boosterActiveCount = new int[(int)BoosterType.Count];
    public bool m_bHasChanged;

    private GameBoardRules? _rules;
    private Board? _board;
    private bool _boardReady;

    /// <summary>Raised when the last shape of the level has gone.</summary>
    public event Action? LevelEnded;

    /// <summary>The board this core plays on; it plays by <see cref="Config"/>.</summary>
    public Board? Board
    {
        get => _board;
        set
        {
            _board = value;
            if (value is not null) value.Rules = Config;
        }
    }

    public Transform? m_mapHolder => _board?.Transform;
    /// <summary>The board holder; setting one takes the board on it.</summary>
    public Transform? MapHolder { get => m_mapHolder; set => Board = value?.SceneObject.GetComponent<Board>(); }
    public Vector2 m_mapHolderSize => _board?.m_mapHolderSize ?? default;
    public Vector2 MapHolderSize => m_mapHolderSize;
    public SceneObjectPool?[] m_multiShapePools => BoardOrThrow.m_multiShapePools;
    public SceneObjectPool? m_activeCarPools => _board?.m_activeCarPools;
    public SceneObjectPool? m_activeTruckPools => _board?.m_activeTruckPools;
    public SceneObjectPool? m_activeBodyPools { get => _board?.m_activeBodyPools; set => BoardOrThrow.m_activeBodyPools = value; }
    public SceneObjectPool? m_activeDragonBodyPools { get => _board?.m_activeDragonBodyPools; set => BoardOrThrow.m_activeDragonBodyPools = value; }
    /// <summary>The debug key's dragons.</summary>
    public SceneObjectPool? m_activeDragonPools2 => _board?.m_activeDragonPools2;
    public Dictionary<int, BallController> m_activeCars => BoardOrThrow.m_activeCars;
    public Dictionary<int, BallController> m_activeTrucks => BoardOrThrow.m_activeTrucks;
    public List<CustomShape> m_activeShapes => BoardOrThrow.m_activeShapes;
    public List<Vector2> m_startLocations => BoardOrThrow.m_startLocations;
    public float m_lutingTime { get => BoardOrThrow.m_lutingTime; set => BoardOrThrow.m_lutingTime = value; }
    public Vector2 m_lutePos { get => BoardOrThrow.m_lutePos; set => BoardOrThrow.m_lutePos = value; }
    public CustomShape? bossShape => _board?.bossShape;

    private Board BoardOrThrow => _board ?? throw new InvalidOperationException("GameManager: no board");

    public bool NoInternet { get; set; }
    public float[] boosterDurations => m_boosterDurations;
    public int[] BoosterActiveCount => m_boosterActiveCount;
    public int UserLevel => m_level;

    /// <summary>The board's effects: coin bursts and damage numbers.</summary>
    public IBoardEffects? Effects
    {
        get => _board?.Effects;
        set => BoardOrThrow.Effects = value;
    }

    /// <summary>The rules the board plays by: the game's own unless a scene or a test gives others; they take this core.</summary>
    public GameBoardRules Config
    {
        get => _rules ??= Take(new GameBoardRules());
        set => _rules = Take(value);
    }

    private GameBoardRules Take(GameBoardRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        rules.Core = this;
        if (_board is not null) _board.Rules = rules;
        return rules;
    }

    public bool IsTutorialPlaying => Config.IsTutorialPlaying;

    /// <summary>The shape area inside the board holder, taken once: later changes of VIP or the holder keep it.</summary>
    public Vector2 MapSize => BoardOrThrow.MapSize;

    /// <summary>The experience bar's fill, 0 to 1.</summary>
    public float ExpFill { get; private set; }

    /// <summary>Readies the grid and the layer pairs once, at the start or when first asked.</summary>
    public void SetupBoard()
    {
        if (_boardReady) return;
        _boardReady = true;
        m_clickRewardFactor = Config.ClickRewardFactor;
        _board?.Setup();
    }

    public Vector2 GetStartLocation(int gridIdx) => BoardOrThrow.GetStartLocation(gridIdx);

    public bool IsActiveBooster(BoosterType type) => m_boosterDurations[(int)type] > 0;

    public float StatBonus(int statId) => Config.StatBonus(statId);

    // ---- the level's experience

    public void GainExp(BigNumber v)
    {
        if (v.IsZero)
        {
            m_exp = BigNumber.Zero;
            ExpFill = 0;
            return;
        }
        m_exp += v;
        ExpFill = (float)(m_exp.PercentOf(m_requireExp) / 100);
    }

    // ---- the level's shapes

    /// <summary>Clears the board and places the shapes, in order, on shuffled cells (a lone shape in the centre, 2.5 times as big).</summary>
    public void PlaceShapeList(IReadOnlyList<ShapeType> shapes, BigNumber hp, Sprite? bossSprite = null)
    {
        m_exp = BigNumber.Zero;
        m_requireExp = BoardOrThrow.PlaceShapes(shapes, hp, isInbossLevel, bossSprite);
        isTouchEnable = true;
        GainExp(BigNumber.Zero);
        m_bHasChanged = true;
    }

    /// <summary>True when no shape of the level is left on the board.</summary>
    public bool CheckDoneLevel() => BoardOrThrow.CheckDoneLevel();

    // ---- heads

    /// <summary>Puts a car's head onto the board; the tap (car 0) has none, and a car already there keeps its head.</summary>
    public BallController? ThrowCar(int carId) => carId == 0 ? null : BoardOrThrow.ThrowCar(carId, GetCarLevel(carId));

    /// <summary>Puts a truck's head onto the board; a truck already there keeps its head.</summary>
    public BallController ThrowTruck(int truckId) => BoardOrThrow.ThrowTruck(truckId, Config.TruckLevel(truckId));

    // ---- steering

    /// <summary>A head leaving a contact turns to the lure of a recent tap when it lies within 81° of its heading.</summary>
    public Vector2 SteerToShape(Vector2 pos, Vector2 vel) => BoardOrThrow.SteerToShape(pos, vel);

    /// <summary>The way from a head to one live shape drawn at random; the heading unchanged without one.</summary>
    public Vector2 ChangeSnakeAngle(Vector2 curPos, Vector2 vel) => BoardOrThrow.ChangeSnakeAngle(curPos, vel);

    private void CountDownLure(float dt) => _board?.CountDownLure(dt);

    private void RunBoosterTimers(float dt)
    {
        for (var i = 0; i < m_boosterDurations.Length; i++)
        {
            if (m_boosterDurations[i] <= 0) continue;
            m_boosterDurations[i] -= dt;
            if (m_boosterDurations[i] < 0)
            {
                m_boosterDurations[i] = 0;
                m_boosterActiveCount[i] = 0;
            }
        }
        RunBoosterCooldowns(dt);
    }
}
