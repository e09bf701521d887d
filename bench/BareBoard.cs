using nkast.Aether.Physics2D.Dynamics;
using tevro.engine;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace tevro.bench;

/// <summary>
/// A bare Aether world holding a copy of the bodies of a game's own world as they are at that moment: every enabled
/// body with its type, pose, velocities and flags, and every fixture as the game built it (its shape in metres at the
/// board's scale, friction, restitution, layer filter). So the walls, the shapes' polygons and the heads' boxes are
/// the game's, at the size the game steps them. It has no contact callbacks and nothing runs around its step: the
/// baseline of the board benchmarks, stepped as the game steps its world (<see cref="Step"/>).
/// </summary>
internal static class BareBoard
{
    public static World Of(Game game)
    {
        var source = PhysicsWorld.For(game).Aether;
        var bare = new World(source.Gravity);
        foreach (var body in source.BodyList)
        {
            if (!body.Enabled) continue;
            var copy = bare.CreateBody(body.Position, body.Rotation, body.BodyType);
            copy.FixedRotation = body.FixedRotation;
            copy.IgnoreCCD = body.IgnoreCCD;
            copy.IsBullet = body.IsBullet;
            copy.SleepingAllowed = body.SleepingAllowed;
            copy.IgnoreGravity = body.IgnoreGravity;
            copy.LinearDamping = body.LinearDamping;
            copy.AngularDamping = body.AngularDamping;
            foreach (var fixture in body.FixtureList) fixture.CloneOnto(copy);
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.Awake = body.Awake;
        }
        return bare;
    }

    /// <summary>One step of the game's world: its fixed step, with Aether's default iterations.</summary>
    public static void Step(World bare) => bare.Step((float)PhysicsWorld.StepSeconds);

    /// <summary>Dynamic bodies, all bodies and fixtures of a world: what a table prints beside its times.</summary>
    public static (int Dynamic, int Bodies, int Fixtures) Count(World world)
    {
        int dynamic = 0, bodies = 0, fixtures = 0;
        foreach (var body in world.BodyList)
        {
            bodies++;
            if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) dynamic++;
            fixtures += body.FixtureList.Count;
        }
        return (dynamic, bodies, fixtures);
    }
}
