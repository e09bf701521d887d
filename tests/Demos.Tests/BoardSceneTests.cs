using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public class BoardSceneTests
{
    [Fact]
    public void EightHeadsClearLevelAfterLevelAndNeverLeaveTheBoardInTenMinutesAtDoubleSpeed()
    {
        using var t = TestGame.Create();
        BoardScene.Register();
        t.Game.Scenes.Load(BoardScene.Name);
        t.Step();
        var core = t.Game.FindFirst<GameManager>()!;
        var heads = t.Game.FindAll<BallController>();
        Assert.Equal(BoardScene.CarCount + BoardScene.TruckCount, heads.Count);
        Assert.Equal(BoardScene.ShapeCount, core.m_activeShapes.Count(s => s.SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, true }, new[] { PhysicsWorld.For(t.Game).GetIgnoreLayerCollision(6, 6), PhysicsWorld.For(t.Game).GetIgnoreLayerCollision(7, 7) });
        Assert.False(PhysicsWorld.For(t.Game).GetIgnoreLayerCollision(6, 7));

        core.m_boosterDurations[(int)BoosterType.Speedx2] = 1e9f;
        var levels = core.SceneObject.GetComponent<BoardScene.DemoLevels>()!;
        var half = BoardScene.BoardSize / 2;
        for (var second = 0; second < 600; second++)
        {
            t.StepSeconds(1);
            foreach (var head in heads)
            {
                var p = head.Transform.LocalPosition;
                Assert.True(Math.Abs(p.X) < half.X && Math.Abs(p.Y) < half.Y, $"{head.Name} left the board at {p} after {second + 1} s");
            }
        }
        Assert.True(levels.Level > 5, $"only {levels.Level} levels were played");
        // Heads mid-contact may be off their speed for a moment; the rest move at twice the board speed.
        Assert.All(heads, h => Assert.True(h.Rigidbody!.Velocity.Length() > 100));
        Assert.True(heads.Count(h => Math.Abs(h.Rigidbody!.Velocity.Length() - 1000) < 1) >= heads.Count - 2);
    }

    [Fact]
    public void AClickDamagesTheShapeUnderThePointerAndLuresTheHeads()
    {
        using var t = TestGame.Create();
        BoardScene.Register();
        t.Game.Scenes.Load(BoardScene.Name);
        t.Step();
        var core = t.Game.FindFirst<GameManager>()!;
        var shape = core.m_activeShapes.First(s => s.SceneObject.ActiveSelf);
        var full = shape.Hp;

        t.Game.Input.PressPointer(shape.Transform.Position);
        t.Game.Input.ReleasePointer(shape.Transform.Position);
        t.Step();

        Assert.True(core.m_clickDamage > 0);
        Assert.Equal(core.m_clickDamage, full - shape.Hp);
        Assert.Equal(shape.Transform.Position - BoardScene.BoardCentre, core.m_lutePos);
        Assert.True(core.m_lutingTime > 0);
    }
}
