using System.Numerics;
using tevro.engine;

/// <summary>
/// The board the game is played on, on its holder object: its size in its own units, the shape area and its 5 × 5
/// cells, the pools of shapes and heads, the shapes of the level and the heads on it, and the lure of the last tap
/// that turns the heads. What it reads of the game and where its hits go is <see cref="Rules"/>: its shapes and heads
/// reach nothing else. It has no hooks; the game core steps its lure.
/// </summary>
public sealed class Board : Component
{
    public const int ShapePoolCount = (int)ShapeType.COUNT;
    /// <summary>Heads come onto the board this far below its centre.</summary>
    public const float ThrowHeight = -100;
    public const float LureSeconds = 1.5f;
    /// <summary>Head pictures grow by 5 each way on screens at least this tall (height ÷ width); new trucks from 2.16.</summary>
    public const float CarTallAspect = 2.1f, TruckTallAspect = 2.16f;
    // Within 81° either side of a head's heading a lure turns it.
    private const float LureCone = 1.4137167f, LureConeFar = 4.8694687f;

    public Vector2 m_mapHolderSize = new(520, 780);
    public SceneObjectPool?[] m_multiShapePools = new SceneObjectPool?[ShapePoolCount];
    public SceneObjectPool? m_activeCarPools, m_activeTruckPools;
    public SceneObjectPool? m_activeBodyPools, m_activeDragonBodyPools;
    /// <summary>The debug key's dragons.</summary>
    public SceneObjectPool? m_activeDragonPools2;
    public Dictionary<int, BallController> m_activeCars = new();
    public Dictionary<int, BallController> m_activeTrucks = new();
    /// <summary>The shapes of the level, dead ones included.</summary>
    public List<CustomShape> m_activeShapes = new();
    public List<Vector2> m_startLocations = new();
    public float m_lutingTime;
    public Vector2 m_lutePos;
    /// <summary>The boss of a boss level.</summary>
    public CustomShape? bossShape;

    private bool _ready;
    private Vector2? _mapSize;
    private readonly int[] _cells = new int[GameDefines.GRID_SLICE * GameDefines.GRID_SLICE];
    private readonly List<Collider> _tapHits = new();

    /// <summary>What the board reads of the game and where its hits go; none on a board no game stands behind.</summary>
    public IBoardRules? Rules { get; set; }

    public IBoardEffects? Effects { get; set; }

    /// <summary>The board of the running scene, for what is not on it (a popup's heads, the board's constants).</summary>
    public static Board? Live => Game.Current?.FindFirst<Board>();

    /// <summary>The shape area inside the holder, taken once: later changes of VIP or the holder keep it.</summary>
    public Vector2 MapSize => _mapSize ??= GameDefines.MapSizeFor(m_mapHolderSize, Rules?.IsVip ?? false);

    /// <summary>Readies the grid and the layer pairs once, at the start or when first asked.</summary>
    public void Setup()
    {
        if (_ready) return;
        _ready = true;
        BoardBuilder.IgnoreHeadPairs(Physics.World);
        Utils.GetStartPositions(GameDefines.GRID_SLICE, MapSize.X, MapSize.Y, m_startLocations);
    }

    public Vector2 GetStartLocation(int gridIdx) => m_startLocations[gridIdx];

    /// <summary>The centre of a cell relative to the board's centre.</summary>
    public Vector2 CellPosition(int gridIdx) => GetStartLocation(gridIdx) - MapSize * 0.5f;

    // ---- shapes

    /// <summary>
    /// Clears the board and places the shapes, in order, on cells shuffled by 50 swaps (a lone shape in the centre,
    /// 2.5 times as big), each with the HP given; in a boss level each is a boss with the picture given. Returns the
    /// HP of them all.
    /// </summary>
    public BigNumber PlaceShapes(IReadOnlyList<ShapeType> shapes, BigNumber hp, bool boss, Sprite? bossSprite)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        if (shapes.Count > _cells.Length) throw new ArgumentException($"a level holds at most {_cells.Length} shapes", nameof(shapes));
        ClearShapes();
        bossShape = null;

        for (var i = 0; i < _cells.Length; i++) _cells[i] = i;
        for (var i = 0; i < 50; i++)
        {
            var a = Utils.RandomRange(0, _cells.Length);
            var b = Utils.RandomRange(0, _cells.Length);
            (_cells[a], _cells[b]) = (_cells[b], _cells[a]);
        }

        var total = BigNumber.Zero;
        var single = shapes.Count == 1;
        for (var i = 0; i < shapes.Count; i++)
        {
            var type = shapes[i];
            var shape = NewShape(type);
            shape.IsBoss = boss;
            if (boss) bossShape = shape;
            shape.SceneObject.Name = $"CustomShape_{i}";
            var cell = single ? 12 : _cells[i];
            var rotation = Utils.RandomRange(-45, 45);
            if (shape.IsBoss) shape.SetBossInfo(hp, hp, type, cell, rotation, bossSprite);
            else shape.SetInfo(hp, hp, type, cell, rotation);
            total += hp;
            m_activeShapes.Add(shape);
            if (shape.PolygonCollider is { } collider) collider.Enabled = true;
            if (single) shape.Transform.LocalScale *= 2.5f;
        }
        return total;
    }

    /// <summary>
    /// Puts saved shapes back on their cells with their HP left, in order; a kind without a pool is passed over.
    /// Returns how many came back.
    /// </summary>
    public int RestoreShapes(IReadOnlyList<SavedShape> saved, BigNumber maxHp, bool single)
    {
        ArgumentNullException.ThrowIfNull(saved);
        var first = m_activeShapes.Count;
        // Every copy is taken before any is set up: a destroyed shape goes inactive as it is set up, and the pool
        // would hand that same copy to the next shape of its kind.
        foreach (var entry in saved)
            if (m_multiShapePools[(int)entry.shapeType] is not null) m_activeShapes.Add(NewShape(entry.shapeType));
        var shape = first;
        foreach (var entry in saved)
        {
            if (m_multiShapePools[(int)entry.shapeType] is null) continue;
            var restored = m_activeShapes[shape++];
            restored.SceneObject.Name = $"CustomShape_{entry.index}";
            restored.IsBoss = false;
            restored.SetInfo(entry.hp, maxHp, entry.shapeType, entry.shapeType == ShapeType.Boss ? GameProfile.BossCell : entry.gridIdx, entry.rotation);
            if (single) restored.Transform.LocalScale *= 2.5f;
        }
        return shape - first;
    }

    private CustomShape NewShape(ShapeType type)
    {
        var pool = m_multiShapePools[(int)type] ?? throw new InvalidOperationException($"GameManager: no pool for {type} shapes");
        var shape = pool.New<CustomShape>();
        shape.Board = this;
        return shape;
    }

    /// <summary>Every shape taken off the board.</summary>
    public void ClearShapes()
    {
        foreach (var pool in m_multiShapePools) pool?.ClearAll();
        m_activeShapes.Clear();
    }

    /// <summary>The board emptied of shapes, heads and trails, as a new run starts.</summary>
    public void ClearAll()
    {
        ClearShapes();
        bossShape = null;
        m_activeCarPools?.ClearAll();
        m_activeTrucks.Clear();
        m_activeTruckPools?.ClearAll();
        m_activeBodyPools?.ClearAll();
        m_activeDragonBodyPools?.ClearAll();
        m_activeCars.Clear();
    }

    /// <summary>True when no shape of the level is left on the board.</summary>
    public bool CheckDoneLevel()
    {
        foreach (var shape in m_activeShapes)
            if (shape.SceneObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>Whether a shape stands on the board that has not taken its last hit.</summary>
    public bool AnyShapeAlive()
    {
        foreach (var shape in m_activeShapes)
            if (shape.SceneObject.ActiveSelf && !shape.BDeath) return true;
        return false;
    }

    /// <summary>The live shape whose collider holds the world point, through whatever lies above it (a passing head).</summary>
    public CustomShape? ShapeAt(Vector2 world)
    {
        Physics.World.OverlapPointAll(world, _tapHits);
        CustomShape? found = null;
        foreach (var collider in _tapHits)
            if (collider.SceneObject.Parent?.GetComponent<CustomShape>() is { BDeath: false } shape)
            {
                found = shape;
                break;
            }
        _tapHits.Clear();
        return found;
    }

    // ---- heads

    /// <summary>Puts a car's head of that level onto the board; a car already there keeps its head.</summary>
    public BallController ThrowCar(int carId, int level)
    {
        if (m_activeCars.TryGetValue(carId, out var present)) return present;
        var head = Throw(m_activeCarPools, false, carId, level, CarTallAspect);
        m_activeCars[carId] = head;
        SetHeadDps(head, false, carId, level);
        return head;
    }

    /// <summary>Puts a truck's head of that level onto the board; a truck already there keeps its head.</summary>
    public BallController ThrowTruck(int truckId, int level)
    {
        if (m_activeTrucks.TryGetValue(truckId, out var present)) return present;
        var head = Throw(m_activeTruckPools, true, truckId, level, TruckTallAspect);
        m_activeTrucks[truckId] = head;
        SetHeadDps(head, true, truckId, level);
        return head;
    }

    /// <summary>A head's DPS at a level (its base DPS × the level) with the configuration's reward factor.</summary>
    public void SetHeadDps(BallController head, bool truck, int id, int level)
    {
        var dps = Rules is not { } rules ? BigNumber.Zero : truck ? rules.TruckFinalBaseDps(id, level) : rules.CarFinalBaseDps(id, level);
        head.SetInfo(dps * level, Rules?.ClickRewardFactor ?? 1f, id);
    }

    private BallController Throw(SceneObjectPool? pool, bool truck, int id, int level, float tallAspect)
    {
        if (pool is null) throw new InvalidOperationException($"GameManager: no pool for {(truck ? "truck" : "car")} heads");
        var head = pool.New<BallController>();
        head.Board = this;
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
    public Vector2 ShowHeadPicture(BallController head, bool truck, int id, int level, float tallAspect = CarTallAspect)
    {
        var (name, size) = Rules?.HeadPicture(truck, id, level) ?? (truck ? "trucks/truck-1" : "cars/car-1", Vector2.Zero);
        if ((float)Screen.Height / Screen.Width >= tallAspect) size += new Vector2(5, 5);
        if (head.BallImage is { } image)
        {
            image.Picture = Pictures.Load(name, (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
            image.Size = size;
        }
        return size;
    }

    // ---- the lure and steering

    /// <summary>A tap at a point of the board (relative to its centre) lures the heads there for 1.5 s.</summary>
    public void Lure(Vector2 point)
    {
        m_lutePos = point;
        m_lutingTime = LureSeconds;
    }

    public void CountDownLure(float dt)
    {
        if (m_lutingTime >= 0) m_lutingTime -= dt;
    }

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
}
