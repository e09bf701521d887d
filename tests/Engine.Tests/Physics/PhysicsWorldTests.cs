/*
 * Checks how the physics world keeps time and how its bodies, colliders and transforms stay in
 * step with the scene. Each test creates a game, sets up the world through PhysicsScene, advances
 * frames with Step and compares transforms, velocities, counts or point queries with values worked
 * out by hand. The frame's time is turned into fixed steps of 1/60 second, so by default one Step
 * of the game is one step of the world and Step(30) is half a second.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.PhysicsTesting;

public class PhysicsWorldTests
{
    [Fact]
    public void AnElasticBallInABoxKeepsItsSpeedAndStaysInsideFor10000Steps()
    {
        using var t = TestGame.Create();
        var world = PhysicsScene.World(t);
        PhysicsScene.Walls(t, new Vector2(0, 0), new Vector2(500, 800));
        var velocity = new Vector2(430, 310);   // about 5.3 m/s, well above the inelastic threshold
        var ball = PhysicsScene.Ball(t, "ball", new Vector2(250, 400), radius: 15, velocity: velocity, material: new PhysicsMaterial(0, 1));
        var body = ball.Body!;
        var speed = velocity.Length();

        for (var i = 0; i < 10_000; i++)
        {
            t.Step();
            var p = ball.Transform.Position;
            // Tests the ball's centre: a ball that tunnelled through a wall would leave these
            // bounds and, with nothing outside to turn it back, not return.
            Assert.True(p.X > 0 && p.X < 500 && p.Y > 0 && p.Y < 800, $"step {world.StepCount}: the ball left the box at {p}");
            // The starting speed is about 530, so one per cent either way allows roughly 525 to
            // 535 over the whole run; slow gains or losses add up and are caught.
            Assert.InRange(body.Velocity.Length(), speed * 0.99f, speed * 1.01f);
        }
        Assert.Equal(10_000, world.StepCount);
    }

    /// <summary>
    /// Steps are frames × dt × time scale × 60: six frames of 1/60 at half speed give 3. A frame of
    /// 0.3 seconds would ask for 18 and is cut to the cap.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1, 1.0, 1)]
    [InlineData(1.0 / 30, 1, 1.0, 2)]
    [InlineData(1.0 / 120, 2, 1.0, 1)]    // one step every other frame
    [InlineData(1.0 / 60, 6, 0.0, 0)]     // time scale 0 stops the world
    [InlineData(1.0 / 60, 6, 0.5, 3)]
    [InlineData(0.3, 1, 1.0, PhysicsWorld.MaxStepsPerFrame)]   // a stall takes at most the cap
    public void TheWorldStepsAtAFixedRateOnScaledTime(double dt, int frames, double timeScale, long steps)
    {
        using var t = TestGame.Create();
        var world = PhysicsScene.World(t);
        t.Game.Time.TimeScale = timeScale;
        t.Step(frames, dt);
        Assert.Equal(steps, world.StepCount);
    }

    [Fact]
    public void AStallDropsTheStepsBeyondTheCapInsteadOfCatchingUpLater()
    {
        using var t = TestGame.Create();
        var world = PhysicsScene.World(t);
        t.Step(1, 0.3);
        t.Step(1, 1.0 / 60);
        // The cap for the long frame plus one for the normal frame. If the 0.3 seconds had left a
        // backlog, the second frame would run more than one step.
        Assert.Equal(PhysicsWorld.MaxStepsPerFrame + 1, world.StepCount);
    }

    [Fact]
    public void BodiesAndTransformsFollowEachOtherBothWays()
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t, new Vector2(0, -981));
        var parent = t.Object("Board");
        parent.Transform.Position = new Vector2(100, 100);
        // Shifted and turned a quarter, so local and world axes differ and a mix-up between the
        // two would send the fall sideways.
        parent.Transform.LocalRotation = 90;
        var ball = PhysicsScene.Ball(t, "ball", new Vector2(300, 500));
        // Parented after it was placed; the x of 300 checked below shows that it keeps its place
        // in the world.
        ball.SceneObject.SetParent(parent);
        var body = ball.Body!;

        t.Step(30);    // half a second of falling, in world terms
        var fallen = ball.Transform.Position;
        Assert.Equal(300, fallen.X, 1);
        Assert.InRange(500 - fallen.Y, 110, 135);   // g t² / 2 = 122.6 at 60 steps a second

        ball.Transform.Position = new Vector2(50, 700);   // moved by code: the body goes there
        // After half a second of falling the speed is about 490, which would carry the ball some 8
        // units in the next step. From rest it drops only about 0.27, inside the range checked
        // below.
        body.Velocity = Vector2.Zero;
        // Asked before any step, so the query must already see the new position.
        Assert.Same(ball, Physics.OverlapPoint(new Vector2(50, 700)));
        t.Step();
        Assert.Equal(50, ball.Transform.Position.X, 2);
        Assert.InRange(ball.Transform.Position.Y, 699, 700);

        body.AngularVelocity = 90;
        t.Step(60);
        Assert.Equal(90, ball.Transform.Rotation, 0);   // in the world, whatever the parent's turn
        // The spin of 90 degrees a second has not been cleared by the test, so an unchanged angle
        // shows that the flag itself stops the turning.
        body.FixedRotation = true;
        var rotation = ball.Transform.Rotation;
        t.Step(10);
        Assert.Equal(rotation, ball.Transform.Rotation);
    }

    [Theory]
    [InlineData(BodyType.Dynamic, 400, 500 - 122.6f)]     // falls under gravity, pushed by nothing
    [InlineData(BodyType.Kinematic, 400 + 50, 500)]       // moves by its velocity only
    [InlineData(BodyType.Static, 400, 500)]
    public void EachBodyTypeMovesItsOwnWay(BodyType type, float x, float y)
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t, new Vector2(0, -981));
        var body = PhysicsScene.Ball(t, "ball", new Vector2(400, 500)).Body!;
        body.Type = type;
        // The static body is given a velocity too, and is expected to stay where it is. The
        // kinematic one covers 100 × 0.5 = 50 units.
        body.Velocity = type == BodyType.Dynamic ? Vector2.Zero : new Vector2(100, 0);
        t.Step(30);
        Assert.Equal(x, body.Transform.Position.X, 0);
        Assert.InRange(body.Transform.Position.Y, y - 5, y + 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    public void GravityScaleSharesTheWorldsPull(float scale, float share)
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t, new Vector2(0, -981));
        var reference = PhysicsScene.Ball(t, "reference", new Vector2(100, 900)).Body!;
        var scaled = PhysicsScene.Ball(t, "scaled", new Vector2(300, 900)).Body!;
        scaled.GravityScale = scale;
        t.Step(30);
        // After half a second the reference falls at about 490 units a second, so a scale of 0.5
        // should give about 245.
        Assert.Equal(reference.Velocity.Y * share, scaled.Velocity.Y, 1);
    }

    [Fact]
    public void AScaleChangeRebuildsTheFixturesOfAChildCollider()
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t);
        var head = t.Object("head");
        head.Transform.Position = new Vector2(200, 200);
        head.AddComponent<PhysicsBody>().GravityScale = 0;
        // Centred on x 210 and 20 wide, it spans 200 to 220, which leaves the probe point at 235
        // outside.
        var box = PhysicsScene.Box(t, "hitbox", new Vector2(10, 0), new Vector2(20, 20), parent: head);
        t.Step();
        // A collider without a body of its own belongs to the one on its parent.
        Assert.Same(head.GetComponent<PhysicsBody>(), box.Body);
        Assert.Null(Physics.OverlapPoint(new Vector2(235, 200)));

        // Scaled, the box spans x 180 to 240 and so takes in 235.
        box.Transform.LocalScale = new Vector2(3, 1);   // 60 wide, centred 10 right of the head
        t.Step();
        Assert.Same(box, Physics.OverlapPoint(new Vector2(235, 200)));
        // Halving the head halves both the offset and the width: centre 205, 30 wide, from 190 to
        // 220. No step follows, so the queries must pick up the new scale by themselves.
        head.Transform.LocalScale = new Vector2(0.5f, 0.5f);   // the body's own scale shrinks its child too
        Assert.Null(Physics.OverlapPoint(new Vector2(235, 200)));
        Assert.Same(box, Physics.OverlapPoint(new Vector2(218, 200)));
    }

    [Fact]
    public void ColliderAndBodyComponentsJoinInAnyOrderAndACopyOwnsItsFixtures()
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t);
        var o = t.Object("late body");
        o.Transform.Position = new Vector2(100, 100);
        var circle = o.AddComponent<CircleCollider>();
        Assert.Null(circle.Body);                       // fixed in the world until a body comes
        var body = o.AddComponent<PhysicsBody>();
        Assert.Same(body, circle.Body);
        body.Velocity = new Vector2(100, 0);

        // The velocity is copied along with the components: the copy is given none here, yet is
        // expected to move 50 units like the source.
        var copy = SceneObject.Instantiate(o);
        copy.Transform.Position = new Vector2(400, 100);
        var copied = copy.GetComponent<CircleCollider>()!;
        Assert.Same(copy.GetComponent<PhysicsBody>(), copied.Body);
        // Shared fixtures would tie both colliders to one body.
        Assert.NotSame(circle.Fixtures[0], copied.Fixtures[0]);
        t.Step(30);
        Assert.Equal(150, o.Transform.Position.X, 0);
        Assert.Equal(450, copy.Transform.Position.X, 0);

        // Destroys the body component alone. The collider lives on, fixed in the world at the
        // place it had reached.
        SceneObject.DestroyImmediate(body);
        Assert.Null(circle.Body);
        Assert.Same(circle, Physics.OverlapPoint(o.Transform.Position));
        var world = PhysicsWorld.For(t.Game);
        // The copy's body is the one left, while both circles still count as colliders.
        Assert.Equal((1, 2), (world.BodyCount, world.ColliderCount));
    }

    [Fact]
    public void FixedStepHooksRunBeforeEveryStepOnceStarted()
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t);
        var counter = t.Object("counter").AddComponent<StepCounter>();
        t.Step(1, 1.0 / 30);   // started only after this frame's physics
        Assert.Equal(0, counter.Steps);
        // A frame of 1/30 second holds two world steps, so the hook runs twice in it.
        t.Step(1, 1.0 / 30);
        Assert.Equal(2, counter.Steps);
        // Disabling must take the component off the list of step hooks, so the count stays at 2.
        counter.Enabled = false;
        t.Step(1, 1.0 / 30);
        Assert.Equal(2, counter.Steps);
    }

    [Fact]
    public void DebugDrawingOutlinesCollidersOnlyWhenSwitchedOn()
    {
        using var t = TestGame.Create();
        var world = PhysicsScene.World(t);
        PhysicsScene.Box(t, "box", new Vector2(100, 100), new Vector2(40, 40), rotation: 30);
        PhysicsScene.Ball(t, "ball", new Vector2(300, 100));
        t.Step();
        Assert.Equal(0, t.Game.DrawList.Count);
        world.DebugDraw = true;
        // Drawing happens as part of a frame, so the switch shows its effect only after another
        // step.
        t.Step();
        var kinds = Enumerable.Range(0, t.Game.DrawList.Count).Select(i => t.Game.DrawList[i].Kind).ToList();
        Assert.Equal(4 + 1, kinds.Count(k => k == DrawKind.Line));   // the box's sides and the ball's spoke
        Assert.Equal(1, kinds.Count(k => k == DrawKind.Ring));
    }

    /// <summary>
    /// Counts world steps rather than frames, which is what tells the two rates apart when a frame
    /// holds two steps.
    /// </summary>
    private sealed class StepCounter : Component, IFixedStep
    {
        public int Steps;
        public void FixedStep() => Steps++;
    }
}
