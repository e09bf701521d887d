/*
 * Holds LayeredBroadPhase against the broad phase that Aether uses by default. Board builds the
 * same crowded world for either one, and the tests step both worlds side by side, then compare
 * positions, velocities, contacts begun, area queries, ray casts and point tests. The comparisons
 * are exact and include order, so the two boards must be built by the same calls in the same
 * sequence. Fixture tags are running numbers, which lets fixtures of two separate worlds be
 * matched.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using tevro.engine;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace tevro.tests.PhysicsTesting;

public class LayeredBroadPhaseTests
{
    private const Category Cars = Category.Cat7, Trucks = Category.Cat8, Shapes = Category.Cat4;

    /// <summary>
    /// A crowded board in a bare Aether world: 160 boxes on a layer that ignores itself and 6 on another, all thrown
    /// from one spot at once, among 14 fixed polygons inside walls, plus a box of two categories and two boxes of one
    /// collision group. Returns the world and the contacts begun, step by step.
    /// </summary>
    private static (World World, List<string> Begun) Board(IBroadPhase? broadPhase)
    {
        // Without an argument Aether chooses its own broad phase, which makes that world the
        // reference. Gravity is zero either way.
        var world = broadPhase is null ? new World(Vector2.Zero) : new World(broadPhase) { Gravity = Vector2.Zero };
        var begun = new List<string>();
        // Tags are written in the order A-B, so a pair begun with its fixtures swapped counts as a
        // difference too.
        world.ContactManager.BeginContact = c =>
        {
            begun.Add($"{c.FixtureA.Tag}-{c.FixtureB.Tag}");
            return true;
        };
        // A fixed seed, made anew for each board: both draw the same positions and angles as long
        // as nothing between the draws depends on the broad phase.
        var random = new Random(5);
        var tag = 0;
        var walls = world.CreateBody(Vector2.Zero);
        walls.CreateFixture(new ChainShape(new Vertices { new(0, 0), new(6, 0), new(6, 8), new(0, 8) }, true)).Tag = tag++;
        for (var i = 0; i < 14; i++)
        {
            var shape = world.CreateBody(new Vector2(0.8f + i % 4 * 1.45f, 1.2f + i / 4 * 1.8f), i * 0.4f);
            // Four to seven sides, repeating every four shapes.
            var sides = 4 + i % 4;
            var outline = new Vertices(Enumerable.Range(0, sides).Select(k => new Vector2(MathF.Cos(k * MathF.Tau / sides), MathF.Sin(k * MathF.Tau / sides)) * 0.3f));
            var f = shape.CreateFixture(new PolygonShape(outline, 1));
            f.CollisionCategories = Shapes;
            f.Tag = tag++;
        }
        for (var i = 0; i < 170; i++)
        {
            // True for 0, 30, 60, 90, 120 and 150: the six trucks.
            var truck = i % 30 == 0;
            var head = world.CreateBody(new Vector2(3 + (float)random.NextDouble() * 0.4f, 0.3f), 0, BodyType.Dynamic);
            head.FixedRotation = true;
            var f = head.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(truck ? 0.08f : 0.06f, truck ? 0.15f : 0.11f), 1));
            // No friction and full restitution keep the boxes bouncing, so new contacts go on
            // beginning throughout the run.
            f.Friction = 0;
            f.Restitution = 1;
            f.Tag = tag++;
            if (i == 1) f.CollisionCategories = Cars | Trucks;
            else if (i is 2 or 3) f.CollisionGroup = 3;
            else
            {
                f.CollisionCategories = truck ? Trucks : Cars;
                // Takes the box's own category out of its mask: cars pass through cars and trucks
                // through trucks, while a car and a truck still collide.
                f.CollidesWith = Category.All & ~(truck ? Trucks : Cars);
            }
            // Whole degrees from 0 to 179, so no box starts downwards into the wall just below the
            // starting spot.
            var angle = random.Next(0, 180) * MathF.PI / 180;
            head.LinearVelocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 3;
        }
        return (world, begun);
    }

    [Fact]
    public void StepsTheSameBodiesAndBeginsTheSameContactsAsAethersOwnThroughLayerChanges()
    {
        var (plain, plainBegun) = Board(null);
        var (layered, layeredBegun) = Board(new LayeredBroadPhase());
        // Position in this list is what pairs a head of one world with its twin in the other.
        var plainHeads = plain.BodyList.Where(b => b.BodyType == BodyType.Dynamic).ToList();
        var layeredHeads = layered.BodyList.Where(b => b.BodyType == BodyType.Dynamic).ToList();
        for (var step = 0; step < 900; step++)
        {
            // A tenth of the cars are parked in a row by the top wall on a layer that meets every layer, cars too (only
            // the others' moves can find them there), then stop meeting cars; then a fixture joins a group.
            foreach (var heads in new[] { plainHeads, layeredHeads })
            {
                for (var i = 10; i < heads.Count; i += 10)
                {
                    var f = heads[i].FixtureList[0];
                    if (step == 300)
                    {
                        f.CollisionCategories = Category.Cat10;
                        f.CollidesWith = Category.All;
                        // Slots 0.35 apart: head 10 goes to x 0.35, head 30 to 1.05 and head 160
                        // to 5.6, still inside the board's width of 6.
                        heads[i].SetTransform(new Vector2(i / 10 * 0.35f, 7.6f), 0);
                        heads[i].LinearVelocity = Vector2.Zero;
                    }
                    if (step == 600) f.CollidesWith = Category.All & ~Cars;
                }
                // Joins the group of heads 2 and 3. Two fixtures sharing a positive group collide
                // whatever their categories and masks say, so this changes pairs without touching
                // a layer.
                if (step == 700) heads[25].FixtureList[0].CollisionGroup = 3;
            }
            plain.Step(1 / 60f);
            layered.Step(1 / 60f);
            for (var i = 0; i < plainHeads.Count; i++)
            {
                // Compared without tolerance. The solver works through contacts in sequence, so
                // even the same contacts created in another order can shift a result, and that
                // shift would show up here at the step where it began.
                Assert.True(plainHeads[i].Position == layeredHeads[i].Position && plainHeads[i].LinearVelocity == layeredHeads[i].LinearVelocity,
                    $"head {i} at step {step}: {plainHeads[i].Position} {plainHeads[i].LinearVelocity} against {layeredHeads[i].Position} {layeredHeads[i].LinearVelocity}");
            }
        }
        Assert.Equal(plainBegun, layeredBegun);
        // Guards against an empty success: two worlds in which hardly anything met would agree as
        // well.
        Assert.True(plainBegun.Count > 2000, $"only {plainBegun.Count} contacts began");
        Assert.Equal(plain.ContactManager.ContactCount, layered.ContactManager.ContactCount);
    }

    [Fact]
    public void AnswersQueriesAndRayCastsAsAethersOwn()
    {
        var (plain, _) = Board(null);
        var (layered, _) = Board(new LayeredBroadPhase());
        // Two seconds of motion spread the boxes out from their common starting spot before the
        // queries are asked.
        for (var step = 0; step < 120; step++)
        {
            plain.Step(1 / 60f);
            layered.Step(1 / 60f);
        }
        static List<string> Seen(World world)
        {
            var seen = new List<string>();
            world.QueryAABB(f => { seen.Add($"area {f.Tag}"); return true; }, new AABB(new Vector2(1, 0), new Vector2(5, 4)));
            // Returning 1 leaves the ray at full length, so it reports the fixtures it crosses
            // instead of stopping at the first or clipping to the nearest.
            world.RayCast((f, p, n, fraction) => { seen.Add($"ray {f.Tag} {fraction}"); return 1; }, new Vector2(0.1f, 0.1f), new Vector2(5.9f, 7.9f));
            seen.Add($"point {world.TestPoint(new Vector2(3, 1))?.Tag}");
            return seen;
        }
        var expected = Seen(plain);
        Assert.True(expected.Count > 40, $"only {expected.Count} fixtures seen");
        // The lists are compared in order, so the sequence in which fixtures are reported has to
        // match as well as the set.
        Assert.Equal(expected, Seen(layered));
    }
}
