using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>Plane vector helpers of the dragon: turning by degrees, reflecting, easing toward a point.</summary>
internal static class DragonMath
{
    public static Vector2 Turn(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static Vector2 Reflect(Vector2 v, Vector2 normal) => v - 2 * Vector2.Dot(v, normal) * normal;

    /// <summary>A random whole deviation in [−10, 9] degrees.</summary>
    public static float Deviation() => Utils.RandomRange(-10, 10);

    public static float LerpAngle(float from, float to, float t)
    {
        var delta = ((to - from) % 360 + 540) % 360 - 180;
        return from + delta * Math.Clamp(t, 0, 1);
    }
}

/// <summary>
/// The dragon's head: it flies along <see cref="moveDir"/>, turns its face toward it, bounces off what a short line
/// cast meets and hits the shapes it meets, once per frame of contact. Only a debug key spawns it. Its lengths
/// are in metres of the board it flies over, as the heads' speeds are, so a board drawn smaller slows it alike.
/// </summary>
public class SnakeMove : Component
{
    public const string ShapeTag = "Shape";
    public float rotSpeed = 5, moveSpeed = 5;
    public Vector3 moveDir = new(1, 1, 1);
    public float minX, maxX, minY, maxY;
    public bool rotatingFace;
    public float rotateFaceTime;
    public SpriteDrawer? head, body;
    public Snake? snake;
    public int mask = Physics.AllLayers;
    public BigNumber m_dps;
    public float m_rewardFactor = 0.13f;

    public Vector2 MoveDir
    {
        get => new(moveDir.X, moveDir.Y);
        set => moveDir = new Vector3(value, 0);
    }

    protected override void Awake()
    {
        var r = Transform.Rotation * MathF.PI / 180f;
        MoveDir = -new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    public void SetUpHeadAndBody(Picture? headSprite, Picture? bodySprite, BigNumber dps, float rewardFactor)
    {
        if (head is not null) head.Picture = headSprite;
        snake?.Init(bodySprite);
        m_dps = dps;
        m_rewardFactor = rewardFactor;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var dir = MoveDir;
        // The face looks along the heading; its picture faces left.
        var target = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 180f;
        Transform.Rotation = DragonMath.LerpAngle(Transform.Rotation, target, rotSpeed * dt);
        var p = Transform.Position;
        var metre = PhysicsWorld.UnitsPerMetre * MathF.Abs(Transform.LossyScale.Y);
        if (moveSpeed > 0) Transform.Position = Vector2.Lerp(p, p + dir * 10 * metre, Math.Clamp(dt * moveSpeed, 0, 1));
        if (!Physics.Linecast(p, p + dir * 0.5f * metre, out var hit, mask)) return;
        MoveDir = DragonMath.Turn(DragonMath.Reflect(dir, hit.Normal), DragonMath.Deviation());
        if (hit.SceneObject.CompareTag(ShapeTag) && hit.SceneObject.Parent?.GetComponent<CustomShape>() is { } shape)
            shape.Hit(m_dps, m_rewardFactor, false);
    }
}

/// <summary>
/// The dragon's body: a chain of points each easing after the one before, with a body part on every
/// (<see cref="bodySegment"/> + 1)-th point. The parts made and the parts placed are the same count.
/// </summary>
public class Snake : Component
{
    public int length = 20;
    public LineRenderer? lineRenderer;
    public Vector3[] segmentPoses = Array.Empty<Vector3>();
    public Vector3[] segmentV = Array.Empty<Vector3>();
    public Transform? targetDir;
    public float targetDist = 0.2f, smoothSpeed = 0.02f;
    public float wiggleSpeed = 10, wiggleMagnitude = 15;
    public Transform? wiggleDir, tailEnd, head;
    public int bodySegment = 2;
    public Transform? body;
    public Transform[] bodyParts = Array.Empty<Transform>();

    /// <summary>The body parts a chain of <paramref name="length"/> points carries: half of length ÷ segment, none below two.</summary>
    public static int PartCount(int length, int bodySegment)
    {
        var p = bodySegment > 0 ? length / bodySegment : 0;
        return p >= 2 ? p / 2 : 0;
    }

    public void Init(Picture? bodySpr)
    {
        // A dragon taken again from its pool flies with new parts only.
        foreach (var old in bodyParts)
            if (old is not null) SceneObject.Destroy(old.SceneObject);
        length = Math.Max(0, length);
        if (lineRenderer is not null) lineRenderer.PositionCount = length;
        segmentPoses = new Vector3[length];
        segmentV = new Vector3[length];
        bodyParts = new Transform[PartCount(length, bodySegment)];
        if (body is null) return;
        for (var i = 0; i < bodyParts.Length; i++)
        {
            var part = SceneObject.Instantiate(body.SceneObject, SceneObject.Parent);
            part.SetActive(true);
            part.Transform.LocalScale = Vector2.One;
            if (part.GetComponent<BodyRotation>() is { } rotation)
            {
                if (rotation.bodyRenderer is not null) rotation.bodyRenderer.Picture = bodySpr;
                rotation.target = i == 0 ? head : bodyParts[i - 1];
            }
            bodyParts[i] = part.Transform;
        }
    }

    protected override void Update()
    {
        if (segmentPoses.Length == 0) return;
        if (wiggleDir is not null) wiggleDir.LocalRotation = wiggleMagnitude * MathF.Sin(Time.GameTime * wiggleSpeed);
        var dt = Time.DeltaTime;
        // The spacing is in metres of the board, like the head's flight.
        var spacing = targetDist * PhysicsWorld.UnitsPerMetre * MathF.Abs(Transform.LossyScale.Y);
        segmentPoses[0] = new Vector3(targetDir?.Position ?? Transform.Position, 0);
        var part = 0;
        for (var j = 1; j < segmentPoses.Length; j++)
        {
            var before = new Vector2(segmentPoses[j - 1].X, segmentPoses[j - 1].Y);
            var at = new Vector2(segmentPoses[j].X, segmentPoses[j].Y);
            var away = at - before;
            var goal = before + (away.LengthSquared() > 0 ? Vector2.Normalize(away) : Vector2.Zero) * spacing;
            var v = new Vector2(segmentV[j].X, segmentV[j].Y);
            var next = Spring.SmoothDamp(at, goal, ref v, smoothSpeed, dt);
            segmentV[j] = new Vector3(v, 0);
            segmentPoses[j] = new Vector3(next, 0);
            if ((j - 1) % (bodySegment + 1) == 0 && part < bodyParts.Length) bodyParts[part++].Position = next;
        }
        if (lineRenderer is not null)
            for (var j = 0; j < segmentPoses.Length; j++) lineRenderer.SetPosition(j, new Vector2(segmentPoses[j].X, segmentPoses[j].Y));
        if (tailEnd is not null) tailEnd.Position = new Vector2(segmentPoses[^1].X, segmentPoses[^1].Y);
    }
}

/// <summary>One body part: it turns toward the part ahead of it.</summary>
public class BodyRotation : Component
{
    public float speed = 10;
    public Vector2 direction;
    public Transform? target;
    public SpriteDrawer? bodyRenderer;

    protected override void Update()
    {
        if (target is null) return;
        direction = target.Position - Transform.Position;
        var angle = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        Transform.Rotation = DragonMath.LerpAngle(Transform.Rotation, angle, speed * Time.DeltaTime);
    }
}

/// <summary>An edge of the dragon's area: the dragon entering it is sent back inside, a little off the normal.</summary>
public class Wall : Component, ITriggerHandler
{
    public const string SnakeTag = "Snake";
    public Vector3 dir;
    public float faceAngle;

    protected override void Awake()
    {
        var d = DragonMath.Turn(Vector2.UnitX, faceAngle);
        dir = new Vector3(d, 0);
    }

    public void OnTriggerEnter(Collider self, Collider other)
    {
        if (!other.SceneObject.CompareTag(SnakeTag)) return;
        var dragon = other.SceneObject.GetComponent<SnakeMove>() ?? other.SceneObject.GetComponentInParent<SnakeMove>();
        if (dragon is null) return;
        var n = Vector2.Normalize(DragonMath.Turn(new Vector2(dir.X, dir.Y), DragonMath.Deviation()));
        var reflected = DragonMath.Reflect(dragon.MoveDir, n);
        dragon.MoveDir = reflected.LengthSquared() > 0 ? Vector2.Normalize(reflected) : n;
    }
}
