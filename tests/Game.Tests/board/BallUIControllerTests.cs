using System.Numerics;
using tevro.engine;

namespace tevro.tests.board;

public class BallUIControllerTests
{
    [Fact]
    public void APopupHeadStartsUpwardBurstsCoinsOnPopupShapesAndLeavesContactsAtPopupSpeed()
    {
        using var b = new BoardFixture();
        var target = new SceneObject("Popup shape") { Tag = BallUIController.ShapeUITag };
        target.Transform.Position = new Vector2(270, 700);
        target.AddComponent<BoxCollider>().Size = new Vector2(200, 40);

        var o = new SceneObject("Popup head") { Layer = BoardBuilder.PopupHeadLayer };
        o.Transform.Position = new Vector2(270, 600);
        var body = o.AddComponent<PhysicsBody>();
        body.GravityScale = 0;
        body.FixedRotation = true;
        o.AddComponent<CircleCollider>().Material = new PhysicsMaterial(0, 1);
        var head = o.AddComponent<BallUIController>();
        head.rd2D = body;
        head.snakeHead = new SceneObject("Picture", o).Transform;
        b.T.Step();
        Assert.Equal(500f, body.Velocity.Length(), 1);
        Assert.True(body.Velocity.Y >= 0);

        // Straight at the popup shape.
        o.Transform.Position = new Vector2(270, 600);
        body.Velocity = new Vector2(0, 500);
        b.T.StepSeconds(0.5);
        Assert.Equal(1, b.Effects.Bursts);
        Assert.Equal(800f, body.Velocity.Length(), 1);
        Assert.Equal(MathF.Atan2(body.Velocity.Y, body.Velocity.X) * 180 / MathF.PI - 90, head.snakeHead.LocalRotation, 1);
        Assert.Same(o.Transform, head.bodyDetail.head);
        Assert.Equal(1, head.bodyDetail.headID);
    }
}
