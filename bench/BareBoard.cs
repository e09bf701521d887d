using nkast.Aether.Physics2D.Dynamics;
using tevro.engine;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace tevro.bench;

/// <summary>
/// A bare Aether world holding a copy of the bodies of a game's own world as they are at that moment: every enabled
/// body with its type, pose, velocities and flags, and every fixture as the game built it (its shape in metres at the
/// board's scale, friction, restitution, layer filter). So the walls, the shapes' polygons and the heads' boxes are
/// the game's, at the size the game steps them. It has no contact callbacks and nothing runs around its step: the
/// baseline of the board benchmarks, stepped as the game steps its world (<see cref="Step"/>).
/// <para>Left alone the copy drifts from the game: nothing puts its heads back to their speed or steers them to the
/// shapes, so they spread out, bunch up or speed up where the game's do not. <see cref="Resync"/> puts the game's
/// poses and velocities back into it, so a baseline timed now and then steps the same situation as the game.</para>
/// </summary>
internal sealed class BareBoard
{
    /// <summary>How many steps a benchmark lets the copy run before it takes the game's bodies again.</summary>
    public const int ResyncSteps = 60;

    private readonly List<(Body Game, Body Bare)> _moving = new();

    private BareBoard(World world) => World = world;

    public World World { get; }

    /// <summary>The copy, with Aether's own broadphase unless another is given (the engine's, to show what it saves).</summary>
    public static BareBoard Of(Game game, nkast.Aether.Physics2D.Collision.IBroadPhase? broadPhase = null)
    {
        var source = PhysicsWorld.For(game).Aether;
        var board = new BareBoard(broadPhase is null ? new World(source.Gravity) : new World(broadPhase) { Gravity = source.Gravity });
        foreach (var body in source.BodyList)
        {
            if (!body.Enabled) continue;
            var copy = board.World.CreateBody(body.Position, body.Rotation, body.BodyType);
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
            if (body.BodyType != AetherBodyType.Static) board._moving.Add((body, copy));
        }
        return board;
    }

    /// <summary>One step of the game's world: its fixed step, with Aether's default iterations.</summary>
    public void Step() => World.Step((float)PhysicsWorld.StepSeconds);

    /// <summary>The game's moving bodies' poses and velocities put back into the copy; the next step finds their contacts anew.</summary>
    public void Resync()
    {
        foreach (var (game, bare) in _moving)
        {
            bare.SetTransform(game.Position, game.Rotation);
            bare.LinearVelocity = game.LinearVelocity;
            bare.AngularVelocity = game.AngularVelocity;
            bare.Awake = game.Awake;
        }
    }

    /// <summary>All bodies and fixtures of the copy: what a table prints beside its times.</summary>
    public (int Bodies, int Fixtures) Count()
    {
        int bodies = 0, fixtures = 0;
        foreach (var body in World.BodyList)
        {
            bodies++;
            fixtures += body.FixtureList.Count;
        }
        return (bodies, fixtures);
    }
}
