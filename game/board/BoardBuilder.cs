using System.Numerics;
using tevro.engine;

/// <summary>
/// Builds the board of the game scene: the holder with its <see cref="Board"/> and walls, the shape pools (one per
/// kind, the boss last) and the car, truck and dragon pools. Heads are dynamic bodies
/// with fixed rotation, bouncing without friction or loss; cars hit trucks, but pass other cars, and trucks
/// other trucks.
/// </summary>
public static class BoardBuilder
{
    public const int CarLayer = 6, TruckLayer = 7, PopupHeadLayer = 10, DragonLayer = 11;
    public const string Background = "Background", Snake = "Snake", Dragon = "Dragon", Popup = "Popup";
    /// <summary>Where the shapes' HP labels draw in the top layer: over the damage numbers there.</summary>
    public const int HpLabelOrder = 10;
    public const float ShapeSize = 64, BossSize = 80;
    /// <summary>The game's board in its own units: 540 wide less its margins; the game scene draws it smaller.</summary>
    public static readonly Vector2 BoardSize = new(510, 708);

    private static readonly (int, int)[] PassingPairs =
    {
        (CarLayer, CarLayer), (CarLayer, PopupHeadLayer), (CarLayer, DragonLayer),
        (TruckLayer, TruckLayer), (TruckLayer, PopupHeadLayer), (TruckLayer, DragonLayer),
    };

    private static readonly string[] ShapeArt = { "bottle", "case", "eyeglass", "purse", "wallet", "watch" };

    // Convex outlines of the shape art, in its own 128-pixel box (y down).
    private static readonly Vector2[][] Outlines =
    {
        new Vector2[] { new(52, 30), new(76, 30), new(98, 60), new(98, 118), new(30, 118), new(30, 60) },
        new Vector2[] { new(46, 18), new(82, 18), new(116, 40), new(116, 116), new(12, 116), new(12, 40) },
        new Vector2[] { new(16, 40), new(112, 40), new(122, 66), new(112, 92), new(16, 92), new(6, 66) },
        new Vector2[] { new(48, 26), new(80, 26), new(102, 52), new(116, 110), new(100, 118), new(28, 118), new(12, 110), new(26, 52) },
        new Vector2[] { new(14, 30), new(114, 30), new(118, 110), new(10, 110) },
        new Vector2[] { new(42, 4), new(86, 4), new(104, 46), new(104, 82), new(86, 124), new(42, 124), new(24, 82), new(24, 46) },
    };

    private static readonly Color Ink = Color.FromBytes(0x2B, 0x23, 0x40);
    private static readonly Color Cream = Color.FromBytes(0xFF, 0xF4, 0xDE);
    private static readonly Color Cherry = Color.FromBytes(0xFF, 0x5A, 0x67);

    /// <summary>The game's sorting layers, bottom first.</summary>
    public static void DefineSortingLayers(Game game) =>
        SortingLayers.For(game).Define(Background, SortingLayers.DefaultName, Snake, Dragon, Popup);

    /// <summary>Turns off the layer pairs that pass through each other.</summary>
    public static void IgnoreHeadPairs(PhysicsWorld world)
    {
        foreach (var (a, b) in PassingPairs) world.IgnoreLayerCollision(a, b);
    }

    /// <summary>
    /// The board holder centred at the point, with its walls along its edges and every pool under it. The size is in
    /// the board's own units; a scale below 1 draws the same board smaller, shapes, heads, walls and labels alike.
    /// </summary>
    public static Board Build(Vector2 centre, Vector2 size, float scale = 1)
    {
        if (!(scale > 0) || !float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "BoardBuilder: the board's scale must be a positive number");
        var holder = new SceneObject("Board");
        holder.Transform.Position = centre;
        holder.Transform.LocalScale = new Vector2(scale);
        var half = size / 2;
        new SceneObject("Walls", holder).AddComponent<EdgeCollider>().SetPoints(new[] { -half, new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y) }, loop: true);

        var board = holder.AddComponent<Board>();
        board.m_mapHolderSize = size;
        var shapes = new SceneObject("Shapes", holder);
        for (var type = 0; type < Board.ShapePoolCount; type++)
            board.m_multiShapePools[type] = Pool(((ShapeType)type).ToString(), ShapeTemplate((ShapeType)type, scale), shapes);
        var heads = new SceneObject("Heads", holder);
        board.m_activeCarPools = Pool("Cars", HeadTemplate(truck: false), heads);
        board.m_activeTruckPools = Pool("Trucks", HeadTemplate(truck: true), heads);
        board.m_activeDragonPools2 = Pool("Dragons", DragonBuilder.Template(), new SceneObject("Dragons", holder));
        return board;
    }

    /// <summary>The picture of a shape kind (the boss's of the bottle for the boss pool).</summary>
    public static Sprite ShapeSprite(ShapeType type) =>
        type == ShapeType.Boss ? BossSprite(ShapeType.Bottle) : Whole(Pictures.Load("shapes/" + ShapeArt[(int)type], 128, 128));

    public static Sprite BossSprite(ShapeType kind) => Whole(Pictures.Load("bosses/" + ShapeArt[(int)kind % ShapeArt.Length], 320, 320));

    private static Sprite Whole(Picture p) => new(p, new Rect(0, 0, p.Width, p.Height), new Vector2(0.5f, 0.5f));

    private static SceneObjectPool Pool(string name, SceneObject sample, SceneObject holder)
    {
        var pool = new SceneObject(name + " Pool", holder).AddComponent<SceneObjectPool>();
        pool.m_sample = sample;
        pool.m_holder = holder;
        return pool;
    }

    private static SceneObject ShapeTemplate(ShapeType type, float boardScale)
    {
        var boss = type == ShapeType.Boss;
        var side = boss ? BossSize : ShapeSize;
        var root = SceneObject.CreateTemplate("Shape " + type);
        var shape = root.AddComponent<CustomShape>();
        shape.defaultSprite = ShapeSprite(type);

        // The picture pulses on hits; the collider beside it keeps its size, so hits rebuild no fixture.
        var image = new SceneObject("Image", root);
        var picture = image.AddComponent<SpriteDrawer>();
        picture.Picture = shape.defaultSprite.Picture;
        picture.Size = new Vector2(side);
        shape.m_polygonShape = picture;
        var collider = new SceneObject("Collider", root) { Tag = BallController.ShapeTag }.AddComponent<PolygonCollider>();
        collider.SetPoints(boss ? Ring(side * 0.42f, 8) : Outline(Outlines[(int)type], side / 128));
        shape.m_polygonCollider = collider;

        if (boss)
        {
            var overlay = new SceneObject("Overlay", image).AddComponent<ShapeDrawer>();
            overlay.Shape = tevro.engine.Shape.Circle;
            overlay.Radius = side * 0.45f;
            overlay.Color = Cherry.WithAlpha(0);
            overlay.SortingOrder = 1;
            overlay.SceneObject.SetActive(false);
            shape.overlayImg = overlay;
        }

        var hp = new SceneObject("HP", root);
        hp.Transform.LocalPosition = new Vector2(0, -side * 0.5f - 4);
        var pill = new SceneObject("Pill", hp).AddComponent<ShapeDrawer>();
        pill.Transform.LocalPosition = new Vector2(0, 5);
        pill.Shape = tevro.engine.Shape.RoundedRectangle;
        pill.Size = new Vector2(64, 20);
        pill.CornerRadius = 10;
        pill.Color = Cream;
        // The HP label draws over the damage numbers (the top layer's first orders) that rise from the shapes below
        // it, so it stays readable.
        pill.SortingLayerName = Popup;
        pill.SortingOrder = HpLabelOrder;
        var text = hp.AddComponent<TextDrawer>();
        // On a board drawn smaller the number shrinks less than its pill, so it stays readable.
        text.FontSize = 14 * Math.Clamp(1 / MathF.Sqrt(boardScale), 1, 1.25f);
        text.Align = TextAlign.Center;
        text.Color = Ink;
        text.SortingLayerName = Popup;
        text.SortingOrder = HpLabelOrder + 1;
        shape.m_hpText = text;
        return root;
    }

    private static SceneObject HeadTemplate(bool truck)
    {
        var root = SceneObject.CreateTemplate(truck ? "Truck Head" : "Car Head");
        root.Layer = truck ? TruckLayer : CarLayer;
        var head = root.AddComponent<BallController>();
        head.isTruck = truck;
        var body = root.AddComponent<PhysicsBody>();
        body.FixedRotation = true;
        body.GravityScale = 0;
        head.body = body;
        var box = root.AddComponent<BoxCollider>();
        box.Size = truck ? new Vector2(34, 68) : new Vector2(30, 52);
        box.Material = new PhysicsMaterial(Friction: 0, Restitution: 1);
        head.boxCollider = box;

        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = truck ? 0.35f : 0.25f;
        trail.Width = truck ? 22 : 16;
        trail.WidthOverLength = Curve.Line(1, 0.2f);
        trail.ColorOverLength = new Gradient((0, Color.White.WithAlpha(0.9f)), (1, Color.White.WithAlpha(0)));
        trail.SortingLayerName = Snake;
        head.trail = trail;

        var image = new SceneObject("Image", root).AddComponent<SpriteDrawer>();
        image.SortingLayerName = Snake;
        head.m_image = image;
        return root;
    }

    private static Vector2[] Outline(Vector2[] art, float scale)
    {
        var points = new Vector2[art.Length];
        for (var i = 0; i < art.Length; i++) points[i] = new Vector2(art[i].X - 64, 64 - art[i].Y) * scale;
        return points;
    }

    private static Vector2[] Ring(float radius, int sides)
    {
        var points = new Vector2[sides];
        for (var k = 0; k < sides; k++) points[k] = new Vector2(MathF.Cos(k * MathF.Tau / sides), MathF.Sin(k * MathF.Tau / sides)) * radius;
        return points;
    }
}
