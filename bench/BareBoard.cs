using nkast.Aether.Physics2D.Dynamics;
using tevro.engine;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using World = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace tevro.bench;

/// <summary>
/// A bare Aether world holding the bodies of a board in play: its walls, the shapes' polygons where the board
/// put them, and the heads' boxes with their velocities and layer filters. The baseline of the board benchmarks.
/// </summary>
internal static class BareBoard
{
    private const float Scale = PhysicsWorld.UnitsPerMetre;

    public static World Of(GameManager core, Vector2 centre, Vector2 size)
    {
        var bare = new World(AVector2.Zero);
        var half = size / 2;
        var walls = bare.CreateBody(AVector2.Zero, 0, AetherBodyType.Static);
        walls.CreateLoopShape(new Vertices(new[] { centre - half, centre + new Vector2(half.X, -half.Y), centre + half, centre + new Vector2(-half.X, half.Y) }.Select(Metres)));
        walls.IgnoreCCD = true;
        foreach (var shape in core.m_activeShapes)
        {
            if (shape.PolygonCollider is not PolygonCollider collider) continue;
            var world = collider.Transform.LocalToWorld;
            var body = bare.CreateBody(AVector2.Zero, 0, AetherBodyType.Static);
            body.CreatePolygon(new Vertices(collider.Points.Select(p => Metres(Vector2.Transform(p, world)))), 1);
            body.IgnoreCCD = true;
        }
        foreach (var head in core.m_activeCars.Values.Concat(core.m_activeTrucks.Values))
        {
            var body = bare.CreateBody(Metres(head.Transform.Position), 0, AetherBodyType.Dynamic);
            body.IgnoreCCD = true;
            body.FixedRotation = true;
            var box = head.BoxCollider!.Size / Scale;
            var f = body.CreateRectangle(box.X, box.Y, 1, AVector2.Zero);
            f.Friction = 0;
            f.Restitution = 1;
            // Cars pass cars and trucks pass trucks; both meet the walls and shapes.
            f.CollisionCategories = head.isTruck ? Category.Cat8 : Category.Cat7;
            f.CollidesWith = Category.Cat1 | (head.isTruck ? Category.Cat7 : Category.Cat8);
            body.LinearVelocity = Metres(head.Rigidbody!.Velocity);
        }
        return bare;
    }

    private static AVector2 Metres(Vector2 v) => new(v.X / Scale, v.Y / Scale);
}
