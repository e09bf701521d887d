using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The game core's board: the board holder and its pools, the shapes and heads on it, the boosters, the
/// lure of the last tap, what a hit pays into, and the throwing and steering of heads.
/// </summary>
public partial class GameManager
{
    public const int ShapePoolCount = (int)ShapeType.COUNT;
    /// <summary>Heads come onto the board this far below its centre.</summary>
    public const float ThrowHeight = -100;
    public const float LureSeconds = 1.5f;
    // Within 81° either side of a head's heading a lure turns it.
    private const float LureCone = 1.4137167f, LureConeFar = 4.8694687f;
    private const float CarTallAspect = 2.1f, TruckTallAspect = 2.16f;

    public Transform? m_mapHolder;
    public Vector2 m_mapHolderSize = new(520, 780);
    public SceneObjectPool?[] m_multiShapePools = new SceneObjectPool?[ShapePoolCount];
    public SceneObjectPool? m_activeCarPools, m_activeTruckPools;
    public SceneObjectPool? m_activeBodyPools, m_activeDragonBodyPools;
    /// <summary>The debug key's dragons.</summary>
    public SceneObjectPool? m_activeDragonPools2;
    public BigNumber m_exp, m_requireExp;
    public int m_level = 1;
    public bool isInbossLevel;
    public bool isTouchEnable = true;
    public Dictionary<int, BallController> m_activeCars = new();
    public Dictionary<int, BallController> m_activeTrucks = new();
    public List<CustomShape> m_activeShapes = new();
    public float[] m_boosterDurations = new float[(int)BoosterType.Count];
    public int[] m_boosterActiveCount = new int[(int)BoosterType.Count];
    public List<Vector2> m_startLocations = new();
    public float m_lutingTime;
    public Vector2 m_lutePos;
    public bool m_bHasChanged;
    public CustomShape? bossShape;

    private IBoardRules? _rules;
    private bool _boardReady;
    private Vector2? _mapSize;
    private readonly int[] _cells = new int[GameDefines.GRID_SLICE * GameDefines.GRID_SLICE];

    /// <summary>Raised when the last shape of the level has gone.</summary>
    public event Action? LevelEnded;

    public Transform? MapHolder { get => m_mapHolder; set => m_mapHolder = value; }
    public Vector2 MapHolderSize => m_mapHolderSize;
    public bool NoInternet { get; set; }
    public float[] boosterDurations => m_boosterDurations;
    public int[] BoosterActiveCount => m_boosterActiveCount;
    public int UserLevel => m_level;
    public IBoardEffects? Effects { get; set; }

    /// <summary>What the board reads of the configuration and the save record; the game's own unless a scene or a test gives others.</summary>
    public IBoardRules Config
    {
        get => _rules ??= new GameBoardRules();
        set => _rules = value;
    }

    public bool IsTutorialPlaying => Config.IsTutorialPlaying;

    /// <summary>The shape area inside the board holder, taken once: later changes of VIP or the holder keep it.</summary>
    public Vector2 MapSize => _mapSize ??= GameDefines.MapSizeFor(m_mapHolderSize, Config.IsVip);

    /// <summary>The experience bar's fill, 0 to 1.</summary>
    public float ExpFill { get; private set; }

    /// <summary>Readies the grid and the layer pairs once, at the start or when first asked.</summary>
    public void SetupBoard()
    {
        if (_boardReady) return;
        _boardReady = true;
        m_clickRewardFactor = Config.ClickRewardFactor;
        BoardBuilder.IgnoreHeadPairs(Physics.World);
        Utils.GetStartPositions(GameDefines.GRID_SLICE, MapSize.X, MapSize.Y, m_startLocations);
    }


    public Vector2 GetStartLocation(int gridIdx) => m_startLocations[gridIdx];

    public bool IsActiveBooster(BoosterType type) => m_boosterDurations[(int)type] > 0;

    public float StatBonus(int statId) => Config.StatBonus(statId);

    // ---- what a hit pays into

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
        ArgumentNullException.ThrowIfNull(shapes);
        if (shapes.Count > _cells.Length) throw new ArgumentException($"a level holds at most {_cells.Length} shapes", nameof(shapes));
        foreach (var pool in m_multiShapePools) pool?.ClearAll();
        m_activeShapes.Clear();
        m_exp = BigNumber.Zero;
        m_requireExp = BigNumber.Zero;
        bossShape = null;

        for (var i = 0; i < _cells.Length; i++) _cells[i] = i;
        for (var i = 0; i < 50; i++)
        {
            var a = Utils.RandomRange(0, _cells.Length);
            var b = Utils.RandomRange(0, _cells.Length);
            (_cells[a], _cells[b]) = (_cells[b], _cells[a]);
        }

        var single = shapes.Count == 1;
        for (var i = 0; i < shapes.Count; i++)
        {
            var type = shapes[i];
            var pool = m_multiShapePools[(int)type] ?? throw new InvalidOperationException($"GameManager: no pool for {type} shapes");
            var shape = pool.New<CustomShape>();
            shape.IsBoss = isInbossLevel;
            if (isInbossLevel) bossShape = shape;
            shape.SceneObject.Name = $"CustomShape_{i}";
            var cell = single ? 12 : _cells[i];
            var rotation = Utils.RandomRange(-45, 45);
            if (shape.IsBoss) shape.SetBossInfo(hp, hp, type, cell, rotation, bossSprite);
            else shape.SetInfo(hp, hp, type, cell, rotation);
            m_requireExp += hp;
            m_activeShapes.Add(shape);
            if (shape.PolygonCollider is { } collider) collider.Enabled = true;
            if (single) shape.Transform.LocalScale *= 2.5f;
        }
        isTouchEnable = true;
        GainExp(BigNumber.Zero);
        m_bHasChanged = true;
    }

    /// <summary>True when no shape of the level is left on the board.</summary>
    public bool CheckDoneLevel()
    {
        foreach (var shape in m_activeShapes)
            if (shape.SceneObject.ActiveSelf) return false;
        return true;
    }

    // ---- heads

    /// <summary>Puts a car's head onto the board; the tap (car 0) has none, and a car already there keeps its head.</summary>
    public BallController? ThrowCar(int carId)
    {
        if (carId == 0) return null;
        if (m_activeCars.TryGetValue(carId, out var present)) return present;
        var level = GetCarLevel(carId);
        var head = Throw(m_activeCarPools, false, carId, level, CarTallAspect);
        m_activeCars[carId] = head;
        head.SetInfo(Config.CarFinalBaseDps(carId, level) * level, Config.ClickRewardFactor, carId);
        return head;
    }

    /// <summary>Puts a truck's head onto the board; a truck already there keeps its head.</summary>
    public BallController ThrowTruck(int truckId)
    {
        if (m_activeTrucks.TryGetValue(truckId, out var present)) return present;
        var level = Config.TruckLevel(truckId);
        var head = Throw(m_activeTruckPools, true, truckId, level, TruckTallAspect);
        m_activeTrucks[truckId] = head;
        head.SetInfo(Config.TruckFinalBaseDps(truckId, level) * level, Config.ClickRewardFactor, truckId);
        return head;
    }

    private BallController Throw(SceneObjectPool? pool, bool truck, int id, int level, float tallAspect)
    {
        if (pool is null) throw new InvalidOperationException($"GameManager: no pool for {(truck ? "truck" : "car")} heads");
        var head = pool.New<BallController>();
        head.Transform.LocalPosition = new Vector2(Utils.RandomRange(-100, 100), ThrowHeight);
        var angle = Utils.RandomRange(0, 180) * MathF.PI / 180f;
        if (head.Rigidbody is { } body) body.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * head.BoardSpeed(BallController.DEFAULT_SPEED);

        var size = ShowHeadPicture(head, truck, id, level, tallAspect);
        if (head.Trail is { } trail) trail.Color = Utils.GetColorFromType(truck ? 20 + id : id);
        // A car's box takes its picture's size; a truck keeps its template's.
        if (!truck && head.BoxCollider is { } box) box.Size = size;
        return head;
    }

    /// <summary>Gives a head the picture of its level, 5 larger each way on a screen at least as tall as the aspect; returns its size.</summary>
    private Vector2 ShowHeadPicture(BallController head, bool truck, int id, int level, float tallAspect)
    {
        var (name, size) = Config.HeadPicture(truck, id, level);
        if ((float)Screen.Height / Screen.Width >= tallAspect) size += new Vector2(5, 5);
        if (head.BallImage is { } image)
        {
            image.Picture = Pictures.Load(name, (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
            image.Size = size;
        }
        return size;
    }

    // ---- steering

    /// <summary>A head leaving a contact turns to the lure of a recent tap when it lies within 81° of its heading.</summary>
    public Vector2 SteerToShape(Vector2 pos, Vector2 vel)
    {
        if (m_lutingTime <= 0) return vel;
        var d = m_lutePos - pos;
        if (d.Length() <= 0.00001f) return vel;
        var turn = MathF.Atan2(d.Y, d.X) - MathF.Atan2(vel.Y, vel.X);
        turn %= MathF.Tau;
        if (turn < 0) turn += MathF.Tau;
        return turn < LureCone || turn > LureConeFar ? Vector2.Normalize(d) : vel;
    }

    /// <summary>The way from a head to one live shape drawn at random; the heading unchanged without one.</summary>
    public Vector2 ChangeSnakeAngle(Vector2 curPos, Vector2 vel)
    {
        var live = 0;
        foreach (var s in m_activeShapes)
            if (s.SceneObject.ActiveSelf) live++;
        if (live == 0) return vel;
        var pick = Utils.RandomRange(0, live);
        foreach (var s in m_activeShapes)
        {
            if (!s.SceneObject.ActiveSelf) continue;
            if (pick-- > 0) continue;
            var d = s.Transform.LocalPosition - curPos;
            return d.Length() <= 0.00001f ? vel : Vector2.Normalize(d);
        }
        return vel;
    }

    private void CountDownLure(float dt)
    {
        if (m_lutingTime >= 0) m_lutingTime -= dt;
    }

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
