/*
 * Tests the point, ray, line and area queries on colliders, the outlines that colliders accept,
 * and the camera's mapping from screen to world. Each test makes its own game, in most cases a
 * physics scene in it, places colliders by hand and compares a query's answer with numbers worked
 * out from the geometry. Queries go through the static Physics class or the world that
 * PhysicsScene.World returns, so that call comes before the physics queries. Where depth ties, the
 * expected order puts the collider made later first.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.PhysicsTesting;

public class QueryTests
{
    /// <summary>
    /// The long side is the line x + y = 60. Placed at (100, 100), the point (128, 128) is 28 + 28
    /// = 56 and inside, while (132, 132) is 32 + 32 = 64 and outside.
    /// </summary>
    private static readonly Vector2[] Triangle = { new(0, 0), new(60, 0), new(0, 60) };
    // A U opening upwards: 90 wide, 60 high, with a 30 by 40 notch in the middle of the top.
    private static readonly Vector2[] U = { new(0, 0), new(90, 0), new(90, 60), new(60, 60), new(60, 20), new(30, 20), new(30, 60), new(0, 60) };

    /// <summary>
    /// Each pair of rows brackets an edge of a shape centred on (100, 100). The box of 20 ends at
    /// 110, turned it reaches 100 + 10 * 1.414 = 114.1, and at double width 120. For the circle of
    /// radius 20, 14 along both axes is 19.8 away and 15 is 21.2. The notch of the U covers
    /// 130..160 by 160..200, so (145, 180) misses and (145, 150) hits the base below it.
    /// </summary>
    [Theory]
    [InlineData("box", 109, 100, true)]
    [InlineData("box", 111, 100, false)]
    [InlineData("turned box", 113, 100, true)]     // a square at 45 degrees reaches further along its diagonal
    [InlineData("turned box", 115, 100, false)]
    [InlineData("wide box", 119, 100, true)]       // scaled twice as wide
    [InlineData("wide box", 121, 100, false)]
    [InlineData("circle", 114, 114, true)]
    [InlineData("circle", 115, 115, false)]
    [InlineData("triangle", 128, 128, true)]
    [InlineData("triangle", 132, 132, false)]
    [InlineData("u", 110, 190, true)]              // the U stands on the offset: 100..190 by 140..200
    [InlineData("u", 145, 180, false)]             // in the notch
    [InlineData("u", 145, 150, true)]
    [InlineData("edge", 100, 100, false)]          // walls have no inside
    public void APointPickFindsTheShapeInItsObjectsOwnAxes(string shape, float x, float y, bool held)
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t);
        var o = t.Object(shape);
        o.Transform.Position = new Vector2(100, 100);
        Collider c = shape switch
        {
            "box" => o.AddComponent<BoxCollider>(),
            "turned box" => o.AddComponent<BoxCollider>(),
            "wide box" => o.AddComponent<BoxCollider>(),
            "circle" => o.AddComponent<CircleCollider>(),
            "triangle" => o.AddComponent<PolygonCollider>(),
            "u" => o.AddComponent<CompoundCollider>(),
            _ => o.AddComponent<EdgeCollider>(),
        };
        // Size, points and offset are set after the component is attached, and rotation and scale
        // after that. No frame is stepped before the query, so the query itself has to see the
        // latest state.
        switch (c)
        {
            case BoxCollider box: box.Size = new Vector2(20, 20); break;
            case CircleCollider circle: circle.Radius = 20; break;
            case PolygonCollider polygon: polygon.SetPoints(Triangle); break;
            case CompoundCollider compound: compound.SetOutline(U); compound.Offset = new Vector2(0, 40); break;
            case EdgeCollider edge: edge.SetPoints(new[] { new Vector2(-50, 0), new Vector2(50, 0) }); break;
        }
        if (shape == "turned box") o.Transform.LocalRotation = 45;
        if (shape == "wide box") o.Transform.LocalScale = new Vector2(2, 1);
        // A miss has to return null, not merely some other collider, so one comparison serves both
        // outcomes.
        Assert.Equal(held ? c : null, Physics.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void APointPickListsTopmostFirstOnTheAskedLayers()
    {
        using var t = TestGame.Create();
        var world = PhysicsScene.World(t);
        var first = PhysicsScene.Box(t, "first", new Vector2(50, 50), new Vector2(40, 40));
        var second = PhysicsScene.Box(t, "second", new Vector2(50, 50), new Vector2(40, 40), layer: 3);
        var back = PhysicsScene.Box(t, "back", new Vector2(50, 50), new Vector2(40, 40));
        back.Transform.Z = 1;
        var front = PhysicsScene.Box(t, "front", new Vector2(60, 50), new Vector2(40, 40));
        // Lower Z is nearer the top, so front at -1 comes first and back at 1 last, although back
        // was made before front.
        front.Transform.Z = -1;
        var found = new List<Collider>();

        // The point lies in all four boxes: front is centred on x = 60 and 40 wide, so it covers
        // 40..80.
        Assert.Equal(4, world.OverlapPointAll(new Vector2(50, 50), found));
        // First and second share a depth, and the one made later wins the tie.
        Assert.Equal(new Collider[] { front, second, first, back }, found);
        // A mask holds one bit for each layer: 1 << 3 picks layer 3 alone, and its complement
        // picks the rest.
        Assert.Equal(new Collider[] { second }, Pick(1 << 3));
        Assert.Equal(new Collider[] { front, first, back }, Pick(~(1 << 3)));
        // An inactive object and a disabled collider are two separate ways out of the results, and
        // both count at once, without a step.
        front.SceneObject.SetActive(false);
        second.Enabled = false;
        Assert.Equal(new Collider[] { first, back }, Pick(Physics.AllLayers));

        // Hands the same list to each query. The exact comparisons hold only if the query empties
        // the list first, so a result has to be compared before the next call.
        List<Collider> Pick(int mask)
        {
            world.OverlapPointAll(new Vector2(50, 50), found, mask);
            return found;
        }
    }

    [Fact]
    public void RayAndLineCastsGiveTheNearestHitWithPointNormalAndFraction()
    {
        using var t = TestGame.Create();
        var world = PhysicsScene.World(t);
        var near = PhysicsScene.Box(t, "near", new Vector2(300, 100), new Vector2(100, 100), layer: 2);
        var far = PhysicsScene.Box(t, "far", new Vector2(600, 100), new Vector2(100, 100), rotation: 45);

        // The direction has length 2 on purpose. Distance and maximum length are in world units
        // whatever the direction's length: the box's left face is at 300 - 50 = 250, and 250 of
        // 500 gives the fraction 0.5.
        Assert.True(world.Raycast(new Vector2(0, 100), new Vector2(2, 0), out var hit, 500));
        Assert.Equal((near, new Vector2(250, 100), new Vector2(-1, 0)), (hit.Collider, Round(hit.Point), Round(hit.Normal)));
        Assert.Equal((250f, 0.5f), (hit.Distance, hit.Fraction), new Close());

        // Leaving layer 2 out of the mask lets the ray pass through the near box and reach the far
        // one.
        Assert.True(world.Raycast(new Vector2(0, 100), Vector2.UnitX, out hit, layerMask: ~(1 << 2)));
        Assert.Same(far, hit.Collider);
        Assert.Equal(600 - 50 * MathF.Sqrt(2), hit.Point.X, 1);    // the turned box's corner
        Assert.Equal(0f, hit.Fraction);                              // an endless ray has no length to share
        // The nearest face is 250 away, so a ray of 200 ends before it.
        Assert.False(world.Raycast(new Vector2(0, 100), Vector2.UnitX, out _, 200));

        // At x = 590, 10 left of the centre, the turned box starts at y = 100 - (70.7 - 10) =
        // 39.3. The line enters there through a slanted face, whose normal points to lower x and
        // lower y.
        Assert.True(world.Linecast(new Vector2(590, 0), new Vector2(590, 200), out hit));
        Assert.Same(far, hit.Collider);
        Assert.Equal(new Vector2(-0.707f, -0.707f), Round(hit.Normal));
        // The line is 200 long, so the fraction is the distance over 200, here about 0.196.
        Assert.Equal(hit.Distance / 200, hit.Fraction, 4);
        Assert.True(world.Linecast(new Vector2(300, 100), new Vector2(700, 100), out hit));   // starts inside: passes out unseen
        Assert.Same(far, hit.Collider);
        Assert.False(world.Linecast(new Vector2(0, 300), new Vector2(700, 300), out _));
        // A zero direction cannot be normalised, so it is refused rather than reported as a miss.
        Assert.Throws<ArgumentException>(() => world.Raycast(Vector2.Zero, Vector2.Zero, out _));
    }

    [Fact]
    public void AnAreaQueryFindsWhatOverlapsTheRectangleNotJustItsBounds()
    {
        using var t = TestGame.Create();
        var world = PhysicsScene.World(t);
        var inside = PhysicsScene.Box(t, "inside", new Vector2(100, 100), new Vector2(20, 20));
        // The ball's centre is 15 past the rectangle's corner on both axes, 21.2 away, which is
        // less than its radius of 30.
        var corner = PhysicsScene.Ball(t, "corner", new Vector2(215, 215), radius: 30);
        PhysicsScene.Ball(t, "beside", new Vector2(228, 228), radius: 30).SceneObject.SetActive(false);
        PhysicsScene.Box(t, "diamond", new Vector2(240, 60), new Vector2(40, 40), rotation: 45);   // its bounds reach in, its corner not
        var found = new List<Collider>();
        // The two points are opposite corners, given here with the larger first, so the query has
        // to sort them into 50..200 itself.
        Assert.Equal(2, world.OverlapArea(new Vector2(200, 200), new Vector2(50, 50), found));
        Assert.Equal(new Collider[] { corner, inside }, found);
    }

    [Fact]
    public void ARayFromTheCameraPicksWhereItCrossesTheWorldsPlane()
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t);
        var camera = t.Object("cam").AddComponent<Camera>();
        var under = PhysicsScene.Box(t, "under", new Vector2(50, 50), new Vector2(10, 10));
        var over = PhysicsScene.Box(t, "over", new Vector2(50, 50), new Vector2(10, 10), layer: 3);
        var ray = camera.ScreenPointToRay(new Vector2(50, 50));

        // Both boxes are hit where the ray crosses z = 0, 10 from its start. With equal distances
        // the box made later is the answer.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal((over, new Vector3(50, 50, 0), 10f), (hit.Collider, hit.Point, hit.Distance));
        Assert.True(Physics.Raycast(ray, out hit, layerMask: 1 << 0));
        Assert.Same(under, hit.Collider);
        Assert.Equal(new Collider[] { over, under }, Physics.RaycastAll(ray).Select(h => h.Collider));
        // The plane is 10 away, so a length of 8 stops before it.
        Assert.Empty(Physics.RaycastAll(ray, 8f));
        // This ray runs parallel to the plane and never crosses it, though it passes in front of
        // both boxes.
        Assert.Empty(Physics.RaycastAll(new Ray(new Vector3(50, 50, -10), Vector3.UnitX)));
    }

    [Fact]
    public void TheCameraPlacesTheScreenInTheWorld()
    {
        using var t = TestGame.Create();
        var o = t.Object("cam");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = new Vector2(-100, 20);
        o.Transform.LocalScale = new Vector2(0.5f);
        var camera = o.AddComponent<Camera>();
        Assert.Same(camera, Camera.Main);
        // Screen points are scaled by the camera's scale and then moved by its position: -100 +
        // 100 * 0.5 = -50 and 20 + 100 * 0.5 = 70.
        Assert.Equal(new Vector2(-50, 70), camera.ScreenToWorldPoint(new Vector2(100, 100)));
        // The tag alone is not enough: an inactive camera stops being the main one.
        o.SetActive(false);
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// Each outline breaks a different rule. The nine points end at 8 * 0.7 = 5.6 radians, short of
    /// a full turn, so they are convex and in order and only their number is wrong. The star turns
    /// the same way at each corner but goes round twice (5 * 144 = 720 degrees), so a check of
    /// turning directions alone would let it pass.
    /// </summary>
    public static TheoryData<string, Vector2[]> BadOutlines => new()
    {
        { "2 points", new Vector2[] { new(0, 0), new(10, 0) } },
        { "9 points", Enumerable.Range(0, 9).Select(i => new Vector2(MathF.Cos(i * 0.7f), MathF.Sin(i * 0.7f)) * 50).ToArray() },
        { "not convex", new Vector2[] { new(0, 0), new(40, 0), new(20, 10), new(40, 40), new(0, 40) } },
        { "crossing", new Vector2[] { new(0, 0), new(40, 40), new(40, 0), new(0, 40) } },
        { "repeated", new Vector2[] { new(0, 0), new(40, 0), new(40, 0), new(0, 40) } },
        { "flat", new Vector2[] { new(0, 0), new(20, 0), new(40, 0) } },
        { "star", Enumerable.Range(0, 5).Select(i => new Vector2(MathF.Cos(i * 4 * MathF.PI / 5), MathF.Sin(i * 4 * MathF.PI / 5)) * 50).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void ABadConvexOutlineIsRefusedWithAClearErrorAndTheOldShapeKept(string why, Vector2[] points)
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t);
        var polygon = t.Object("p").AddComponent<PolygonCollider>();
        polygon.SetPoints(Triangle);
        var error = Assert.Throws<ArgumentException>(() => polygon.SetPoints(points));
        Assert.False(string.IsNullOrEmpty(error.Message), why);
        // The outline has to be checked before anything is replaced. Both the stored points and
        // the shape that queries see must still be the triangle, which holds (10, 10).
        Assert.Equal(Triangle, polygon.Points);
        Assert.Same(polygon, Physics.OverlapPoint(new Vector2(10, 10)));
    }

    [Fact]
    public void AConcaveOutlineSplitsIntoConvexPartsOfOneCollider()
    {
        using var t = TestGame.Create();
        PhysicsScene.World(t);
        var u = t.Object("u").AddComponent<CompoundCollider>();
        u.SetOutline(U);
        t.Step();
        Assert.True(u.Parts.Count > 1);
        // Each part has to be a polygon the engine can take, so its point count stays within the
        // same limit as a PolygonCollider.
        Assert.All(u.Parts, p => Assert.InRange(p.Count, 3, PolygonCollider.MaxPoints));
        // Each convex part gets one fixture, all owned by the one collider.
        Assert.Equal(u.Parts.Count, u.Fixtures.Count);
        // Splitting copes with dents but not with edges that cross, as the first and third do here
        // at (20, 20).
        Assert.Throws<ArgumentException>(() => u.SetOutline(new Vector2[] { new(0, 0), new(40, 40), new(40, 0), new(0, 40) }));
        Assert.Throws<ArgumentException>(() => t.Object("e").AddComponent<EdgeCollider>().SetPoints(new Vector2[] { new(0, 0), new(0, 0), new(10, 0) }));
    }

    /// <summary>
    /// Rounds to three decimals so that computed vectors can be compared exactly with literals such
    /// as 0.707.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// Compares a distance and fraction pair with a separate tolerance for each: 0.01 for the
    /// distance and 0.0001 for the fraction.
    /// </summary>
    private sealed class Close : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Pairs that count as equal must share a hash code, and with tolerances only a constant is
        /// sure to give that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
