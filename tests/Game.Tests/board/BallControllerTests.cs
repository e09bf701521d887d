using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.board;

public class BallControllerTests
{
    private static readonly Vector2 Right = Vector2.UnitX, Up = Vector2.UnitY;

    [Fact]
    public void TheFourthRepeatedBounceAngleInARowRedirectsAndClearsTheCount()
    {
        using var b = new BoardFixture();
        var head = b.Core.ThrowCar(1)!;
        var diagonal = Vector2.Normalize(new Vector2(1, 1));

        // Two angles fill the memory; then 90° repeats one of them four times in a row.
        Assert.False(head.CheckSameAngle(Right, Up));
        Assert.False(head.CheckSameAngle(Right, diagonal));
        Assert.False(head.CheckSameAngle(Right, Up));
        Assert.False(head.CheckSameAngle(Right, Up));
        Assert.False(head.CheckSameAngle(Right, Up));
        Assert.True(head.CheckSameAngle(Right, Up));
        Assert.Equal(0, head.sameAngleCount);
        Assert.Equal(2, head.preCheck.Count);

        // A new angle breaks the run.
        Assert.False(head.CheckSameAngle(Right, Up));
        Assert.False(head.CheckSameAngle(Right, Up));
        Assert.False(head.CheckSameAngle(Right, diagonal));
        Assert.Equal(0, head.sameAngleCount);
        // Zero vectors count as 0°.
        Assert.False(head.CheckSameAngle(Vector2.Zero, Up));
        Assert.Equal(0f, head.preCheck[^1]);
    }

    [Fact]
    public void ALoopingHeadIsSentTowardALiveShapeWhenItsContactEnds()
    {
        using var b = new BoardFixture();
        var shapes = b.Place(2, 1000);
        shapes[1].SceneObject.SetActive(false);
        var head = b.Core.ThrowCar(1)!;
        head.Transform.LocalPosition = new Vector2(0, -300);
        head.curVel = Up;
        head.preCheck.AddRange(new[] { 0f, 0f });
        head.sameAngleCount = 3;
        head.Rigidbody!.Velocity = Up * 500;

        head.OnContactEnd(default);

        var toShape = Vector2.Normalize(shapes[0].Transform.LocalPosition - head.Transform.LocalPosition);
        Assert.Equal(toShape * 500, head.Rigidbody.Velocity);
    }

    [Theory]
    [InlineData(80, true)]
    [InlineData(-80, true)]
    [InlineData(82, false)]
    [InlineData(-82, false)]
    [InlineData(180, false)]
    public void ALureTurnsAHeadOnlyWithin81DegreesOfItsHeading(float degrees, bool turns)
    {
        using var b = new BoardFixture();
        var at = new Vector2(10, 20);
        var lure = at + Utils.Rotate(Right, degrees) * 150;
        b.Core.m_lutePos = lure;
        b.Core.m_lutingTime = 1;

        var v = b.Core.SteerToShape(at, Right);
        var expected = turns ? Vector2.Normalize(lure - at) : Right;
        Assert.Equal(expected.X, v.X, 4);
        Assert.Equal(expected.Y, v.Y, 4);

        // The lure lasts 1.5 s after a tap and is gone after.
        b.Core.m_lutingTime = GameManager.LureSeconds;
        b.T.StepSeconds(1.6);
        Assert.Equal(Right, b.Core.SteerToShape(at, Right));
    }

    [Fact]
    public void AHeadAtRestRestartsUpwardAtBoardSpeedAndItsPictureFacesItsWay()
    {
        using var b = new BoardFixture();
        b.Boost(BoosterType.Speedx2); // a restart is at the plain speed even so
        var heads = Enumerable.Range(1, 6).Select(i => { b.Core.m_ownCars.Add(1); return b.Core.ThrowCar(i)!; }).ToList();
        b.T.Step();
        foreach (var head in heads)
        {
            head.Rigidbody!.Velocity = Vector2.Zero;
        }
        b.T.Step();
        foreach (var head in heads)
        {
            var v = head.Rigidbody!.Velocity;
            Assert.Equal(500f, v.Length(), 1);
            Assert.True(v.Y >= 0, $"{v} goes down");
            Assert.Equal(MathF.Atan2(v.Y, v.X) * 180 / MathF.PI - 90, head.BallImage!.Transform.LocalRotation, 2);
        }
    }

    [Fact]
    public void AHeadThrownOntoTheBoardHitsShapesAndKeepsItsSpeedAfterEachContact()
    {
        using var b = new BoardFixture();
        b.Core.m_ownCars.AddRange(new[] { 0, 2 });
        var shape = b.Place(1, 1_000_000)[0];
        var head = b.Core.ThrowCar(1)!;
        Assert.Null(b.Core.ThrowCar(0));
        Assert.Same(head, b.Core.ThrowCar(1));
        Assert.Equal(new BigNumber(20), head.m_dps); // 10 a level × level 2
        Assert.Equal(10, head.layerDefault);
        Assert.Equal(-100f, head.Transform.LocalPosition.Y);
        Assert.InRange(head.Transform.LocalPosition.X, -100, 99);
        Assert.Equal(new Vector2(32, 56), head.BoxCollider!.Size);

        // Aim it at the lone shape in the centre.
        head.Rigidbody!.Velocity = Up * 500;
        head.Transform.LocalPosition = new Vector2(0, -200);
        b.T.StepSeconds(0.5);
        Assert.True(shape.Hp < 1_000_000, "the head hit the shape");
        Assert.Equal(1, b.Effects.Bursts);
        Assert.Equal(500f, head.Rigidbody.Velocity.Length(), 1);

        b.Boost(BoosterType.Speedx2);
        b.T.StepSeconds(3);
        Assert.Equal(1000f, head.Rigidbody.Velocity.Length(), 1);
    }

    [Fact]
    public void ContactsDealNoDamageDuringATutorialOrWithoutInternet()
    {
        using var b = new BoardFixture();
        b.Core.m_ownCars.AddRange(new[] { 0, 1 });
        var shape = b.Place(1, 1000)[0];
        var head = b.Core.ThrowCar(1)!;
        var connection = new FakeConnectivity();
        b.T.Services.Set<tevro.platform.IConnectivity>(connection);
        foreach (var (tutorial, offline) in new[] { (true, false), (false, true) })
        {
            b.Rules.TutorialPlaying = tutorial;
            connection.HaveInternet = !offline;
            head.Transform.LocalPosition = new Vector2(0, -200);
            head.Rigidbody!.Velocity = Up * 500;
            b.T.StepSeconds(0.5);
        }
        Assert.Equal(new BigNumber(1000), shape.Hp);
        Assert.Equal(0, b.Effects.Bursts);
    }

    [Fact]
    public void TrailRecordsComeAtTheirIntervalHalvedUnderSpeedx2AndSegmentsSortBelowTheHead()
    {
        using var b = new BoardFixture();
        b.Core.m_ownCars.AddRange(new[] { 0, 1 });
        var head = b.Core.ThrowTruck(2);
        Assert.Equal(30, head.layerDefault); // trucks sort one step above the car of the same id
        head.timeCreateBody = 0.1f;
        b.T.Step(5);
        Assert.Null(head.bodyDetail.head);
        b.T.Step(2);
        Assert.Same(head.Transform, head.bodyDetail.head);
        Assert.Equal(2, head.bodyDetail.headID);
        Assert.Equal(head.cleanBodyTime, head.bodyDetail.cleanTime);

        b.Boost(BoosterType.Speedx2);
        Assert.Equal(head.cleanBodyTime / 2, head.CleanBodyTime);
        head.time = 0;
        b.T.Step(4);
        Assert.True(head.time < 0.04f, $"{head.time}"); // a record came within the halved 0.05 s

        var segments = new[] { Segment(head), Segment(head) };
        head.lsBody.AddRange(segments);
        head.UpdateLayerBody();
        Assert.Equal(new[] { 30, 31 }, segments.Select(s => s.Image!.SortingOrder));
        Assert.Equal(32, head.BallImage!.SortingOrder);

        head.SceneObject.SetActive(false);
        Assert.Empty(head.lsBody);
    }

    private static BodyController Segment(BallController head)
    {
        var o = new SceneObject("Segment");
        var segment = o.AddComponent<BodyController>();
        segment._image = new SceneObject("Image", o).AddComponent<SpriteDrawer>();
        segment.headControl = head;
        return segment;
    }
}

public class BoardAllocationTests
{
    [Fact]
    public void ASteadyFrameOfHeadsHittingShapesAllocatesNothing()
    {
        using var b = new BoardFixture(new TestRules { BlockBonus = 0.1f });
        for (var i = 0; i <= 30; i++) b.Core.m_ownCars.Add(1);
        for (var i = 1; i <= 30; i++) b.Core.ThrowCar(i);
        for (var i = 0; i < 4; i++) b.Core.ThrowTruck(i);
        var shapes = b.Place(25, BigNumber.Pow(10, 15));
        b.Core.Effects = null;
        b.T.Step(600);

        var before = GC.GetAllocatedBytesForCurrentThread();
        b.T.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(shapes, s => Assert.True(s.Hp < BigNumber.Pow(10, 15)));
    }
}
