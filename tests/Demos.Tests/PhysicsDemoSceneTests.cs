using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.demos;

public class PhysicsDemoSceneTests
{
    [Fact]
    public void TheBodiesKeepBouncingInsideTheFieldAndATapShowsTheColliders()
    {
        using var t = TestGame.Create();
        PhysicsDemoScene.Register();
        t.Game.Scenes.Load(PhysicsDemoScene.Name);
        t.Step();
        var bodies = t.Game.FindAll<PhysicsBody>();
        Assert.Equal(PhysicsDemoScene.BodyCount, bodies.Count);
        Assert.Equal(PhysicsDemoScene.PolygonCount, t.Game.FindAll<PolygonCollider>().Count);

        for (var second = 0; second < 60; second++)
        {
            t.StepSeconds(1);
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                Assert.True(p.X > PhysicsDemoScene.FieldMin.X && p.X < PhysicsDemoScene.FieldMax.X && p.Y > PhysicsDemoScene.FieldMin.Y && p.Y < PhysicsDemoScene.FieldMax.Y,
                    $"{b.Name} left the field at {p} after {second + 1} s");
            }
        }
        var speed = bodies.Average(b => b.Velocity.Length());
        Assert.True(speed > 150, $"the bodies still move ({speed})");

        var world = PhysicsWorld.For(t.Game);
        Assert.False(world.DebugDraw);
        t.Game.Input.PressPointer(new Vector2(270, 400));
        t.Step();
        Assert.True(world.DebugDraw);
    }
}
