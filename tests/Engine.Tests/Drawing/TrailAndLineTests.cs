using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Drawing;

public class TrailAndLineTests
{
    /// <summary>A head moving right at a steady speed from x = 0, with a trail.</summary>
    private sealed class Mover : Component
    {
        public float Speed = 120;
        protected override void Update() => Transform.Position += new Vector2(Speed * (float)SceneObject.Game!.Time.DeltaTime, 0);
    }

    private static (TrailRenderer trail, Mover mover) Head(TestGame t, float time)
    {
        var o = t.Object("head");
        o.Transform.Position = new Vector2(0, 100);
        var mover = o.AddComponent<Mover>();
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = 1;
        return (trail, mover);
    }

    private static DrawCommand Strip(TestGame t) => Enumerable.Range(0, t.Game.DrawList.Count).Select(i => t.Game.DrawList[i]).Single(c => c.Kind == DrawKind.Strip);

    [Theory]
    [InlineData(0.5f, 60)]
    [InlineData(0.25f, 30)]
    [InlineData(2f, 240)]
    public void ATrailIsAsLongAsTheGroundCoveredInItsTime(float time, float expected)
    {
        using var t = TestGame.Create();
        var (trail, _) = Head(t, time);
        t.StepSeconds(3);
        Assert.Equal(expected, trail.Length, 0.5f);
        // Points older than the time are gone, but for the one the tail is cut from.
        Assert.InRange(trail.PointCount, (int)(time * 60), (int)(time * 60) + 2);
    }

    [Fact]
    public void AStoppedHeadsTrailShrinksAwayAndWidthAndColourRunHeadToTail()
    {
        using var t = TestGame.Create();
        var (trail, mover) = Head(t, 0.5f);
        trail.Width = 20;
        trail.WidthOverLength = Curve.Line(1, 0);
        trail.Color = Color.Red;
        trail.ColorOverLength = Gradient.Line(Color.White, Color.White.WithAlpha(0));
        t.StepSeconds(1);
        var vertices = t.Game.DrawList.Vertices(Strip(t)).ToArray();
        Assert.Equal(20, Vector2.Distance(vertices[0].Position, vertices[1].Position), 0.01f);  // head: full width
        Assert.Equal(Color.Red, vertices[0].Color);
        Assert.True(Vector2.Distance(vertices[^2].Position, vertices[^1].Position) < 0.5f);    // tail: none
        Assert.Equal(0, vertices[^1].Color.a, 0.01f);

        mover.Speed = 0;
        t.StepSeconds(0.25);
        Assert.Equal(30, trail.Length, 0.5f);
        t.StepSeconds(0.3);
        Assert.Equal(0, trail.Length, 0.01f);
        Assert.DoesNotContain(Enumerable.Range(0, t.Game.DrawList.Count), i => t.Game.DrawList[i].Kind == DrawKind.Strip);
    }

    [Fact]
    public void ClearAndReuseFromAPoolDrawNoStreakFromTheOldPlace()
    {
        using var t = TestGame.Create();
        var (trail, mover) = Head(t, 1f);
        t.StepSeconds(0.5);
        // Teleport: cleared, then moved in the same frame.
        trail.Clear();
        trail.Transform.Position = new Vector2(400, 400);
        t.Step();
        Assert.InRange(trail.Length, 0, 2.1f);
        Assert.True(trail.GetPoint(0).X >= 400);

        // Back to the pool and out again somewhere else.
        trail.SceneObject.SetActive(false);
        t.Step();
        trail.Transform.Position = new Vector2(0, 0);
        trail.SceneObject.SetActive(true);
        t.Step();
        Assert.Equal(1, trail.PointCount);
        Assert.True(trail.GetPoint(0).X < 10);
        mover.Speed = 0;
    }

    [Fact]
    public void ALocalTrailMovesWithItsParent()
    {
        using var t = TestGame.Create();
        var board = t.Object("board");
        var (trail, _) = Head(t, 1f);
        trail.SceneObject.SetParent(board);
        trail.Space = SimulationSpace.Local;
        t.StepSeconds(0.5);
        var before = trail.GetPoint(0);
        board.Transform.Position += new Vector2(0, 50);
        Assert.Equal(before + new Vector2(0, 50), trail.GetPoint(0));
    }

    [Fact]
    public void ALineDrawsABandThroughItsPointsInWorldOrOwnSpace()
    {
        using var t = TestGame.Create();
        var o = t.Object("line");
        o.Transform.Position = new Vector2(100, 100);
        var line = o.AddComponent<LineRenderer>();
        line.Width = 10;
        line.SetPositions(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100) });
        t.Step();
        var v = t.Game.DrawList.Vertices(Strip(t)).ToArray();
        Assert.Equal(6, v.Length);
        Assert.Equal(new Vector2(0, 5), v[0].Position);
        Assert.Equal(new Vector2(0, -5), v[1].Position);
        // The corner is mitred: both sides keep the band 10 across.
        Assert.Equal(new Vector2(95, 5), v[2].Position);
        Assert.Equal(new Vector2(105, -5), v[3].Position);

        line.UseWorldSpace = false;
        o.Transform.LocalScale = new Vector2(2, 2);
        t.Step();
        v = t.Game.DrawList.Vertices(Strip(t)).ToArray();
        Assert.Equal(new Vector2(100, 110), v[0].Position);
        Assert.Equal(new Vector2(300, 100), (v[2].Position + v[3].Position) / 2);

        line.PositionCount = 1;
        t.Step();
        Assert.Equal(0, t.Game.DrawList.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector2.Zero));
    }
}
