using System.Numerics;
using tevro.engine;

/// <summary>What a head hands to a trail segment: whose it is, its pictures and how the segment fades.</summary>
public readonly record struct BodyDetail(Transform head, Sprite? bodySprite, Sprite? tailSprite, float cleanTime, float delayCleanTime, int headID);

/// <summary>
/// One car or truck head on the board. It bounces under physics, hits every shape it touches, and when a
/// contact ends it is put back to its speed, turned toward a recent tap's lure, and sent toward a random live
/// shape when it keeps bouncing at the same angle. Hooks: Awake clears the set-up, Update restarts a resting
/// head and turns its picture, FixedStep times the trail records, OnDisable forgets the trail segments.
/// </summary>
public sealed class BallController : Component, IContactHandler, IFixedStep
{
    /// <summary>Board speed in metres a second (a head's 500 layout units).</summary>
    public const float DEFAULT_SPEED = 5.0f;
    public const float BoostedSpeed = 10f;
    public const string ShapeTag = "Shape";

    public float time;
    public float cleanBodyTime = 0.1f;
    public float delayCleanBodyTime = 0.2f;
    public float timeCreateBody = GameDefines.SNAKEBODY_CREATE1;
    public int bodyID;
    public BodyDetail bodyDetail;
    public bool setupDone;
    public int layerDefault;
    public bool isTruck;
    public SpriteDrawer? m_image;
    public List<BodyController> lsBody = new();
    public TrailRenderer? trail;
    public BoxCollider? boxCollider;
    public CircleCollider? circleCollider;
    public PhysicsBody? body;
    public BigNumber m_dps;
    public float m_rewardFactor = 0.13f;
    public Vector2 curVel;
    public List<float> preCheck = new();
    public int sameAngleCount;

    /// <summary>The board the head is on; the board sets it when it takes the head from its pool.</summary>
    public Board? Board { get; set; }

    public Sprite? BodySprite { get; set; }
    public Sprite? TailSprite { get; set; }
    public SpriteDrawer? BallImage => m_image;
    public Transform Head => Transform;
    public TrailRenderer? Trail => trail;
    public BoxCollider? BoxCollider => boxCollider;
    public PhysicsBody? Rigidbody => body;

    /// <summary>The head's position relative to the board's centre.</summary>
    public Vector2 AnchoredPosition => Transform.LocalPosition;

    public float CleanBodyTime => Boosted ? cleanBodyTime / 2 : cleanBodyTime;
    public float DelayCleanBodyTime => Boosted ? delayCleanBodyTime / 2 : delayCleanBodyTime;

    private bool Boosted => Board?.Rules is { } rules && rules.IsActiveBooster(BoosterType.Speedx2);

    /// <summary>World units a second the head moves at now: board speeds are in the board's own units, so a smaller board runs slower on screen.</summary>
    public float Speed => (Boosted ? BoostedSpeed : DEFAULT_SPEED) * PhysicsWorld.UnitsPerMetre * BoardScale;

    /// <summary>World units a second of a speed given in metres of the board the head is on.</summary>
    public float BoardSpeed(float metresPerSecond) => metresPerSecond * PhysicsWorld.UnitsPerMetre * BoardScale;

    private float BoardScale => MathF.Abs(Transform.LossyScale.Y);

    public void SetInfo(BigNumber dps, float rewardFactor, int headID)
    {
        bodyID = headID;
        m_dps = dps;
        m_rewardFactor = rewardFactor;
        time = 0;
        layerDefault = (isTruck ? headID + 1 : headID) * 10;
        setupDone = true;
    }

    public void SetInfo(float trailTime, BigNumber dps, float rewardFactor, float bodyCreateTime, int headID)
    {
        SetInfo(dps, rewardFactor, headID);
        if (trail is not null) trail.Time = trailTime * 0.1f;
        timeCreateBody = bodyCreateTime;
    }

    public void CleanBody() => lsBody.Clear();

    protected override void Awake() => setupDone = false;

    protected override void OnDisable() => CleanBody();

    protected override void Update()
    {
        if (body is null) return;
        var v = body.Velocity;
        if (v == Vector2.Zero)
        {
            var theta = GameRandom.Range(0f, 180f) * MathF.PI / 180f;
            v = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * BoardSpeed(DEFAULT_SPEED);
            body.Velocity = v;
        }
        if (m_image is not null) m_image.Transform.LocalRotation = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI - 90f;
        if (Board is not { } board) return;
        KeepOnBoard(board.m_mapHolderSize / 2);
        LeaveWall(board);
    }

    // A head that meets a wall too slowly to bounce keeps only its speed along it and would slide there for
    // ever, touching nothing else: it heads for a live shape instead.
    private void LeaveWall(Board board)
    {
        var v = body!.Velocity;
        // The physics keeps its contact skin in world units, which is wider in the units of a board drawn smaller.
        var room = board.m_mapHolderSize / 2 - (boxCollider?.Size ?? Vector2.Zero) / 2 - new Vector2(WallSlack / BoardScale);
        var p = Transform.LocalPosition;
        var along = (Math.Abs(p.X) >= room.X && Math.Abs(v.X) < WallSlack) || (Math.Abs(p.Y) >= room.Y && Math.Abs(v.Y) < WallSlack);
        if (along) body.Velocity = board.ChangeSnakeAngle(AnchoredPosition, Normalised(v)) * v.Length();
    }

    // A car squeezed against a wall by a truck can be pushed through the wall's edge in one step; it is put
    // back inside, heading away from that wall.
    private const float WallSlack = 2;

    private void KeepOnBoard(Vector2 half)
    {
        var p = Transform.LocalPosition;
        if (Math.Abs(p.X) < half.X && Math.Abs(p.Y) < half.Y) return;
        var room = half - (boxCollider?.Size ?? Vector2.Zero) / 2;
        var v = body!.Velocity;
        if (Math.Abs(p.X) >= half.X && p.X * v.X > 0) v.X = -v.X;
        if (Math.Abs(p.Y) >= half.Y && p.Y * v.Y > 0) v.Y = -v.Y;
        Transform.LocalPosition = Vector2.Clamp(p, -room, room);
        body.Velocity = v;
    }

    public void OnContactBegin(Collision collision)
    {
        if (Board is not { } board || Paused(board)) return;
        var other = collision.OtherObject;
        if (!other.CompareTag(ShapeTag) || other.Parent is not { } parent) return;
        var shape = parent.GetComponent<CustomShape>();
        board.Effects?.MakeMoneyExplosion(collision.Point, shape);
        shape?.Hit(m_dps, m_rewardFactor, false);
        curVel = Normalised(body?.Velocity ?? Vector2.Zero);
    }

    public void OnContactEnd(Collision collision)
    {
        if (body is null || Board is not { } board || Paused(board)) return;
        var speed = Speed;
        var steered = board.SteerToShape(AnchoredPosition, Normalised(body.Velocity));
        body.Velocity = steered * speed;
        var heading = Normalised(body.Velocity);
        if (CheckSameAngle(curVel, heading))
            body.Velocity = board.ChangeSnakeAngle(AnchoredPosition, heading) * speed;
    }

    // While a tutorial plays, or the connection is missing, heads bounce without hitting or steering.
    private static bool Paused(Board board) => board.Rules is { } rules && (rules.IsTutorialPlaying || rules.NoInternet);

    public void FixedStep()
    {
        if (!setupDone) return;
        time += Time.UnscaledDeltaTime;
        var interval = Boosted ? timeCreateBody / 2 : timeCreateBody;
        if (time < interval) return;
        bodyDetail = new BodyDetail(Transform, BodySprite, TailSprite, CleanBodyTime, DelayCleanBodyTime, bodyID);
        time = 0;
        UpdateLayerBody();
    }

    /// <summary>True on the fourth bounce in a row whose angle repeats one of the last two exactly.</summary>
    public bool CheckSameAngle(Vector2 from, Vector2 to)
    {
        var lengths = from.Length() * to.Length();
        var a = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f)) * 57.29578f;
        if (preCheck.Count < 2)
        {
            preCheck.Add(a);
            return false;
        }
        sameAngleCount = preCheck.Contains(a) ? sameAngleCount + 1 : 0;
        preCheck.RemoveAt(0);
        preCheck.Add(a);
        if (sameAngleCount <= 3) return false;
        sameAngleCount = 0;
        return true;
    }

    /// <summary>Segments draw in order above the head's base order, the head above its own trail.</summary>
    public void UpdateLayerBody()
    {
        for (var i = 0; i < lsBody.Count; i++)
            if (lsBody[i].Image is { } image) image.SortingOrder = layerDefault + i;
        if (m_image is not null) m_image.SortingOrder = layerDefault + lsBody.Count;
        if (trail is not null) trail.SortingOrder = layerDefault;
    }

    /// <summary>The segment leaves the trail; the new oldest segment becomes the tail.</summary>
    public void RemoveAndUpdateTail(BodyController segment)
    {
        lsBody.Remove(segment);
        if (lsBody.Count == 0 || lsBody[0].Image is not { } tail) return;
        if (TailSprite is { } sprite)
        {
            tail.Picture = sprite.Picture;
            tail.Source = sprite.Source;
            tail.Size = new Vector2(sprite.Rect.width, sprite.Rect.height);
        }
        var t = lsBody[0].Transform;
        t.LocalScale = new Vector2(t.LocalScale.X, -t.LocalScale.Y);
        t.LocalPosition += new Vector2(0, 15);
    }

    private static Vector2 Normalised(Vector2 v) => v.Length() > 1e-5f ? Vector2.Normalize(v) : Vector2.Zero;
}
