using System.Numerics;
using tevro.engine;

/// <summary>
/// A physics showcase: 100 circles and boxes bouncing between 25 turned polygons inside a walled field, each
/// back at its own speed when a contact ends (glancing knocks under 100 units a second lose their bounce); a tap
/// shows or hides the colliders' outlines.
/// </summary>
public static class PhysicsDemoScene
{
    public const string Name = "physics";
    public const int PolygonCount = 25;
    public const int BodyCount = 100;

    // The walled field, below the title.
    public static readonly Vector2 FieldMin = new(20, 20);
    public static readonly Vector2 FieldMax = new(520, 840);

    private static readonly Color Backdrop = Color.FromBytes(18, 22, 38);
    private static readonly Color Field = Color.FromBytes(28, 34, 58);
    private static readonly Color Rim = Color.FromBytes(90, 104, 150);
    private static readonly Color Ink = Color.FromBytes(236, 240, 255);
    private static readonly Color Dim = Color.FromBytes(160, 170, 200);
    private static readonly Color Stone = Color.FromBytes(70, 82, 120);
    private static readonly Color[] Bright =
    {
        Color.FromBytes(255, 184, 48), Color.FromBytes(70, 200, 120), Color.FromBytes(240, 90, 110),
        Color.FromBytes(90, 170, 255), Color.FromBytes(190, 120, 255), Color.FromBytes(250, 230, 90),
    };

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var world = Physics.World;
        world.Gravity = Vector2.Zero;
        var random = new Random(5);

        var centre = (FieldMin + FieldMax) / 2;
        Rectangle("Backdrop", new Vector2(270, 480), new Vector2(540, 960), Backdrop, -2);
        Rectangle("Rim", centre, FieldMax - FieldMin + new Vector2(8, 8), Rim, -2);
        Rectangle("Field", centre, FieldMax - FieldMin, Field, -1);
        new SceneObject("Walls").AddComponent<EdgeCollider>().SetPoints(new[] { FieldMin, new Vector2(FieldMax.X, FieldMin.Y), FieldMax, new Vector2(FieldMin.X, FieldMax.Y) }, loop: true);

        Label("Title", "Physics", new Vector2(270, 900), 44, Ink);
        Label("Subtitle", "100 bodies among 25 polygons · tap to show colliders", new Vector2(270, 862), 20, Dim);

        for (var row = 0; row < 5; row++)
            for (var column = 0; column < 5; column++)
                Polygon(new Vector2(90 + column * 90, 180 + row * 140), 3 + random.Next(4), 24 + random.Next(8), random.Next(360));

        // Bodies in the lanes between the rows of polygons.
        float[] lanes = { 110, 250, 390, 530, 670, 800 };
        var index = 0;
        for (var lane = 0; lane < lanes.Length; lane++)
        {
            var inLane = BodyCount / lanes.Length + (lane < BodyCount % lanes.Length ? 1 : 0);
            for (var k = 0; k < inLane; k++, index++)
            {
                var at = new Vector2(FieldMin.X + (k + 0.5f) * (FieldMax.X - FieldMin.X) / inLane, lanes[lane]);
                var angle = random.NextSingle() * MathF.Tau;
                var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (180 + random.Next(140));
                Body(index, at, velocity, Bright[index % Bright.Length], circle: index % 2 == 0);
            }
        }
        new SceneObject("Collider Switch").AddComponent<ColliderSwitch>();
    }

    private static void Polygon(Vector2 at, int sides, float radius, float rotation)
    {
        // The drawer puts corner k at k / sides of a turn from the object's rotation; the collider does the same.
        var corners = new Vector2[sides];
        for (var k = 0; k < sides; k++)
        {
            var a = k * MathF.Tau / sides;
            corners[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        var o = Put<ShapeDrawer>("Polygon", at, d => { d.Shape = Shape.Polygon; d.Sides = sides; d.Radius = radius; d.Color = Stone; }, rotation);
        o.AddComponent<PolygonCollider>().SetPoints(corners);
    }

    private static void Body(int index, Vector2 at, Vector2 velocity, Color color, bool circle)
    {
        const float Radius = 10, Side = 18;
        var o = Put<ShapeDrawer>(circle ? $"Ball {index}" : $"Box {index}", at, d =>
        {
            d.Color = color;
            d.Shape = circle ? Shape.Circle : Shape.Rectangle;
            d.Radius = Radius;
            d.Size = new Vector2(Side, Side);
        }, index * 37 % 90);
        o.AddComponent<PhysicsBody>().Velocity = velocity;
        o.AddComponent<Cruise>().Speed = velocity.Length();
        Collider collider = circle ? o.AddComponent<CircleCollider>() : o.AddComponent<BoxCollider>();
        if (collider is CircleCollider ball) ball.Radius = Radius;
        if (collider is BoxCollider box) box.Size = new Vector2(Side, Side);
        collider.Material = new PhysicsMaterial(Friction: 0.05f, Restitution: 1f);
    }

    private static void Rectangle(string name, Vector2 at, Vector2 size, Color color, int layer) =>
        Put<ShapeDrawer>(name, at, d => { d.Shape = Shape.Rectangle; d.Size = size; d.Color = color; d.SortingLayer = layer; });

    private static void Label(string name, string text, Vector2 at, float size, Color color) =>
        Put<TextDrawer>(name, at, l => { l.Text = text; l.FontSize = size; l.Color = color; l.Align = TextAlign.Center; });

    private static SceneObject Put<T>(string name, Vector2 at, Action<T> setup, float rotation = 0) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalRotation = rotation;
        setup(o.AddComponent<T>());
        return o;
    }

    /// <summary>Puts its body back to its speed, in the direction it leaves a contact with.</summary>
    public sealed class Cruise : Component, IContactHandler
    {
        public float Speed;

        public void OnContactEnd(Collision collision)
        {
            if (collision.Collider.Body is not { } body) return;
            var v = body.Velocity;
            body.Velocity = v.LengthSquared() > 1e-6f ? Vector2.Normalize(v) * Speed : new Vector2(0, Speed);
        }
    }

    /// <summary>A tap anywhere shows or hides the collider outlines.</summary>
    public sealed class ColliderSwitch : Component
    {
        protected override void Update()
        {
            if (Input.PointerWentDown) Physics.World.DebugDraw = !Physics.World.DebugDraw;
        }
    }
}
