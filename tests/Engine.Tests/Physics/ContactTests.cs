/*
 * Checks what contact and trigger handlers are told, when they are told it, and what they may do
 * to the world in return. Three tests start from Landing, where a ball drops onto a ground box and
 * both sides log into one list, so the lines show the call order across both objects; the others
 * build their own scenes with PhysicsScene. Contact lines end in the world's step count, which is
 * why the tests work out expected text from StepCount.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.PhysicsTesting;

public class ContactTests
{
    /// <summary>A floor object holding a 500 by 40 ground box (top at y 120), and a ball of radius 20 falling onto it at 150 units a second.</summary>
    private sealed class Landing : IDisposable
    {
        public readonly TestGame T = TestGame.Create();
        public readonly PhysicsWorld World;
        public readonly ContactLog Floor;
        public readonly BoxCollider Ground;
        public readonly CircleCollider Ball;
        public readonly ContactLog BallLog;

        public Landing()
        {
            World = PhysicsScene.World(T);
            var floor = T.Object("Floor");
            Floor = floor.AddComponent<ContactLog>();
            Ground = PhysicsScene.Box(T, "ground", new Vector2(250, 100), new Vector2(500, 40), parent: floor);
            // The ball's underside starts at 150, 30 above the ground's top, so at 150 units a
            // second it lands after about 0.2 seconds, some 12 steps; the waits of 60 steps leave
            // ample room.
            Ball = PhysicsScene.Ball(T, "ball", new Vector2(250, 170), velocity: new Vector2(0, -150));
            BallLog = Ball.SceneObject.AddComponent<ContactLog>();
            // One list for both logs, so their lines keep the order of the calls.
            BallLog.Lines = Floor.Lines;
        }

        public List<string> Lines => Floor.Lines;

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void BeginAndEndArriveAfterTheStepOnceEachOnBothSidesWithTheFirstContactPoint()
    {
        using var f = new Landing();
        var seen = new List<(bool locked, Vector2 transform, Vector2 body)>();
        // Samples the world from inside the call: whether it is locked, and whether transform and
        // body already agree.
        f.BallLog.OnBegin = c => seen.Add((f.World.IsLocked, c.Collider.Transform.Position, PhysicsWorld.ToUnits(c.Collider.Body!.State.Body!.Position)));
        f.T.StepUntil(() => f.Lines.Count > 0, 60);
        f.T.Step(30);

        // StepUntil stops at the frame that logged the contact, so taking off the 30 extra steps
        // gives the contact's own step. Those extra steps also show that a resting contact is not
        // reported again.
        var step = f.World.StepCount - 30;
        Assert.Equal(new[] { $"Floor: begin ground-ball @{step}", $"ball: begin ball-ground @{step}" }, f.Lines);
        var (locked, transform, body) = Assert.Single(seen);
        Assert.False(locked);
        Assert.Equal(body, transform);   // the step's poses are written back before any call
        var hit = Assert.Single(f.BallLog.Begins);
        Assert.Equal(250, hit.Point.X, 1);
        Assert.InRange(hit.Point.Y, 119, 121);
        Assert.Equal(0, hit.Normal.X, 3);
        Assert.Equal(1, hit.Normal.Y, 3);                 // from the ground towards the ball
        Assert.Equal(-1, f.Floor.Begins[0].Normal.Y, 3);  // and the other way round for the ground

        f.Lines.Clear();
        f.Ball.Transform.Position = new Vector2(250, 400);
        f.T.Step(10);
        // The contact ends in the first of the ten steps: from a count of 50 they run 51 to 60,
        // and 60 - 9 = 51.
        step = f.World.StepCount - 9;
        Assert.Equal(new[] { $"Floor: end ground-ball @{step}", $"ball: end ball-ground @{step}" }, f.Lines);
    }

    [Fact]
    public void AContactEndedBetweenStepsArrivesInTheNextFrameEvenWhileTimeStandsStill()
    {
        using var f = new Landing();
        f.T.StepUntil(() => f.Lines.Count > 0, 60);
        f.Lines.Clear();
        // With time stopped the world takes no step, so the end has to be delivered by the frame
        // itself and still carries the old step count.
        f.T.Game.Time.TimeScale = 0;
        var steps = f.World.StepCount;
        f.Ground.Enabled = false;
        Assert.Empty(f.Lines);    // never inside the caller's own code
        f.T.Step();
        Assert.Equal(new[] { $"Floor: end ground-ball @{steps}", $"ball: end ball-ground @{steps}" }, f.Lines);
    }

    /// <summary>
    /// The kinds column is the second word of each log line, from both sides together. Both begins
    /// are there in each case because ContactLog writes its line before it runs the action, and the
    /// floor is told before the ball. Where one side of the pair is destroyed, one end arrives
    /// instead of two.
    /// </summary>
    [Theory]
    [InlineData("disable own collider", "begin begin end end", true)]
    [InlineData("disable other collider", "begin begin end end", false)]
    [InlineData("destroy other now", "begin begin end", false)]
    [InlineData("destroy own later", "begin begin end", true)]
    [InlineData("bounce away", "begin begin end end", true)]
    [InlineData("add a body", "begin begin", true)]
    [InlineData("throw", "begin begin", true)]       // logged; the world goes on
    public void AHandlerMayChangeTheWorldAndItStaysConsistent(string action, string kinds, bool groundStays)
    {
        using var f = new Landing();
        SceneObject? added = null;
        f.BallLog.OnBegin = c =>
        {
            switch (action)
            {
                case "disable own collider": c.Collider.Enabled = false; break;
                case "disable other collider": c.OtherCollider.Enabled = false; break;
                case "destroy other now": SceneObject.DestroyImmediate(c.OtherObject); break;
                case "destroy own later": SceneObject.Destroy(c.Collider.SceneObject); break;
                case "bounce away": c.Collider.Body!.Velocity = new Vector2(0, 300); break;
                case "add a body": added = PhysicsScene.Ball(f.T, "added", new Vector2(100, 400), velocity: new Vector2(200, 0)).SceneObject; break;
                case "throw": throw new InvalidOperationException("handler failed");
            }
        };
        f.T.Step(90);

        Assert.Equal(kinds, string.Join(" ", f.Lines.Select(l => l.Split(' ')[1])));
        Assert.Equal(action == "throw" ? 1 : 0, f.T.Log.Errors.Count(e => e.Contains("ContactLog.ContactBegin (ball)")));
        Assert.Equal(action == "throw" ? 1 : 0, f.T.Log.Errors.Count());
        var live = f.T.Game.FindAll<Collider>().Where(c => c.IsActiveAndEnabled).ToList();
        // A collider left in the world after its component was disabled or destroyed, or one
        // missing from it, would make these counts differ.
        Assert.Equal(live.Count, f.World.ColliderCount);
        // The point lies inside the ground, which spans x 0 to 500 and y 80 to 120, but well to
        // the right of where the ball lands.
        Assert.Equal(groundStays, Physics.OverlapPoint(new Vector2(400, 100)) == f.Ground && f.Ground.IsAlive);
        // Made around step 12 of 90, it has about 78 steps left: 1.3 seconds at 200 units a second
        // take it from x 100 to about 360.
        if (added is not null) Assert.InRange(added.Transform.Position.X, 300, 400);   // made mid-run, moving since
    }

    [Fact]
    public void TheLayerMatrixStopsExactlyThePairsItNames()
    {
        using var t = TestGame.Create();
        var world = PhysicsScene.World(t);
        var off = new[] { (6, 6), (6, 10), (6, 11), (7, 7), (7, 10), (7, 11) };
        foreach (var (a, b) in off) world.IgnoreLayerCollision(a, b);
        int[] layers = { 0, 6, 7, 10, 11 };
        // Five layers give 15 unordered pairs, each with the smaller layer first. The pairs in off
        // are written the same way, so Except can take out those six and leave nine that must
        // touch.
        var pairs = layers.SelectMany(a => layers.Where(b => b >= a).Select(b => (a, b))).ToList();
        var logs = new List<ContactLog>();
        for (var i = 0; i < pairs.Count; i++)
        {
            var (a, b) = pairs[i];
            // A grid of five columns, 200 apart, keeps each pair clear of its neighbours: number 7
            // stands at (500, 300).
            var at = new Vector2(100 + i % 5 * 200, 100 + i / 5 * 200);
            PhysicsScene.Box(t, $"box{i}", at, new Vector2(40, 40), layer: a);
            // The ball's underside is 10 above the box's centre and the box's top is 20 above it,
            // so they overlap from the start and need no motion to touch.
            logs.Add(PhysicsScene.Ball(t, $"ball{i}", at + new Vector2(0, 30), layer: b).SceneObject.AddComponent<ContactLog>());
        }
        t.Step(2);

        var touched = pairs.Where((_, i) => logs[i].Lines.Count > 0).ToList();
        Assert.Equal(pairs.Except(off), touched);
        // Asked with the layers swapped, so the matrix has to be symmetric.
        Assert.All(pairs, p => Assert.Equal(off.Contains(p), world.GetIgnoreLayerCollision(p.b, p.a)));

        world.IgnoreLayerCollision(7, 10, ignore: false);
        t.Step(2);   // the broad phase pairs them in the first step, the contact begins in the next
        Assert.Single(logs[pairs.IndexOf((7, 10))].Lines);
    }

    [Fact]
    public void ASensorReportsEnterAndExitOnceAndPushesNothing()
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t);
        var zone = PhysicsScene.Box(t, "zone", new Vector2(300, 100), new Vector2(60, 200));
        zone.IsSensor = true;
        var log = zone.SceneObject.AddComponent<ContactLog>();
        // The zone spans x 270 to 330. The ball's front reaches it after 150 units (0.375 seconds)
        // and its back leaves after 250 (0.625 seconds), well within the 90 steps.
        var ball = PhysicsScene.Ball(t, "ball", new Vector2(100, 100), velocity: new Vector2(400, 0));
        t.Step(90);
        Assert.Equal(new[] { "zone: enter zone-ball", "zone: exit zone-ball" }, log.Lines);
        // Exact equality: the slightest push or damping on the way through would fail it.
        Assert.Equal(new Vector2(400, 0), ball.Body!.Velocity);
    }

    [Fact]
    public void ContactsOfOneStepArriveInTheOrderTheirCollidersJoined()
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t);
        PhysicsScene.Box(t, "ground", new Vector2(300, 100), new Vector2(600, 40));
        var shared = new List<string>();
        // Joined as c, a, b, which is neither alphabetical nor left to right, so sorting by name
        // or position could not pass for join order. Equal heights and speeds make the three land
        // in the same step.
        foreach (var (name, x) in new[] { ("c", 500f), ("a", 100f), ("b", 300f) })
            PhysicsScene.Ball(t, name, new Vector2(x, 160), velocity: new Vector2(0, -150)).SceneObject.AddComponent<ContactLog>().Lines = shared;
        t.Step(30);
        Assert.Equal(new[] { "c", "a", "b" }, shared.Select(l => l[0].ToString()));
        Assert.Single(shared.Select(l => l.Split('@')[1]).Distinct());   // all in the same step
    }
}
