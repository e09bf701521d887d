using System.Numerics;
using tevro.engine;

namespace tevro.tests.board;

public sealed class BoardScaleTests
{
    private static readonly Vector2 Centre = BoardFixture.Centre, Half = BoardFixture.Size / 2;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void ABoardDrawnSmallerKeepsItsCellsShapesTapsAndHeadsInProportion(float scale)
    {
        using var b = new BoardFixture(scale: scale);
        var shapes = b.Place(25, 1000);
        var unscaled = GameDefines.MapSizeFor(BoardFixture.Size, vip: false) / GameDefines.GRID_SLICE;
        foreach (var shape in shapes)
        {
            // Where it stands and how large it is drawn both shrink with the board.
            Assert.Equal(Centre + shape.Transform.LocalPosition * scale, shape.Transform.Position);
            Assert.InRange(MathF.Abs(shape.Transform.Position.X - Centre.X), 0, Half.X * scale);
            Assert.InRange(MathF.Abs(shape.Transform.Position.Y - Centre.Y), 0, Half.Y * scale);
            var picture = shape.ShapeImg!;
            Assert.Equal(BoardBuilder.ShapeSize * shape.Transform.LocalScale.X * scale, picture.Size!.Value.X * picture.Transform.LossyScale.X, 3);
        }
        var xs = shapes.Select(s => s.Transform.Position.X).Distinct().OrderBy(x => x).ToList();
        Assert.Equal(unscaled.X * scale, xs[1] - xs[0], 2);

        // A tap on a shape's picture lands on its collider, however small the board is drawn.
        b.Core.m_clickDamage = 10;
        b.Core.OnPointerDownDelegate(shapes[7].Transform.Position + new Vector2(6, 6) * scale);
        Assert.Equal(new BigNumber(990), shapes[7].Hp);

        // The board's drawn edge bounds the taps; the lure is kept in the board's own units.
        b.Core.m_lutingTime = -1;
        b.Core.OnPointerDownDelegate(Centre + new Vector2(Half.X * scale + 1, 0));
        Assert.True(b.Core.m_lutingTime < 0);
        b.Core.OnPointerDownDelegate(Centre + new Vector2(Half.X * scale - 1, 0));
        Assert.True(b.Core.m_lutingTime > 0);
        Assert.Equal(Half.X - 1 / scale, b.Core.m_lutePos.X, 3);

        // Heads run at the board's speed, and its walls and shapes keep them on it.
        b.Core.m_ownCars.AddRange(new[] { 0, 1, 1, 1 });
        var heads = new[] { b.Core.ThrowCar(1)!, b.Core.ThrowCar(2)!, b.Core.ThrowCar(3)! };
        var speeds = new List<float>();
        for (var frame = 0; frame < 300; frame++)
        {
            b.T.Step();
            foreach (var head in heads)
            {
                speeds.Add(head.Rigidbody!.Velocity.Length());
                var away = head.Transform.Position - Centre;
                Assert.True(MathF.Abs(away.X) <= Half.X * scale && MathF.Abs(away.Y) <= Half.Y * scale, $"head at {away} off the board");
            }
        }
        // A contact bends a head's speed until it ends; most of the time it runs at the board's.
        speeds.Sort();
        Assert.Equal(BallController.DEFAULT_SPEED * PhysicsWorld.UnitsPerMetre * scale, speeds[speeds.Count / 2], 1);
        Assert.Contains(shapes, s => s.Hp < 990);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABoardScaleThatIsNotAPositiveNumberIsRefused(float scale)
    {
        using var t = tevro.testkit.TestGame.Create();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => CoreBuilder.Build(Centre, BoardFixture.Size, new TestRules(), scale: scale));
        Assert.Contains("scale", e.Message);
    }
}
