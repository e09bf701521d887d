using System.Numerics;
using tevro.engine;

/// <summary>
/// A decorative head bouncing inside a popup: it deals no damage, bursts coins on the popup's shapes and turns
/// to the lure like a board head. Hooks: Start throws it upward, Update turns its picture, FixedStep times its
/// trail records.
/// </summary>
public sealed class BallUIController : Component, IContactHandler, IFixedStep
{
    /// <summary>Popup speed in metres a second.</summary>
    public const float PopupSpeed = 8f;
    public const string ShapeUITag = "ShapeUI";
    public const string PopupLayer = "Popup";

    public PhysicsBody? rd2D;
    public Transform? snakeHead;
    public SceneObjectPool? m_activeBodyPools;
    public float time;
    public BodyDetail bodyDetail;
    public Sprite? bodySprite;
    public SpriteDrawer? m_image;

    public Transform Head => Transform;
    public SpriteDrawer? HeadImg => m_image;

    /// <summary>A trail segment of this head, owned by no head, on the popup layer.</summary>
    public BodyController? CreateSnakeBody(BodyDetail detail, float rotation)
    {
        if (m_activeBodyPools is null) return null;
        var segment = m_activeBodyPools.New<BodyController>();
        segment.SetupFollow(detail, rotation, true, null, false);
        if (segment.Image is { } image) image.SortingLayerName = PopupLayer;
        return segment;
    }

    protected override void Start()
    {
        if (rd2D is null) return;
        var theta = Utils.RandomRange(0, 180) * MathF.PI / 180f;
        rd2D.Velocity = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * BallController.DEFAULT_SPEED * PhysicsWorld.UnitsPerMetre * BoardScale;
    }

    protected override void Update()
    {
        if (rd2D is null || snakeHead is null) return;
        var v = rd2D.Velocity;
        snakeHead.LocalRotation = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI - 90f;
    }

    public void FixedStep()
    {
        time += Time.UnscaledDeltaTime;
        if (time < GameDefines.SNAKEBODY_CREATE1) return;
        bodyDetail = new BodyDetail(Transform, bodySprite, null, 0.1f, 0.2f, 1);
        time = 0;
    }

    /// <summary>The board whose effects and lure the head shares; the running scene's unless given.</summary>
    public Board? Board { get => _board is { IsAlive: true } ? _board : _board = Board.Live; set => _board = value; }
    private Board? _board;

    public void OnContactBegin(Collision collision)
    {
        if (collision.OtherObject.CompareTag(ShapeUITag)) Board?.Effects?.MakeMoneyUIExplosion(collision.Point);
    }

    public void OnContactEnd(Collision collision)
    {
        if (rd2D is null || Board is not { } board) return;
        var v = rd2D.Velocity;
        var heading = v.Length() > 1e-5f ? Vector2.Normalize(v) : Vector2.Zero;
        rd2D.Velocity = board.SteerToShape(Transform.LocalPosition, heading) * PopupSpeed * PhysicsWorld.UnitsPerMetre * BoardScale;
    }

    // Speeds are in the units of the board the head bounces on.
    private float BoardScale => MathF.Abs(Transform.LossyScale.Y);
}
